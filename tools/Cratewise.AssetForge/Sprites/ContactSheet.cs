/*
 * Lays out one review bitmap from sprites and icons that are already rendered. Render first
 * derives the whole canvas size from the two list counts and the tallest icon, then paints from
 * top to bottom: backdrop, heading, palette, sprite grid, icon row. Each sprite is sized by Fit,
 * and the rectangle Fit returns also positions the nine-slice guides. DrawIcons starts where the
 * grid ends and must use the same band heights that Render reserved. No state is kept between
 * calls.
 */
using Cratewise.AssetForge.Drawing;
using SkiaSharp;

namespace Cratewise.AssetForge.Sprites;

/// <summary>
/// Every sprite on a labelled grid, each shown over both floor shades, with the palette on top and the
/// desktop icons at their real sizes along the bottom.
/// </summary>
internal static class ContactSheet
{
    private const int Columns = 6;
    /// <summary>
    /// Column pitch, and also the row pitch before LabelHeight is added. It must stay above Tile:
    /// the 24 px difference becomes a 12 px gap on either side of each tile.
    /// </summary>
    private const int Cell = 220;
    private const int Tile = 196;
    private const int LabelHeight = 46;
    private const int Margin = 30;
    private const int HeaderHeight = 170;
    private const int IconGap = 22;
    private const int IconTitleHeight = 50;

    /// <summary>
    /// The caller owns the returned bitmap and disposes it; the sprite and icon bitmaps are only
    /// read. The list must hold both floor sprites, or the lookups by name throw.
    /// </summary>
    public static SKBitmap Render(IReadOnlyList<ForgedSprite> sprites, IReadOnlyList<SKBitmap> icons, FontSet fonts)
    {
        // Integer division rounded up, so a partly filled last row still gets its height: 13
        // sprites give 18 / 6 = 3 rows.
        var rows = (sprites.Count + Columns - 1) / Columns;
        var width = (Margin * 2) + (Columns * Cell);
        var gridBottom = HeaderHeight + (rows * (Cell + LabelHeight));
        // Max throws on an empty list of int values, so the zero case is decided first. The sum
        // mirrors the offsets in DrawIcons: title, tallest icon, then the size label.
        var iconBand = icons.Count == 0 ? 0 : IconTitleHeight + icons.Max(i => i.Height) + LabelHeight;
        var height = gridBottom + iconBand + Margin;
        var floorA = sprites.First(s => s.Name == "Sprite/ROAD").Bitmap;
        var floorB = sprites.First(s => s.Name == "Sprite/ROAD_B").Bitmap;

        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        using (var bg = Shapes.Vertical(new SKRect(0, 0, width, height), Palette.Backdrop, Palette.Darken(Palette.Backdrop, 0.3f)))
        {
            canvas.DrawRect(0, 0, width, height, bg);
        }

        using var titleFont = fonts.Font(44);
        using var labelFont = fonts.Font(17);
        using var smallFont = fonts.Font(14);
        using var white = Shapes.Fill(SKColors.White);
        using var soft = Shapes.Fill(SKColors.White.WithAlpha(170));
        canvas.DrawText("Cratewise art set", Margin, 66, SKTextAlign.Left, titleFont, white);
        canvas.DrawText($"{sprites.Count} sprites, each over both floor shades (ROAD top left, ROAD_B top right); PNG size and notes below the name; dashed lines mark nine-slice borders", Margin, 100, SKTextAlign.Left, labelFont, soft);

        (string Name, SKColor Color)[] swatches =
        [
            ("Ink", Palette.Ink), ("FloorA", Palette.FloorA), ("FloorB", Palette.FloorB), ("Wall", Palette.Wall),
            ("Wood", Palette.Wood), ("Gold", Palette.Gold), ("Coral", Palette.Coral), ("Teal", Palette.Teal),
            ("Violet", Palette.Violet), ("Cream", Palette.Cream), ("Stone", Palette.Stone),
        ];
        // Swatches sit 118 px apart on one line. The eleventh starts at 30 + 1180 = 1210, inside
        // the 1380 px width; a longer palette needs a smaller step or a second line.
        for (var i = 0; i < swatches.Length; i++)
        {
            var x = Margin + (i * 118);
            using var fill = Shapes.Fill(swatches[i].Color);
            canvas.DrawRoundRect(new SKRect(x, 118, x + 30, 148), 6, 6, fill);
            using var edge = Shapes.Stroke(SKColors.White.WithAlpha(120), 1.5f);
            canvas.DrawRoundRect(new SKRect(x, 118, x + 30, 148), 6, 6, edge);
            canvas.DrawText(swatches[i].Name, x + 38, 132, SKTextAlign.Left, smallFont, white);
            canvas.DrawText($"#{swatches[i].Color.Red:X2}{swatches[i].Color.Green:X2}{swatches[i].Color.Blue:X2}", x + 38, 148, SKTextAlign.Left, smallFont, soft);
        }

        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            var col = i % Columns;
            var row = i / Columns;
            var x = Margin + (col * Cell) + ((Cell - Tile) / 2f);
            var y = HeaderHeight + (row * (Cell + LabelHeight));
            var tile = new SKRect(x, y, x + Tile, y + Tile);
            // The rounded clip trims the square floor quarters and must be undone before the frame
            // and labels, which reach outside the tile.
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(tile, 10), SKClipOperation.Intersect, true);
            // The bottom edge is the top plus half the tile's width, which equals MidY only
            // because the tile is square.
            SpriteCanvas.DrawScaled(canvas, floorA, new SKRect(tile.Left, tile.Top, tile.MidX, tile.MidX - tile.Left + tile.Top));
            SpriteCanvas.DrawScaled(canvas, floorB, new SKRect(tile.MidX, tile.Top, tile.Right, tile.MidX - tile.Left + tile.Top));
            SpriteCanvas.DrawScaled(canvas, floorB, new SKRect(tile.Left, tile.MidY, tile.MidX, tile.Bottom));
            SpriteCanvas.DrawScaled(canvas, floorA, new SKRect(tile.MidX, tile.MidY, tile.Right, tile.Bottom));
            var fit = Fit(sprite.Bitmap.Width, sprite.Bitmap.Height, new SKRect(tile.Left + 10, tile.Top + 10, tile.Right - 10, tile.Bottom - 10));
            SpriteCanvas.DrawScaled(canvas, sprite.Bitmap, fit);
            if (sprite.Slice is { } slice)
            {
                DrawSliceGuides(canvas, fit, sprite.Bitmap.Width, sprite.Bitmap.Height, slice);
            }

            canvas.Restore();
            using (var frame = Shapes.Stroke(SKColors.White.WithAlpha(60), 1.5f))
            {
                canvas.DrawRoundRect(tile, 10, 10, frame);
            }

            canvas.DrawText(sprite.Name, tile.MidX, tile.Bottom + 20, SKTextAlign.Center, labelFont, white);
            var detail = $"{sprite.Bitmap.Width}×{sprite.Bitmap.Height}" + (sprite.Slice is null ? string.Empty : " · 9-slice") + (sprite.Note.Length > 0 ? " · " + sprite.Note : string.Empty);
            canvas.DrawText(detail, tile.MidX, tile.Bottom + 38, SKTextAlign.Center, smallFont, soft);
        }

        DrawIcons(canvas, icons, gridBottom, labelFont, smallFont, white, soft);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>The desktop icons side by side, bottom-aligned, each at one pixel per pixel, with its size below it.</summary>
    private static void DrawIcons(SKCanvas canvas, IReadOnlyList<SKBitmap> icons, float top, SKFont labelFont, SKFont smallFont, SKPaint white, SKPaint soft)
    {
        if (icons.Count == 0)
        {
            return;
        }

        canvas.DrawText("packaging/icons: the desktop icon at each size it is drawn at (1:1), and in Cratewise.icns", Margin, top + 30, SKTextAlign.Left, labelFont, white);
        // All icons stand on this line, set by the tallest one, so shorter icons start lower.
        var baseline = top + IconTitleHeight + icons.Max(i => i.Height);
        var x = (float)Margin;
        foreach (var icon in icons)
        {
            using (var image = SKImage.FromBitmap(icon))
            {
                canvas.DrawImage(image, x, baseline - icon.Height, new SKSamplingOptions(SKFilterMode.Nearest));
            }

            canvas.DrawText($"{icon.Width}", x + (icon.Width / 2f), baseline + 22, SKTextAlign.Center, smallFont, soft);
            x += icon.Width + IconGap;
        }
    }

    private static SKRect Fit(int w, int h, SKRect box)
    {
        // The scale is the largest that fits the box, capped at 12 for sprites under 32 px wide
        // and at 1.5 for others. In the 176 px box a 128 px square gets 1.375 and fills it, while
        // a 72 px square stops at 1.5 and is drawn 108 px wide.
        var scale = Math.Min(w < 32 ? 12f : 1.5f, Math.Min(box.Width / w, box.Height / h));
        var fw = w * scale;
        var fh = h * scale;
        return new SKRect(box.MidX - (fw / 2), box.MidY - (fh / 2), box.MidX + (fw / 2), box.MidY + (fh / 2));
    }

    /// <summary>Dashed lines where the nine-slice borders are.</summary>
    private static void DrawSliceGuides(SKCanvas canvas, SKRect fit, int w, int h, NineSlice slice)
    {
        // Borders are given in sprite pixels, so they are scaled to the drawn size: at 1.375 a 48
        // px border lies 66 px in. Right and bottom borders are measured inwards from their own
        // edges.
        var sx = fit.Width / w;
        var sy = fit.Height / h;
        using var dash = Shapes.Stroke(SKColors.White.WithAlpha(110), 1f);
        // Butt caps keep each dash at 4 px; other caps would extend it into the gaps.
        dash.StrokeCap = SKStrokeCap.Butt;
        dash.PathEffect = SKPathEffect.CreateDash([4f, 4f], 0);
        canvas.DrawLine(fit.Left + (slice.Left * sx), fit.Top, fit.Left + (slice.Left * sx), fit.Bottom, dash);
        canvas.DrawLine(fit.Right - (slice.Right * sx), fit.Top, fit.Right - (slice.Right * sx), fit.Bottom, dash);
        canvas.DrawLine(fit.Left, fit.Top + (slice.Top * sy), fit.Right, fit.Top + (slice.Top * sy), dash);
        canvas.DrawLine(fit.Left, fit.Bottom - (slice.Bottom * sy), fit.Right, fit.Bottom - (slice.Bottom * sy), dash);
    }
}
