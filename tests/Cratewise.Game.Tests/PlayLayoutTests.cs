/*
 * Builds a board of 120 cells on the play screen and again in the preview, then compares world
 * rectangles to prove that everything fits and nothing lies over something else. Both tests start
 * a host, put the board in as level 1, run frames until the cells exist and then read positions
 * from the scene. Coordinates grow upward and to the right, so one thing lies above another when
 * its Bottom is greater than the other's Top.
 */
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

/// <summary>The largest board the shipped levels need (10 × 12) fits each screen beside everything else on it.</summary>
public sealed class PlayLayoutTests
{
    // The canvas is 1080 × 1920 around (0, 0); a standard banner takes 150 units at the bottom.
    private const float CanvasBottom = -960f;
    /// <summary>
    /// -960 + 150 = -810: no button may reach below this height.
    /// </summary>
    private const float BannerTop = CanvasBottom + 150f;

    /// <summary>
    /// Twelve rows of ten characters. The last row, with the player and a crate at its two ends, is
    /// 1 + 8 + 1 = 10 wide like the others, which gives the 120 cells the tests count.
    /// </summary>
    private static readonly string[] LargestBoard = [.. Enumerable.Range(0, 12).Select(r => r == 11 ? "@" + new string(' ', 8) + "$" : new string(' ', 10))];

    [Fact]
    public void ThePlayScreenFitsTheLargestBoardBetweenTheCountersAndTheControlsAboveTheBanner()
    {
        using var host = TestHost.Start();
        PlayFixture.Play(host, 1, LargestBoard);
        host.Step();
        var panel = host.Find(PlayFixture.PanelPath)!;
        var frame = Rect(panel, "Frame");
        var cells = host.Find(PlayFixture.PanelPath + "/GameArea")!.Transform.Children.Select(c => c.WorldRect).ToArray();
        // The board takes the mouse as one button of its own, over the frame; the others are the on-screen controls.
        var buttons = panel.GetComponentsInChildren<Button>(includeInactive: true).Where(b => b.SceneObject.Name != "GameArea").Select(b => b.Transform.WorldRect).ToArray();
        var controlsTop = panel.Transform.Find("Controls")!.Children.Max(c => c.WorldRect.Top);

        Assert.Equal(120, cells.Length);
        Assert.All(cells, c => Assert.True(Inside(c, frame), $"cell {c} outside the frame {frame}"));
        Assert.True(frame.Left >= -540 && frame.Right <= 540, $"frame {frame} wider than the canvas");
        Assert.True(frame.Top < Rect(panel, "Counters").Bottom, "the board covers the counters");
        Assert.True(frame.Bottom > controlsTop, "the board covers the controls");
        // The controls, the menu, the hint and the offer to continue an unfinished play.
        Assert.Equal(11, buttons.Length);
        Assert.All(buttons, b => Assert.True(b.Bottom >= BannerTop && b.Top <= 960 && b.Left >= -540 && b.Right <= 540, $"button {b} off the screen or over the banner"));
        // A button of positive size overlaps itself, so exactly one match means that no other
        // button covers part of it.
        Assert.All(buttons, b => Assert.Single(buttons, o => Overlap(b, o)));
        Assert.True(Rect(panel, "LevelTilte").Bottom > Rect(panel, "Counters").Top);
    }

    [Fact]
    public void ThePreviewFitsThePictureOfTheLargestBoardInsideItsPanelAboveTheButtons()
    {
        using var host = TestHost.Start();
        PlayFixture.Write(host, PlayFixture.Level(1, 80, LargestBoard));
        PlayFixture.FreshProgress();
        var preview = WindowManager.Instance.Open<PanelPreview>()!;
        preview.BuildPreview(1);
        // BuildPreview only starts the read; ShownLevel stays null until the file has arrived, and
        // before that there are no cells of this level to measure.
        host.StepUntil(() => preview.ShownLevel is not null);
        host.Step();
        var panel = host.Find("UIRoot/WorksStation/PanelPreview")!;
        var frame = Rect(panel, "Frame");
        var card = Rect(panel, "Panel");
        var cells = panel.Transform.Find("GameArea")!.Children.Select(c => c.WorldRect).ToArray();
        // The board takes the mouse as one button of its own, over the frame; the others are the on-screen controls.
        var buttons = panel.GetComponentsInChildren<Button>(includeInactive: true).Where(b => b.SceneObject.Name != "GameArea").Select(b => b.Transform.WorldRect).ToArray();

        Assert.Equal(120, cells.Length);
        Assert.All(cells, c => Assert.True(Inside(c, frame), $"cell {c} outside the frame {frame}"));
        Assert.True(Inside(frame, card), $"picture {frame} outside the panel {card}");
        // The lower of the two bottoms is the limit, since the labels may sit at different
        // heights.
        Assert.True(frame.Top < Math.Min(Rect(panel, "BestCount").Bottom, Rect(panel, "Rank").Bottom), "the picture covers the best count or the rank");
        Assert.True(frame.Bottom > panel.Transform.Find("Buttons")!.Children.Max(c => c.WorldRect.Top), "the picture covers the buttons");
        Assert.True(card.Bottom >= BannerTop, "the panel reaches into the banner");
        Assert.All(buttons, b => Assert.Single(buttons, o => Overlap(b, o)));
    }

    private static Rect Rect(SceneObject panel, string path) => panel.Transform.Find(path)!.WorldRect;

    /// <summary>
    /// Allows 0.01 units of float rounding, so an edge exactly on the outer edge still counts as
    /// inside.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.Left >= outer.Left - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom >= outer.Bottom - 0.01f && inner.Top <= outer.Top + 0.01f;

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top;
}
