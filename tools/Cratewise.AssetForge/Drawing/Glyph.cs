/*
 * Draws small icons from vector shapes laid out in a 100×100 box. Drawing by name first has Build
 * make the shapes as two lists, closed areas to fill and open lines to stroke, then hands them to
 * the overload that takes lists, which other code can also call with its own shapes. That overload
 * maps the box onto the canvas, paints the lists three times through Layer and disposes of the
 * paths, so paths are built anew for each drawing.
 */
using SkiaSharp;

namespace Cratewise.AssetForge.Drawing;

/// <summary>The white, ink-outlined pictograms on icon buttons, drawn in a 100×100 box.</summary>
internal static class Glyph
{
    private const float StrokeWidth = 12f;

    /// <summary>Draws glyph <paramref name="name"/> centred on (<paramref name="cx"/>, <paramref name="cy"/>), <paramref name="size"/> pixels across.</summary>
    public static void Draw(SKCanvas canvas, string name, float cx, float cy, float size, SKColor? color = null)
    {
        var (fills, strokes) = Build(name);
        Draw(canvas, fills, strokes, cx, cy, size, color);
    }

    /// <summary>
    /// Draws a pictogram made of <paramref name="fills"/> and <paramref name="strokes"/> (in a 100×100 box) the way
    /// every glyph is drawn, and disposes of the paths.
    /// </summary>
    public static void Draw(SKCanvas canvas, List<SKPath> fills, List<SKPath> strokes, float cx, float cy, float size, SKColor? color = null)
    {
        canvas.Save();
        // Translating before scaling keeps the offset in canvas pixels. With size 50 at (200, 100)
        // the box's corner lands on (175, 75), and its middle (50, 50), halved by the scale, lands
        // on (200, 100).
        canvas.Translate(cx - (size / 2f), cy - (size / 2f));
        canvas.Scale(size / 100f);
        var ink = Palette.Ink;
        // The colour replaces only the face; shadow and outline stay ink.
        var face = color ?? SKColors.White;

        // Shadow, then ink outline, then the face: the same three layers as every emblem.
        canvas.Save();
        // The shadow's offset is in box units, so it grows and shrinks with the glyph. The inner
        // save and restore keep it from shifting the two layers that follow.
        canvas.Translate(2.5f, 4f);
        Layer(canvas, fills, strokes, ink.WithAlpha(90), 8f);
        canvas.Restore();
        Layer(canvas, fills, strokes, ink, 8f);
        Layer(canvas, fills, strokes, face, 0f);
        canvas.Restore();

        // The lists' paths are dead after this call, so a caller must not draw or reuse them
        // again.
        foreach (var p in fills.Concat(strokes))
        {
            p.Dispose();
        }
    }

    /// <summary>
    /// Paints all shapes in one colour, widened by grow box units in total, which is half of it on
    /// each side. Areas widen through an extra stroke along their edge, lines through a thicker
    /// stroke, so a grow of 8 gives both the same 4-unit rim around the face.
    /// </summary>
    private static void Layer(SKCanvas canvas, List<SKPath> fills, List<SKPath> strokes, SKColor color, float grow)
    {
        using var fillPaint = Shapes.Fill(color);
        // With grow 0 this paint is never drawn with; the floor keeps its width above zero, which
        // Skia would treat as a hairline.
        using var fillEdge = Shapes.Stroke(color, Math.Max(grow, 0.01f));
        foreach (var path in fills)
        {
            canvas.DrawPath(path, fillPaint);
            if (grow > 0)
            {
                canvas.DrawPath(path, fillEdge);
            }
        }

        using var line = Shapes.Stroke(color, StrokeWidth + grow);
        foreach (var path in strokes)
        {
            canvas.DrawPath(path, line);
        }
    }

    /// <summary>
    /// Returns new paths that the caller must dispose. Coordinates have y pointing down, and names
    /// match exactly, case included.
    /// </summary>
    private static (List<SKPath> Fills, List<SKPath> Strokes) Build(string name)
    {
        var fills = new List<SKPath>();
        var strokes = new List<SKPath>();
        switch (name)
        {
            case "up":
            case "down":
            case "left":
            case "right":
                var arrow = Polygon((50, 16), (84, 52), (63, 52), (63, 84), (37, 84), (37, 52), (16, 52));
                // The arrow is drawn pointing up and turned clockwise about the box's middle: for
                // "right", 90 degrees takes the tip from (50, 16) to (84, 50).
                var degrees = name switch { "right" => 90f, "down" => 180f, "left" => 270f, _ => 0f };
                arrow.Transform(SKMatrix.CreateRotationDegrees(degrees, 50, 50));
                fills.Add(Rounded(arrow));
                break;
            case "undo":
                var hook = Shapes.Build(p =>
                {
                    p.MoveTo(40, 36);
                    p.LineTo(58, 36);
                    p.CubicTo(82, 36, 82, 76, 58, 76);
                    p.LineTo(36, 76);
                });
                strokes.Add(hook);
                // The arrowhead's base lies at x = 40, where the hook begins, so head and line
                // join.
                fills.Add(Rounded(Polygon((16, 36), (40, 18), (40, 54))));
                break;
            case "redo":
                // Mirrors "undo" about x = 50, each x becoming 100 - x, so a change to one needs
                // the same change in the other.
                var forward = Shapes.Build(p =>
                {
                    p.MoveTo(60, 36);
                    p.LineTo(42, 36);
                    p.CubicTo(18, 36, 18, 76, 42, 76);
                    p.LineTo(64, 76);
                });
                strokes.Add(forward);
                fills.Add(Rounded(Polygon((84, 36), (60, 18), (60, 54))));
                break;
            case "power":
                // Angles run clockwise from the right, so the arc goes from -60 to 240 degrees and
                // leaves a 60-degree gap centred on the top, where the upright line stands.
                strokes.Add(Shapes.Build(p => p.AddArc(new SKRect(20, 24, 80, 84), -60f, 300f)));
                strokes.Add(Line(50, 16, 50, 50));
                break;
            case "restart":
                var loop = Shapes.Build(p =>
                {
                    p.AddArc(new SKRect(22, 24, 78, 80), -50f, 285f);
                });
                strokes.Add(loop);
                // The point where the arc begins: centre (50, 52), radius 28, at -50 degrees,
                // about (68, 30.6). The arrowhead is built around it, so it must change along with
                // the arc's rectangle or start angle.
                var tip = new SKPoint(50 + (28 * MathF.Cos(-50f * MathF.PI / 180f)), 52 + (28 * MathF.Sin(-50f * MathF.PI / 180f)));
                fills.Add(Rounded(Polygon((tip.X - 14, tip.Y - 6), (tip.X + 16, tip.Y - 14), (tip.X + 6, tip.Y + 16))));
                break;
            case "menu":
                foreach (var y in new[] { 30f, 50f, 70f })
                {
                    strokes.Add(Line(28, y, 72, y));
                }

                break;
            case "close":
                strokes.Add(Line(31, 31, 69, 69));
                strokes.Add(Line(69, 31, 31, 69));
                break;
            case "prev":
                strokes.Add(Line(27, 30, 27, 70));
                fills.Add(Rounded(Polygon((74, 27), (74, 73), (38, 50))));
                break;
            case "next":
                strokes.Add(Line(73, 30, 73, 70));
                fills.Add(Rounded(Polygon((26, 27), (26, 73), (62, 50))));
                break;
            case "start":
                fills.Add(Rounded(Polygon((36, 22), (36, 78), (80, 50))));
                break;
            case "skip":
                fills.Add(Rounded(Polygon((22, 28), (22, 72), (52, 50))));
                fills.Add(Rounded(Polygon((48, 28), (48, 72), (78, 50))));
                strokes.Add(Line(82, 30, 82, 70));
                break;
            case "music":
                fills.Add(Oval(24, 60, 46, 80));
                fills.Add(Oval(56, 52, 78, 72));
                // Each stem's right edge lines up with the right edge of its note head, x = 46 and
                // x = 78, and the slanted beam below spans both stems.
                fills.Add(Polygon((40, 70), (46, 70), (46, 30), (40, 32)));
                fills.Add(Polygon((72, 62), (78, 62), (78, 20), (72, 22)));
                fills.Add(Polygon((40, 28), (78, 16), (78, 30), (40, 42)));
                break;
            case "sound":
                fills.Add(Rounded(Polygon((18, 38), (34, 38), (54, 22), (54, 78), (34, 62), (18, 62))));
                var near = Shapes.Build(p =>
                {
                    p.AddArc(new SKRect(48, 34, 72, 66), -50f, 100f);
                });
                strokes.Add(near);
                var far = Shapes.Build(p =>
                {
                    // Both waves sweep from -50 to 50 degrees, evenly above and below the
                    // speaker's middle at y = 50.
                    p.AddArc(new SKRect(50, 18, 90, 82), -50f, 100f);
                });
                strokes.Add(far);
                break;
            case "lock":
                var shackle = Shapes.Build(p =>
                {
                    p.MoveTo(34, 48);
                    p.LineTo(34, 36);
                    p.CubicTo(34, 14, 66, 14, 66, 36);
                    // The shackle's legs end at y = 48, inside the body that starts at 44, so no
                    // gap shows between them.
                    p.LineTo(66, 48);
                });
                strokes.Add(shackle);
                var bodyPath = Shapes.Build(p =>
                {
                    p.AddRoundRect(new SKRect(22, 44, 78, 86), 10, 10, SKPathDirection.Clockwise);
                });
                var keyhole = Shapes.Build(p =>
                {
                    p.AddCircle(50, 61, 6, SKPathDirection.Clockwise);
                    p.AddRect(new SKRect(47, 62, 53, 74), SKPathDirection.Clockwise);
                });
                // The keyhole is cut out of the body rather than painted over it, so the face
                // layer leaves it open and the ink rim beneath shows through. If the path
                // operation fails, the lock is drawn without a keyhole.
                var lockBody = bodyPath.Op(keyhole, SKPathOp.Difference) ?? bodyPath;
                fills.Add(lockBody);
                break;
            default:
                // Build runs before the canvas is touched, so an unknown name leaves the drawing
                // unchanged.
                throw new ArgumentOutOfRangeException(nameof(name), name, "no such glyph");
        }

        return (fills, strokes);
    }

    private static SKPath Line(float x0, float y0, float x1, float y1)
    {
        var path = Shapes.Build(p =>
        {
            p.MoveTo(x0, y0);
            p.LineTo(x1, y1);
        });
        return path;
    }

    private static SKPath Oval(float l, float t, float r, float b)
    {
        var path = Shapes.Build(p =>
        {
            p.AddOval(new SKRect(l, t, r, b), SKPathDirection.Clockwise);
        });
        return path;
    }

    private static SKPath Polygon(params (float X, float Y)[] points) => Shapes.Polygon([.. points.Select(p => new SKPoint(p.X, p.Y))]);

    /// <summary>Softens a polygon's corners, the same round join every glyph has.</summary>
    private static SKPath Rounded(SKPath path)
    {
        using var effect = SKPathEffect.CreateCorner(4f);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var builder = new SKPathBuilder();
        // Takes over the path it is given: on success the input is disposed and a new path
        // returned, otherwise the input itself comes back. Callers must therefore use only the
        // result.
        var result = paint.GetFillPath(path, builder) ? builder.Detach() : path;
        if (!ReferenceEquals(result, path))
        {
            path.Dispose();
        }

        return result;
    }
}
