using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Records a frame's draw calls so the window can tell whether the frame looks like the one on screen and
/// skip drawing it again; the recorded calls are replayed into the real renderer when it does not.
/// </summary>
internal sealed class RecordingRenderer(IRenderer target) : IRenderer
{
    private List<Call> calls = [];
    private List<Call> shown = [];

    /// <summary>Starts recording a new frame.</summary>
    public void Begin()
    {
        (calls, shown) = (shown, calls);
        calls.Clear();
    }

    /// <summary>True when the recorded frame has the same calls, in the same order, as the frame before it.</summary>
    public bool SameAsShown => calls.SequenceEqual(shown);

    /// <summary>Makes the next comparison fail, so the next frame is drawn.</summary>
    public void Invalidate() => shown.Clear();

    public void Replay()
    {
        foreach (var c in calls)
        {
            switch (c.Kind)
            {
                case CallKind.Sprite:
                    target.DrawSprite(c.Sprite!, c.Rect, c.Color, c.Value);
                    break;
                case CallKind.Rectangle:
                    target.DrawRectangle(c.Rect, c.Color);
                    break;
                case CallKind.Text:
                    target.DrawText(c.Font, c.Text!, c.Value, c.Rect, c.Color, c.Anchor);
                    break;
                case CallKind.Clip:
                    target.PushClip(c.Rect);
                    break;
                case CallKind.Unclip:
                    target.PopClip();
                    break;
            }
        }
    }

    public void DrawSprite(Sprite sprite, Rect rect, Color tint, float horizontalFill) =>
        calls.Add(new Call(CallKind.Sprite, rect, tint, horizontalFill, sprite, null, null, default));

    public void DrawRectangle(Rect rect, Color color) => calls.Add(new Call(CallKind.Rectangle, rect, color, 0f, null, null, null, default));

    public void DrawText(FontAsset? font, string text, float size, Rect rect, Color color, TextAnchor anchor) =>
        calls.Add(new Call(CallKind.Text, rect, color, size, null, font, text, anchor));

    public void PushClip(Rect rect) => calls.Add(new Call(CallKind.Clip, rect, default, 0f, null, null, null, default));

    public void PopClip() => calls.Add(new Call(CallKind.Unclip, default, default, 0f, null, null, null, default));

    public Vector2 MeasureText(FontAsset? font, string text, float size) => target.MeasureText(font, text, size);

    private enum CallKind
    {
        Sprite,
        Rectangle,
        Text,
        Clip,
        Unclip,
    }

    private readonly record struct Call(CallKind Kind, Rect Rect, Color Color, float Value, Sprite? Sprite, FontAsset? Font, string? Text, TextAnchor Anchor);
}
