using System.Numerics;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.Platform;

/// <summary>
/// Draw calls of one frame, in canvas units (the 1080×1920 reference canvas, origin at its centre,
/// y upward). The backend maps the canvas onto the window.
/// </summary>
public interface IRenderer
{
    /// <summary>Called before the draw calls of each frame; a backend that needs no preparation leaves it as it is.</summary>
    void BeginFrame()
    {
    }

    /// <summary>Draws a sprite into a rectangle, tinted; a fill below 1 keeps the left part only.</summary>
    void DrawSprite(Sprite sprite, Rect rect, Color tint, float horizontalFill);

    /// <summary>Fills a rectangle with a plain colour.</summary>
    void DrawRectangle(Rect rect, Color color);

    /// <summary>Draws one text block inside a rectangle; with no font the backend uses its own default.</summary>
    void DrawText(FontAsset? font, string text, float size, Rect rect, Color color, TextAnchor anchor);

    /// <summary>Limits drawing to a rectangle (within the current limit) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    /// <summary>Restores the drawing limit from before the last <see cref="PushClip"/>.</summary>
    void PopClip();

    /// <summary>The size of a text in canvas units.</summary>
    Vector2 MeasureText(FontAsset? font, string text, float size);
}
