using SkiaSharp;

namespace Cratewise.AssetForge.Drawing;

/// <summary>The drawing vocabulary of the set: bevelled blocks, soft shadows, outlines, glows.</summary>
internal static class Shapes
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom)
    {
        var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), [top, bottom], SKShaderTileMode.Clamp);
        return paint;
    }

    /// <summary>Builds an immutable path from the outline that <paramref name="draw"/> traces.</summary>
    public static SKPath Build(Action<SKPathBuilder> draw)
    {
        using var builder = new SKPathBuilder();
        draw(builder);
        return builder.Detach();
    }

    public static SKPath RoundRect(SKRect r, float radius) => Build(p => p.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise));

    public static SKPath Circle(float cx, float cy, float r) => Build(p => p.AddCircle(cx, cy, r, SKPathDirection.Clockwise));

    public static SKPath Oval(SKRect r) => Build(p => p.AddOval(r, SKPathDirection.Clockwise));

    /// <summary>A closed polygon through <paramref name="points"/>.</summary>
    public static SKPath Polygon(params SKPoint[] points) => Build(p => p.AddPoly(points, true));

    /// <summary>A soft shadow of <paramref name="path"/> cast to the bottom right.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float scale = 1f, byte alpha = Style.ShadowAlpha)
    {
        using var paint = Fill(Palette.Ink.WithAlpha(alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Style.ShadowBlur * scale);
        canvas.Save();
        canvas.Translate(Style.ShadowX * scale, Style.ShadowY * scale);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>A blurred halo of <paramref name="color"/> behind a shape.</summary>
    public static void Glow(SKCanvas canvas, SKPath path, SKColor color, float blur, float strokeWidth = 0f)
    {
        using var paint = strokeWidth > 0 ? Stroke(color, strokeWidth) : Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.DrawPath(path, paint);
    }

    /// <summary>The ink outline drawn inside the path's edge, so nothing spills past the sprite bounds.</summary>
    public static void Outline(SKCanvas canvas, SKPath path, float width = Style.Outline)
    {
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var paint = Stroke(Palette.Ink, width * 2f);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>A light rim along the top-left of a shape, fading out towards the bottom right.</summary>
    public static void Rim(SKCanvas canvas, SKPath path, SKRect bounds, float inset, byte alpha = 120)
    {
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var paint = Stroke(SKColors.White, 3f);
        paint.Shader = SKShader.CreateLinearGradient(
            new SKPoint(bounds.Left, bounds.Top),
            new SKPoint(bounds.MidX, bounds.MidY),
            [SKColors.White.WithAlpha(alpha), SKColors.White.WithAlpha(0)],
            SKShaderTileMode.Clamp);
        canvas.Translate(inset, inset);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>
    /// A raised block: a darker lip below a lit face, a top-left rim and an ink outline.
    /// <paramref name="lip"/> is the height of the front edge; 0 draws a flat tile. <paramref name="press"/>
    /// lowers the face's top edge, for a block pushed into its socket.
    /// </summary>
    public static void Block(SKCanvas canvas, SKRect r, float radius, SKColor face, float lip, bool shadow = true, float press = 0f)
    {
        using var whole = RoundRect(r, radius);
        if (shadow)
        {
            Shadow(canvas, whole);
        }

        using (var lipPaint = Vertical(r, Palette.Darken(face, 0.30f), Palette.Darken(face, 0.45f)))
        {
            canvas.DrawPath(whole, lipPaint);
        }

        var faceRect = new SKRect(r.Left, r.Top + press, r.Right, r.Bottom - lip);
        using var facePath = RoundRect(faceRect, radius);
        using (var facePaint = Vertical(faceRect, Palette.Lighten(face, 0.14f), face))
        {
            canvas.DrawPath(facePath, facePaint);
        }

        Rim(canvas, facePath, faceRect, 3.5f);
        if (lip > 0)
        {
            // The seam between face and lip: a thin dark line that reads as the face's edge.
            canvas.Save();
            canvas.ClipPath(whole, SKClipOperation.Intersect, true);
            using var seam = Stroke(Palette.Darken(face, 0.55f).WithAlpha(150), Style.Detail);
            canvas.DrawPath(facePath, seam);
            canvas.Restore();
        }

        Outline(canvas, whole);
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static SKPath Sparkle(float cx, float cy, float r)
    {
        var k = r * 0.28f * 0.4f;
        return Build(p =>
        {
            p.MoveTo(cx, cy - r);
            p.QuadTo(cx + k, cy - k, cx + r, cy);
            p.QuadTo(cx + k, cy + k, cx, cy + r);
            p.QuadTo(cx - k, cy + k, cx - r, cy);
            p.QuadTo(cx - k, cy - k, cx, cy - r);
            p.Close();
        });
    }

    /// <summary>A five-pointed star with slightly rounded points.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner)
    {
        var points = new SKPoint[10];
        for (var i = 0; i < points.Length; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            var angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            points[i] = new SKPoint(cx + (radius * MathF.Cos(angle)), cy + (radius * MathF.Sin(angle)));
        }

        return Polygon(points);
    }

    /// <summary>Fills a path, outlines it in ink and adds a rim: the finish of every small emblem.</summary>
    public static void Emblem(SKCanvas canvas, SKPath path, SKColor color, bool shadow = true)
    {
        var bounds = path.Bounds;
        if (shadow)
        {
            Shadow(canvas, path, 0.7f);
        }

        using (var paint = Vertical(bounds, Palette.Lighten(color, 0.18f), color))
        {
            canvas.DrawPath(path, paint);
        }

        Rim(canvas, path, bounds, 3f);
        using var ink = Stroke(Palette.Ink, Style.Outline);
        canvas.DrawPath(path, ink);
    }
}
