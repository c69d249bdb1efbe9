using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using FontStashSharp;

namespace Cratewise.Game.Tests;

/// <summary>
/// Measures texts with the game's font as the desktop backend does: glyphs set at whole pixel sizes for a window
/// that shows the canvas at <paramref name="scale"/> pixels per canvas unit. It draws nothing.
/// </summary>
internal sealed class FontMeasure(float scale) : IRenderer
{
    private static readonly Dictionary<string, FontSystem> Systems = [];

    public float Scale => scale;

    public Vector2 MeasureText(FontAsset? font, string text, float size)
    {
        var measured = System(font ?? FontAsset.Default!).GetFont(Math.Max(1f, size * scale)).MeasureString(text);
        return new Vector2(measured.X / scale, measured.Y / scale);
    }

    /// <summary>The height of a line at <paramref name="size"/>, in canvas units.</summary>
    public float LineHeight(FontAsset? font, float size) => System(font ?? FontAsset.Default!).GetFont(Math.Max(1f, size * scale)).LineHeight / scale;

    public void DrawSprite(Sprite sprite, Rect rect, Color tint, float horizontalFill)
    {
    }

    public void DrawRectangle(Rect rect, Color color)
    {
    }

    public void DrawText(FontAsset? font, string text, float size, Rect rect, Color color, TextAnchor anchor)
    {
    }

    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }

    private static FontSystem System(FontAsset font)
    {
        lock (Systems)
        {
            if (!Systems.TryGetValue(font.FilePath, out var system))
            {
                system = new FontSystem(new FontSystemSettings { TextureWidth = 512, TextureHeight = 512 });
                system.AddFont(font.ReadBytes());
                Systems[font.FilePath] = system;
            }

            return system;
        }
    }
}
