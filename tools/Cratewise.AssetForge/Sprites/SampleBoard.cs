using Cratewise.AssetForge.Drawing;
using SkiaSharp;

namespace Cratewise.AssetForge.Sprites;

/// <summary>
/// A small board composed the way the play panel draws one (floor shade, then content, cells 100 units apart),
/// in the board frame over the backdrop: walls, floor, a loose crate, a placed crate, the figure on a goal.
/// </summary>
internal static class SampleBoard
{
    // Rows from the top; '#' wall, ' ' floor, '.' goal, '$' crate, '*' crate on goal, '+' figure on goal, '-' nothing.
    internal static readonly string[] Layout =
    [
        "-#####-",
        "##   ##",
        "#  $  #",
        "# *#. #",
        "#  +  #",
        "#######",
    ];

    private const int CellPixels = 100;

    public static SKBitmap Render(IReadOnlyList<ForgedSprite> sprites)
    {
        SKBitmap Get(string name) => sprites.First(s => s.Name == name).Bitmap;
        var rows = Layout.Length;
        var cols = Layout[0].Length;
        const int pad = 60;
        var width = (cols * CellPixels) + (pad * 2);
        var height = (rows * CellPixels) + (pad * 2);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        SpriteCanvas.DrawScaled(canvas, Get("Skin/Background"), new SKRect(0, (height - (width * 16f / 9f)) / 2, width, (height + (width * 16f / 9f)) / 2));
        var frame = Get("Skin/BoardFrame");
        DrawNineSlice(canvas, frame, new NineSlice(48, 48, 48, 48), new SKRect(pad - 28, pad - 28, width - pad + 28, height - pad + 28));

        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < cols; col++)
            {
                var ch = Layout[row][col];
                if (ch == '-')
                {
                    continue;
                }

                // Board rows count upwards from the bottom, as on the play board.
                var y = rows - 1 - row;
                var cell = new SKRect(pad + (col * CellPixels), pad + (row * CellPixels), pad + ((col + 1) * CellPixels), pad + ((row + 1) * CellPixels));
                var floor = ((col + y) & 1) == 1 ? "Sprite/ROAD_B" : "Sprite/ROAD";
                SpriteCanvas.DrawScaled(canvas, Get(floor), cell);
                var content = Content(ch);
                if (content is not null)
                {
                    SpriteCanvas.DrawScaled(canvas, Get(content), cell);
                }
            }
        }

        canvas.Flush();
        return bitmap;
    }

    /// <summary>The content sprite of a layout character; none for plain floor.</summary>
    internal static string? Content(char ch) => ch switch
    {
        '#' => "Sprite/WALL",
        '.' => "Sprite/END",
        '$' => "Sprite/BOX",
        '*' => "Sprite/BoxAndEnd",
        '+' => "Sprite/PlayerAndEnd",
        '@' => "Sprite/PLAYER",
        _ => null,
    };

    /// <summary>Stretches the middle of a sprite while its borders keep their size, as the engine does.</summary>
    private static void DrawNineSlice(SKCanvas canvas, SKBitmap bitmap, NineSlice slice, SKRect dest)
    {
        using var image = SKImage.FromBitmap(bitmap);
        float[] sx = [0, slice.Left, bitmap.Width - slice.Right, bitmap.Width];
        float[] sy = [0, slice.Top, bitmap.Height - slice.Bottom, bitmap.Height];
        float[] dx = [dest.Left, dest.Left + slice.Left, dest.Right - slice.Right, dest.Right];
        float[] dy = [dest.Top, dest.Top + slice.Top, dest.Bottom - slice.Bottom, dest.Bottom];
        var sampling = new SKSamplingOptions(SKFilterMode.Linear);
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                canvas.DrawImage(image, new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]), new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]), sampling, null);
            }
        }
    }
}
