/*
 * Lays out a collection's levels three to a row on one tall bitmap, under a header with the title
 * and description. Render sizes the bitmap from the level count, then gives each level a tile, has
 * DrawBoard paint the board into it and writes the labels beneath. DrawBoard paints floor first
 * and asks Content which sprite, if any, goes over it, fetching bitmaps through the lookup that
 * Render hands it. No state is kept between calls, and the finished bitmap is the caller's to
 * dispose.
 */
using Cratewise.AssetForge.Drawing;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Model;
using SkiaSharp;

namespace Cratewise.AssetForge.Sprites;

/// <summary>
/// A built-in set's levels on one sheet, each board drawn with the game's sprites as the play screen draws it
/// (checkered floor, then content), its number and title in both languages and its best count below it.
/// </summary>
internal static class SetSheet
{
    private const int Columns = 3;
    private const int TileWidth = 420;
    private const int BoardHeight = 320;
    private const int LabelHeight = 84;
    private const int Margin = 30;
    private const int HeaderHeight = 120;
    private const int MaxCell = 44;

    /// <summary>The sheet of <paramref name="collection"/>; <paramref name="english"/> gives a Chinese title's English.</summary>
    public static SKBitmap Render(LevelCollection collection, Func<string, string?> english, IReadOnlyList<ForgedSprite> sprites, FontSet fonts)
    {
        // Searches by exact name and throws InvalidOperationException when a sprite is missing, so
        // the list must hold both floor sprites and whatever Content names for the boards shown.
        // The bitmaps belong to the list and are not disposed here.
        SKBitmap Get(string name) => sprites.First(s => s.Name == name).Bitmap;
        var levels = collection.Levels;
        // Rounds up so that a part-filled last row gets its height: 7 levels give (7 + 2) / 3 = 3
        // rows and a sheet 120 + 3 * 404 + 30 = 1362 pixels high.
        var rows = (levels.Count + Columns - 1) / Columns;
        var width = (Margin * 2) + (Columns * TileWidth);
        var height = HeaderHeight + (rows * (BoardHeight + LabelHeight)) + Margin;
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        using (var bg = Shapes.Vertical(new SKRect(0, 0, width, height), Palette.Backdrop, Palette.Darken(Palette.Backdrop, 0.3f)))
        {
            canvas.DrawRect(0, 0, width, height, bg);
        }

        using var titleFont = fonts.Font(40);
        using var labelFont = fonts.Font(19);
        using var smallFont = fonts.Font(15);
        using var white = Shapes.Fill(SKColors.White);
        using var soft = Shapes.Fill(SKColors.White.WithAlpha(170));
        var title = collection.Title ?? collection.SourceName;
        canvas.DrawText(title + (english(title) is { } t ? " · " + t : string.Empty), Margin, 60, SKTextAlign.Left, titleFont, white);
        var about = collection.Description is { } d ? d + (english(d) is { } e ? "  " + e : string.Empty) : string.Empty;
        canvas.DrawText(about, Margin, 94, SKTextAlign.Left, labelFont, soft);

        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            // Index 4 falls in column 1 of row 1, so its tile starts 30 + 420 = 450 across and 120
            // + 404 = 524 down.
            var left = Margin + ((i % Columns) * TileWidth);
            var top = HeaderHeight + ((i / Columns) * (BoardHeight + LabelHeight));
            DrawBoard(canvas, level.Board, new SKRect(left + 10, top, left + TileWidth - 10, top + BoardHeight - 10), Get);
            var name = $"{level.Number}. {level.Title}";
            canvas.DrawText(name, left + (TileWidth / 2f), top + BoardHeight + 14, SKTextAlign.Center, labelFont, white);
            if (level.Title is { } own && english(own) is { } translated)
            {
                canvas.DrawText(translated, left + (TileWidth / 2f), top + BoardHeight + 38, SKTextAlign.Center, smallFont, soft);
            }

            // The best count keeps its own line even when no translation was drawn above it, so
            // the labels line up along a row of tiles.
            if (level.Best is { } best)
            {
                canvas.DrawText("Best: " + best, left + (TileWidth / 2f), top + BoardHeight + 60, SKTextAlign.Center, smallFont, soft);
            }
        }

        canvas.Flush();
        return bitmap;
    }

    private static void DrawBoard(SKCanvas canvas, Board board, SKRect box, Func<string, SKBitmap> get)
    {
        // Taking the tighter fit, cut to whole pixels, keeps cells square and inside the box: in
        // 400 by 310 a 20 by 10 board gets min(20, 31) = 20, while a 7 by 6 board would get 51 and
        // is held to 44.
        var cell = Math.Min(MaxCell, (int)Math.Min(box.Width / board.Width, box.Height / board.Height));
        var originX = box.MidX - (board.Width * cell / 2f);
        var originY = box.MidY - (board.Height * cell / 2f);
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                var type = board[x, y];
                // Cells outside the level get no floor either, so the backdrop shows through.
                if (type == CellType.Null)
                {
                    continue;
                }

                // Board rows count upwards from the bottom, as on the play board.
                var row = board.Height - 1 - y;
                var rect = new SKRect(originX + (x * cell), originY + (row * cell), originX + ((x + 1) * cell), originY + ((row + 1) * cell));
                // The checker uses y, counted from the bottom; using row instead would swap the
                // two floor sprites on boards of even height.
                SpriteCanvas.DrawScaled(canvas, get(((x + y) & 1) == 1 ? "Sprite/ROAD_B" : "Sprite/ROAD"), rect);
                if (Content(type) is { } content)
                {
                    SpriteCanvas.DrawScaled(canvas, get(content), rect);
                }
            }
        }
    }

    /// <summary>
    /// Null means that the floor alone is drawn.
    /// </summary>
    private static string? Content(CellType type) => type switch
    {
        CellType.Wall => "Sprite/WALL",
        CellType.End => "Sprite/END",
        CellType.Box => "Sprite/BOX",
        CellType.BoxAndEnd => "Sprite/BoxAndEnd",
        CellType.Player => "Sprite/PLAYER",
        CellType.PlayerAndEnd => "Sprite/PlayerAndEnd",
        _ => null,
    };
}
