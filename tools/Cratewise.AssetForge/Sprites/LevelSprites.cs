using Cratewise.AssetForge.Drawing;
using SkiaSharp;

namespace Cratewise.AssetForge.Sprites;

/// <summary>The level selection's buttons (160 px) and its two marks (72 px).</summary>
internal static class LevelSprites
{
    public const int ButtonSize = 160;

    public const int MarkSize = 72;

    public static IEnumerable<ForgedSprite> All()
    {
        yield return new("Level/now", SpriteCanvas.Render(ButtonSize, ButtonSize, Current), Note: "white number on top");
        yield return new("Level/pass", SpriteCanvas.Render(ButtonSize, ButtonSize, c => Button(c, Palette.Teal)));
        yield return new("Level/lock", SpriteCanvas.Render(ButtonSize, ButtonSize, Locked));
        yield return new("Level/passed", SpriteCanvas.Render(MarkSize, MarkSize, c => BoardSprites.CheckBadge(c, 34, 34, 27)), Note: "won");
        yield return new("Level/esc", SpriteCanvas.Render(MarkSize, MarkSize, Escaped), Note: "skipped by ad");
    }

    private static SKRect Face => new(12, 10, ButtonSize - 14, ButtonSize - 12);

    private static void Button(SKCanvas canvas, SKColor color)
    {
        // The face is left plain and mid-dark, so a white number reads on it.
        Shapes.Block(canvas, Face, Style.Radius, color, 12f);
    }

    /// <summary>The current level: coral, with a gold halo and a sparkle, the one button the eye goes to.</summary>
    private static void Current(SKCanvas canvas)
    {
        using var halo = Shapes.RoundRect(new SKRect(Face.Left - 4, Face.Top - 4, Face.Right + 4, Face.Bottom + 4), Style.Radius + 4);
        Shapes.Glow(canvas, halo, Palette.Gold.WithAlpha(240), 6f, 6f);
        Button(canvas, Palette.Coral);
        using var spark = Shapes.Sparkle(Face.Right - 10, Face.Top + 8, 11);
        Shapes.Emblem(canvas, spark, Palette.Gold, shadow: false);
    }

    private static void Locked(SKCanvas canvas)
    {
        Shapes.Block(canvas, Face, Style.Radius, Palette.Stone, 12f);
        Glyph.Draw(canvas, "lock", Face.MidX, Face.MidY - 5, 68, Palette.Cream);
    }

    /// <summary>A violet ticket with a skip glyph: a square mark, where the won mark is a round one.</summary>
    private static void Escaped(SKCanvas canvas)
    {
        using var ticket = Shapes.RoundRect(new SKRect(8, 10, 62, 62), Style.Radius - 6);
        Shapes.Emblem(canvas, ticket, Palette.Violet);
        Glyph.Draw(canvas, "skip", 35, 36, 38);
    }
}
