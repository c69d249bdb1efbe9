using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.Hosting.Headless;

/// <summary>
/// Records the draw calls of the last frame drawn (or, with <see cref="Recording"/> off, only counts them, so
/// that a frame's own allocations can be measured), and measures text approximately.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private static readonly List<DrawCall> Nothing = [];

    private List<DrawCall> frame = [];

    /// <summary>Whether draw calls are kept for <see cref="LastFrame"/>; when off, they are only counted.</summary>
    public bool Recording { get; set; } = true;

    /// <summary>The calls of the last <see cref="GameHost.Draw"/>; empty while not recording.</summary>
    public IReadOnlyList<DrawCall> LastFrame => frame;

    /// <summary>The number of draw calls of the last frame, recorded or not.</summary>
    public int CallCount { get; private set; }

    /// <summary>Starts a new list, so that a frame already handed out stays as it was.</summary>
    public void BeginFrame()
    {
        frame = Recording ? [] : Nothing;
        CallCount = 0;
    }

    public void DrawSprite(Sprite sprite, Rect rect, Color tint, float horizontalFill)
    {
        CallCount++;
        if (Recording)
        {
            frame.Add(new DrawCall("sprite", rect, tint, sprite.Path, null, horizontalFill));
        }
    }

    public void DrawRectangle(Rect rect, Color color)
    {
        CallCount++;
        if (Recording)
        {
            frame.Add(new DrawCall("rect", rect, color, null, null, 1f));
        }
    }

    public void DrawText(FontAsset? font, string text, float size, Rect rect, Color color, TextAnchor anchor)
    {
        CallCount++;
        if (Recording)
        {
            frame.Add(new DrawCall("text", rect, color, null, text, 1f));
        }
    }

    public void PushClip(Rect rect)
    {
        if (Recording)
        {
            frame.Add(new DrawCall("clip", rect, Color.Clear, null, null, 1f));
        }
    }

    public void PopClip()
    {
        if (Recording)
        {
            frame.Add(new DrawCall("unclip", default, Color.Clear, null, null, 1f));
        }
    }

    public Vector2 MeasureText(FontAsset? font, string text, float size)
    {
        var width = 0f;
        foreach (var ch in text)
        {
            width += ch < 0x2E80 ? size * 0.55f : size;
        }

        return new Vector2(width, size * 1.2f);
    }
}
