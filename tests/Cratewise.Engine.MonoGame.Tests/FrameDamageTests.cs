using System.Numerics;
using Cratewise.Engine.Hosting.Headless;
using Cratewise.Engine.Platform;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Cratewise.Engine.MonoGame.Tests;

/// <summary>
/// Where a recorded frame differs from the one before it, on a 540×960 buffer (half the canvas: the canvas's
/// centre is buffer pixel 270,480 and 100 canvas units are 50 pixels).
/// </summary>
public sealed class FrameDamageTests
{
    private static readonly CanvasViewport Viewport = CanvasViewport.For(540, 960);
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    public static TheoryData<string, Action<IRenderer>, Action<IRenderer>, XnaRectangle?> Frames => new()
    {
        { "the same frame", Screen, Screen, XnaRectangle.Empty },
        { "a box moved", r => WithBox(r, 0f), r => WithBox(r, 100f), new XnaRectangle(243, 453, 104, 54) },
        { "a box added between", Screen, r => WithBox(r, 0f), new XnaRectangle(243, 453, 54, 54) },
        { "a box taken away", r => WithBox(r, 0f), Screen, new XnaRectangle(243, 453, 54, 54) },
        { "a clip moved", r => Clipped(r, 0f), r => Clipped(r, 10f), null },
        { "most of the screen changed", Screen, r => { Screen(r); r.DrawRectangle(new Rect(Vector2.Zero, new Vector2(1000f, 1800f)), White); }, null },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void TheDamageCoversWhatChangedAndLittleElse(string frames, Action<IRenderer> before, Action<IRenderer> after, XnaRectangle? expected)
    {
        var recorder = Recorded(before, after);
        Assert.True(expected == recorder.Damage(Viewport), frames + ": " + recorder.Damage(Viewport));
    }

    [Fact]
    public void AFrameNotKnownToBeOnScreenIsDrawnWhole()
    {
        var recorder = new RecordingRenderer(new HeadlessRenderer());
        recorder.Begin();
        Screen(recorder);
        Assert.Null(recorder.Damage(Viewport));

        recorder.Drawn();
        recorder.Begin();
        Screen(recorder);
        Assert.Equal(XnaRectangle.Empty, recorder.Damage(Viewport));

        // A frame that was recorded but not drawn leaves the screen unknown again.
        recorder.Invalidate();
        recorder.Begin();
        Screen(recorder);
        Assert.Null(recorder.Damage(Viewport));
        Assert.False(recorder.SameAsShown);
    }

    [Fact]
    public void ChangedTextReachesAsFarAsItsGlyphsRunPastItsRectangle()
    {
        // 40 characters of 40 units run 880 units wide (the headless measure), far past a 200-unit rectangle.
        var recorder = Recorded(
            r => r.DrawText(null, new string('a', 40), 40f, new Rect(Vector2.Zero, new Vector2(200f, 50f)), White, TextAnchor.MiddleCenter),
            r => r.DrawText(null, new string('b', 40), 40f, new Rect(Vector2.Zero, new Vector2(200f, 50f)), White, TextAnchor.MiddleCenter));
        var damage = recorder.Damage(Viewport)!.Value;
        Assert.True(damage.Left <= 270 - 220 && damage.Right >= 270 + 220, $"covers the run-over glyphs: {damage}");
        Assert.True(damage.Top <= 480 - 25 && damage.Bottom >= 480 + 25, $"covers the line: {damage}");
    }

    [Fact]
    public void AReplayInsideTheDamageLeavesOutOnlyCallsThatCannotDrawThere()
    {
        var target = new HeadlessRenderer();
        var recorder = new RecordingRenderer(target);
        recorder.Begin();
        recorder.DrawRectangle(new Rect(new Vector2(0f, 800f), new Vector2(100f, 100f)), White);
        recorder.PushClip(new Rect(new Vector2(0f, 800f), new Vector2(100f, 100f)));
        recorder.DrawRectangle(new Rect(Vector2.Zero, new Vector2(100f, 100f)), White);
        recorder.DrawRectangle(new Rect(new Vector2(0f, 80f), new Vector2(100f, 100f)), White);
        recorder.PopClip();
        recorder.DrawText(null, "far off", 40f, new Rect(new Vector2(0f, -800f), new Vector2(400f, 60f)), White, TextAnchor.MiddleCenter);

        target.BeginFrame();
        recorder.Replay(new XnaRectangle(245, 455, 50, 50), Viewport);
        Assert.Equal(["clip", "rect", "rect", "unclip"], target.LastFrame.Select(c => c.Kind));
        Assert.Equal([0f, 80f], target.LastFrame.Where(c => c.Kind == "rect").Select(c => c.Rect.Center.Y));

        target.BeginFrame();
        recorder.Replay();
        Assert.Equal(6, target.LastFrame.Count);
    }

    private static RecordingRenderer Recorded(Action<IRenderer> before, Action<IRenderer> after)
    {
        var recorder = new RecordingRenderer(new HeadlessRenderer());
        recorder.Begin();
        before(recorder);
        recorder.Drawn();
        recorder.Begin();
        after(recorder);
        return recorder;
    }

    // A full-canvas background and a label near the top, shared by every frame.
    private static void Screen(IRenderer r)
    {
        r.DrawRectangle(new Rect(Vector2.Zero, new Vector2(1080f, 1920f)), new Color(0.1f, 0.2f, 0.3f, 1f));
        r.DrawText(null, "title", 60f, new Rect(new Vector2(0f, 800f), new Vector2(600f, 100f)), White, TextAnchor.MiddleCenter);
    }

    private static void WithBox(IRenderer r, float x)
    {
        r.DrawRectangle(new Rect(Vector2.Zero, new Vector2(1080f, 1920f)), new Color(0.1f, 0.2f, 0.3f, 1f));
        r.DrawRectangle(new Rect(new Vector2(x, 0f), new Vector2(100f, 100f)), White);
        r.DrawText(null, "title", 60f, new Rect(new Vector2(0f, 800f), new Vector2(600f, 100f)), White, TextAnchor.MiddleCenter);
    }

    private static void Clipped(IRenderer r, float y)
    {
        Screen(r);
        r.PushClip(new Rect(new Vector2(0f, y), new Vector2(400f, 400f)));
        r.DrawRectangle(new Rect(Vector2.Zero, new Vector2(100f, 100f)), White);
        r.PopClip();
    }
}
