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

    public static TheoryData<string, Action<IRenderer>, Action<IRenderer>, XnaRectangle[]?> Frames => new()
    {
        { "the same frame", Screen, Screen, [] },
        { "a box moved", r => WithBox(r, 0f), r => WithBox(r, 100f), [new XnaRectangle(243, 453, 104, 54)] },
        { "a box added between", Screen, r => WithBox(r, 0f), [new XnaRectangle(243, 453, 54, 54)] },
        { "a box taken away", r => WithBox(r, 0f), Screen, [new XnaRectangle(243, 453, 54, 54)] },
        { "a clip moved", r => Clipped(r, 0f), r => Clipped(r, 10f), null },
        { "most of the screen changed", Screen, r => { Screen(r); r.DrawRectangle(new Rect(Vector2.Zero, new Vector2(1000f, 1800f)), White); }, null },

        // A move on a board: the counter far above and the figure's two cells change, the cells between do not.
        { "a move", r => Board(r, "3", 0), r => Board(r, "4", 1), [new XnaRectangle(148, 0, 244, 116), new XnaRectangle(243, 453, 104, 54)] },

        // A slide: the figure's picture leaves its cell for a layer drawn over the board, between the board and the
        // buttons under it, and moves there; then it drops into the cell it reached. Only those cells and the
        // counter change, though the frames have more or fewer calls.
        { "a slide starts", r => Slide(r, "3", 0, lifted: false, null), r => Slide(r, "4", 0, lifted: true, 30f), [new XnaRectangle(148, 0, 244, 116), new XnaRectangle(243, 453, 69, 54)] },
        { "a slide goes on", r => Slide(r, "4", 0, lifted: true, 30f), r => Slide(r, "4", 0, lifted: true, 80f), [new XnaRectangle(258, 453, 79, 54)] },
        { "a slide ends", r => Slide(r, "4", 1, lifted: true, 100f), r => Slide(r, "4", 1, lifted: false, null), [new XnaRectangle(293, 453, 54, 54)] },

        // Cells apart from each other are a rectangle each (the first one cut at the screen's edge).
        { "four cells apart", r => Cells(r, 4, 0f), r => Cells(r, 4, 1f), [new XnaRectangle(0, 453, 47, 54), .. Enumerable.Range(1, 3).Select(i => new XnaRectangle(-7 + (i * 100), 453, 54, 54))] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void TheDamageCoversWhatChangedAndLittleElse(string frames, Action<IRenderer> before, Action<IRenderer> after, XnaRectangle[]? expected)
    {
        var recorder = Recorded(before, after);
        var damage = recorder.Damage(Viewport);
        var shown = damage is null ? "null" : string.Join(" ", damage);
        Assert.True(expected is null ? damage is null : damage is not null && expected.OrderBy(ByPlace).SequenceEqual(damage.OrderBy(ByPlace)), frames + ": " + shown);
    }

    [Fact]
    public void ManyChangesAreDrawnInAFewRectanglesThatHoldThemAll()
    {
        // Twelve small cells 40 pixels apart along the row, too many to draw one by one, and too little of the
        // screen to draw all of it.
        var recorder = Recorded(r => Cells(r, 12, 0f, -440f, 80f, 40f), r => Cells(r, 12, 1f, -440f, 80f, 40f));
        var damage = recorder.Damage(Viewport);
        Assert.NotNull(damage);
        Assert.InRange(damage.Count, 2, RecordingRenderer.MostRectangles);
        for (var i = 0; i < 12; i++)
        {
            var cell = new XnaRectangle((int)(270 + ((-440f + (i * 80f)) / 2f)) - 10, 470, 20, 20);
            Assert.True(damage.Any(d => d.Contains(cell)), $"cell {i} at {cell} is inside one rectangle of {string.Join(" ", damage)}");
        }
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
        Assert.Empty(recorder.Damage(Viewport)!);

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
        var damage = Assert.Single(recorder.Damage(Viewport)!);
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

    private static int ByPlace(XnaRectangle r) => (r.Y * 10000) + r.X;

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

    // A counter near the top and a row of three cells in the middle with the figure on cell 0 or 1.
    private static void Board(IRenderer r, string counter, int figure)
    {
        r.DrawRectangle(new Rect(Vector2.Zero, new Vector2(1080f, 1920f)), new Color(0.1f, 0.2f, 0.3f, 1f));
        r.DrawText(null, counter, 40f, new Rect(new Vector2(0f, 850f), new Vector2(400f, 60f)), White, TextAnchor.MiddleCenter);
        for (var i = -1; i <= 1; i++)
        {
            r.DrawRectangle(new Rect(new Vector2(i * 100f, 0f), new Vector2(100f, 100f)), new Color(0.5f, 0.5f, 0.5f, 1f));
        }

        r.DrawRectangle(new Rect(new Vector2(figure * 100f, 0f), new Vector2(100f, 100f)), White);
    }

    // The counter, a row of three cells each with its content picture (clear but on the figure's cell), the layer
    // of moving pictures over them and a button's label under the board.
    private static void Slide(IRenderer r, string counter, int figure, bool lifted, float? moverAt)
    {
        r.DrawRectangle(new Rect(Vector2.Zero, new Vector2(1080f, 1920f)), new Color(0.1f, 0.2f, 0.3f, 1f));
        r.DrawText(null, counter, 40f, new Rect(new Vector2(0f, 850f), new Vector2(400f, 60f)), White, TextAnchor.MiddleCenter);
        for (var i = -1; i <= 1; i++)
        {
            r.DrawRectangle(new Rect(new Vector2(i * 100f, 0f), new Vector2(100f, 100f)), new Color(0.5f, 0.5f, 0.5f, 1f));
            r.DrawRectangle(new Rect(new Vector2(i * 100f, 0f), new Vector2(100f, 100f)), i == figure && !lifted ? White : default);
        }

        if (moverAt is { } x)
        {
            r.DrawRectangle(new Rect(new Vector2(x, 0f), new Vector2(100f, 100f)), White);
        }

        r.DrawText(null, "undo", 40f, new Rect(new Vector2(0f, -700f), new Vector2(300f, 60f)), White, TextAnchor.MiddleCenter);
    }

    // A row of square cells from x = first, step canvas units apart; the changed frame tints each.
    private static void Cells(IRenderer r, int count, float tint, float first = -500f, float step = 200f, float size = 100f)
    {
        r.DrawRectangle(new Rect(Vector2.Zero, new Vector2(1080f, 1920f)), new Color(0.1f, 0.2f, 0.3f, 1f));
        for (var i = 0; i < count; i++)
        {
            r.DrawRectangle(new Rect(new Vector2(first + (i * step), 0f), new Vector2(size, size)), new Color(tint, 0.5f, 0.5f, 1f));
        }
    }

    private static void Clipped(IRenderer r, float y)
    {
        Screen(r);
        r.PushClip(new Rect(new Vector2(0f, y), new Vector2(400f, 400f)));
        r.DrawRectangle(new Rect(Vector2.Zero, new Vector2(100f, 100f)), White);
        r.PopClip();
    }
}
