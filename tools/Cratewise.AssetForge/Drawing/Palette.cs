using SkiaSharp;

namespace Cratewise.AssetForge.Drawing;

/// <summary>The whole set's colours: slate and teal for the ground, warm wood for crates, gold and coral accents.</summary>
internal static class Palette
{
    /// <summary>Outline and glyph shadow colour: a deep slate, never pure black.</summary>
    public static readonly SKColor Ink = new(0x1E, 0x2B, 0x37);

    public static readonly SKColor FloorA = new(0x67, 0x8B, 0x90);
    public static readonly SKColor FloorB = new(0x59, 0x7B, 0x82);
    public static readonly SKColor Wall = new(0x3B, 0x52, 0x63);
    public static readonly SKColor Backdrop = new(0x1F, 0x38, 0x42);

    public static readonly SKColor Wood = new(0xDA, 0x8E, 0x3E);
    public static readonly SKColor WoodDark = new(0xA9, 0x62, 0x2A);
    public static readonly SKColor WoodLight = new(0xF0, 0xB2, 0x62);

    /// <summary>Goals and rewards.</summary>
    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x3A);

    /// <summary>The figure and the current level.</summary>
    public static readonly SKColor Coral = new(0xF0, 0x60, 0x4D);

    /// <summary>Buttons and positive actions.</summary>
    public static readonly SKColor Teal = new(0x26, 0xB0, 0x9A);

    /// <summary>Everything that belongs to advertising.</summary>
    public static readonly SKColor Violet = new(0x8C, 0x6B, 0xEE);

    public static readonly SKColor Cream = new(0xF7, 0xEF, 0xE0);
    public static readonly SKColor Stone = new(0x8A, 0x9A, 0xA6);
    public static readonly SKColor White = SKColors.White;

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + ((b.Red - a.Red) * t)),
            (byte)MathF.Round(a.Green + ((b.Green - a.Green) * t)),
            (byte)MathF.Round(a.Blue + ((b.Blue - a.Blue) * t)),
            (byte)MathF.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));
    }

    public static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    /// <summary>Darkens towards ink rather than black, which keeps shadows cool and coherent.</summary>
    public static SKColor Darken(SKColor c, float t) => Mix(c, Ink.WithAlpha(c.Alpha), t);
}
