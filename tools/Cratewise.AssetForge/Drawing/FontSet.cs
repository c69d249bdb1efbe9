/*
 * Loads one typeface from a file and makes fonts and centred text outlines from it. The object
 * owns the typeface, while each font or path it returns is the caller's to dispose.
 */
using SkiaSharp;

namespace Cratewise.AssetForge.Drawing;

/// <summary>The set's one typeface, loaded from the game's own font file.</summary>
internal sealed class FontSet : IDisposable
{
    public FontSet(string fontFile)
    {
        if (!File.Exists(fontFile))
        {
            throw new FileNotFoundException("the game's font is missing; run tools/fonts/make-font-subset.sh", fontFile);
        }

        Typeface = SKFontManager.Default.CreateTypeface(fontFile, 0)
            ?? throw new InvalidDataException($"{fontFile} is not a readable font");
    }

    public SKTypeface Typeface { get; }

    public SKFont Font(float size) => new(Typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias };

    /// <summary>The outline of <paramref name="text"/> centred on (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    public SKPath CenteredPath(string text, float size, float cx, float cy)
    {
        using var font = Font(size);
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        // Centring uses the outline's own bounds, not the baseline: bounds from (2, -30) to (22,
        // 0) have their middle at (12, -15), so the path moves by (cx - 12, cy + 15).
        var bounds = path.Bounds;
        path.Transform(SKMatrix.CreateTranslation(cx - bounds.MidX, cy - bounds.MidY));
        return path;
    }

    public void Dispose() => Typeface.Dispose();
}
