using Cratewise.AssetForge.Drawing;
using SkiaSharp;

namespace Cratewise.AssetForge.Sprites;

/// <summary>
/// The help's art: the hint arrows and the dead-crate mark, drawn over board cells (128 px like the cells), and
/// the icon buttons of the hint and the solution player. The dead mark differs from a placed crate by shape (a
/// striped frame and a cross badge against the check badge), not only by colour.
/// </summary>
internal static class HelpSprites
{
    private const int Size = BoardSprites.Size;
    private const int IconSize = SkinSprites.IconSize;

    public static IEnumerable<ForgedSprite> All()
    {
        foreach (var (name, degrees) in new[] { ("HintUp", 0f), ("HintDown", 180f), ("HintLeft", 270f), ("HintRight", 90f) })
        {
            yield return new($"Sprite/{name}", SpriteCanvas.Render(Size, Size, c => HintArrow(c, degrees)), Note: "over a cell");
        }

        yield return new("Sprite/DeadMark", SpriteCanvas.Render(Size, Size, DeadMark), Note: "over a crate");
        yield return new("Skin/IconHint", SpriteCanvas.Render(IconSize, IconSize, c => Icon(c, Palette.Gold, Bulb)));
        yield return new("Skin/IconWatch", SpriteCanvas.Render(IconSize, IconSize, c => Icon(c, Palette.Teal, Screen)));
        yield return new("Skin/IconPlay", SpriteCanvas.Render(IconSize, IconSize, c => Icon(c, Palette.Teal, Play)));
        yield return new("Skin/IconPause", SpriteCanvas.Render(IconSize, IconSize, c => Icon(c, Palette.Teal, Pause)));
        yield return new("Skin/IconStep", SpriteCanvas.Render(IconSize, IconSize, c => Icon(c, Palette.Teal, Step)));
        yield return new("Skin/IconFaster", SpriteCanvas.Render(IconSize, IconSize, c => Icon(c, Palette.Teal, Faster)));
    }

    /// <summary>
    /// A bold white arrow with an ink outline and a gold glow, in the half of the cell it points to, so the
    /// figure or crate under it stays visible.
    /// </summary>
    private static void HintArrow(SKCanvas canvas, float degrees)
    {
        using var arrow = Shapes.Polygon(
            new SKPoint(64, 6), new SKPoint(100, 44), new SKPoint(78, 44), new SKPoint(78, 62),
            new SKPoint(50, 62), new SKPoint(50, 44), new SKPoint(28, 44));
        using var corner = SKPathEffect.CreateCorner(5f);
        canvas.Save();
        canvas.RotateDegrees(degrees, Size / 2f, Size / 2f);
        Shapes.Glow(canvas, arrow, Palette.Gold.WithAlpha(220), 7f, 10f);
        Shapes.Shadow(canvas, arrow, 0.8f);
        using (var ink = Shapes.Stroke(Palette.Ink, 9f))
        {
            ink.PathEffect = corner;
            ink.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawPath(arrow, ink);
        }

        using (var face = Shapes.Fill(SKColors.White))
        {
            face.PathEffect = corner;
            canvas.DrawPath(arrow, face);
        }

        using (var lit = Shapes.Stroke(Palette.Gold, 3f))
        {
            canvas.DrawLine(54, 58, 74, 58, lit);
        }

        canvas.Restore();
    }

    /// <summary>A frame of coral and ink warning stripes inside the cell, and a cross badge in the top-right corner.</summary>
    private static void DeadMark(SKCanvas canvas)
    {
        var frame = new SKRect(9, 7, Size - 11, Size - 9);
        using var framePath = Shapes.RoundRect(frame, Style.Radius - 2);
        using (var ink = Shapes.Stroke(Palette.Ink, 13f))
        {
            canvas.DrawPath(framePath, ink);
        }

        using (var coral = Shapes.Stroke(Palette.Coral, 8f))
        {
            canvas.DrawPath(framePath, coral);
        }

        // Diagonal ink stripes across the band make it read as a warning without its colour.
        canvas.Save();
        using (var band = Shapes.Stroke(SKColors.Black, 8f))
        {
            var builder = new SKPathBuilder();
            using var bandPath = band.GetFillPath(framePath, builder) ? builder.Detach() : new SKPath();
            canvas.ClipPath(bandPath, SKClipOperation.Intersect, true);
        }

        using (var stripe = Shapes.Stroke(Palette.Ink, 5f))
        {
            for (var x = -Size; x < 2 * Size; x += 16)
            {
                canvas.DrawLine(x, Size, x + Size, 0, stripe);
            }
        }

        canvas.Restore();

        const float cx = Size - 30f;
        const float cy = 30f;
        const float r = 21f;
        using var disc = Shapes.Circle(cx, cy, r);
        Shapes.Emblem(canvas, disc, Palette.Coral);
        using var cross = Shapes.Build(p =>
        {
            p.MoveTo(cx - (r * 0.42f), cy - (r * 0.42f));
            p.LineTo(cx + (r * 0.42f), cy + (r * 0.42f));
            p.MoveTo(cx + (r * 0.42f), cy - (r * 0.42f));
            p.LineTo(cx - (r * 0.42f), cy + (r * 0.42f));
        });
        using var crossInk = Shapes.Stroke(Palette.Ink, r * 0.46f);
        canvas.DrawPath(cross, crossInk);
        using var crossWhite = Shapes.Stroke(SKColors.White, r * 0.24f);
        canvas.DrawPath(cross, crossWhite);
    }

    /// <summary>A round icon button like the others of the kit, with the glyph made by <paramref name="glyph"/>.</summary>
    private static void Icon(SKCanvas canvas, SKColor color, Action<List<SKPath>, List<SKPath>> glyph)
    {
        var r = new SKRect(8, 6, 148, 150);
        Shapes.Block(canvas, r, 70f, color, 10f);
        var fills = new List<SKPath>();
        var strokes = new List<SKPath>();
        glyph(fills, strokes);
        Glyph.Draw(canvas, fills, strokes, r.MidX, r.MidY - 5, 80);
    }

    private static void Bulb(List<SKPath> fills, List<SKPath> strokes)
    {
        fills.Add(Shapes.Build(p =>
        {
            p.MoveTo(36, 64);
            p.CubicTo(14, 48, 22, 10, 50, 10);
            p.CubicTo(78, 10, 86, 48, 64, 64);
            p.LineTo(64, 72);
            p.LineTo(36, 72);
            p.Close();
        }));
        fills.Add(Shapes.RoundRect(new SKRect(36, 77, 64, 86), 4f));
        strokes.Add(Shapes.Build(p =>
        {
            p.MoveTo(44, 93);
            p.LineTo(56, 93);
        }));
    }

    private static void Screen(List<SKPath> fills, List<SKPath> strokes)
    {
        strokes.Add(Shapes.RoundRect(new SKRect(14, 20, 86, 72), 8f));
        fills.Add(Shapes.Polygon(new SKPoint(42, 32), new SKPoint(42, 60), new SKPoint(64, 46)));
        strokes.Add(Shapes.Build(p =>
        {
            p.MoveTo(34, 88);
            p.LineTo(66, 88);
        }));
    }

    private static void Play(List<SKPath> fills, List<SKPath> strokes) =>
        fills.Add(Shapes.Polygon(new SKPoint(34, 20), new SKPoint(34, 80), new SKPoint(80, 50)));

    private static void Pause(List<SKPath> fills, List<SKPath> strokes)
    {
        fills.Add(Shapes.RoundRect(new SKRect(26, 22, 44, 78), 4f));
        fills.Add(Shapes.RoundRect(new SKRect(56, 22, 74, 78), 4f));
    }

    private static void Step(List<SKPath> fills, List<SKPath> strokes)
    {
        fills.Add(Shapes.Polygon(new SKPoint(24, 24), new SKPoint(24, 76), new SKPoint(62, 50)));
        fills.Add(Shapes.RoundRect(new SKRect(64, 24, 78, 76), 4f));
    }

    private static void Faster(List<SKPath> fills, List<SKPath> strokes)
    {
        fills.Add(Shapes.Polygon(new SKPoint(14, 26), new SKPoint(14, 74), new SKPoint(50, 50)));
        fills.Add(Shapes.Polygon(new SKPoint(50, 26), new SKPoint(50, 74), new SKPoint(86, 50)));
    }
}
