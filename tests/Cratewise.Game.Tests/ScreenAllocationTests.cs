/*
 * Measures garbage as the difference of the thread's allocated-bytes counter around a run of
 * frames, after an identical run has warmed everything up. StartAtSelection brings the game to the
 * level selection, with or without the real ads, and the tests go on from there, two of them into
 * level 52. Frames steps and draws, and AssertFramesAllocateNothing wraps it in the measurement
 * for the two steady-screen theories. The refused-move test takes its own measurement because it
 * also sends requests.
 */
using System.Numerics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

/// <summary>Steady frames of the real level selection and play screen make no garbage, idle or with the pointer moving.</summary>
public sealed class ScreenAllocationTests
{
    private const string Works = "UIRoot/WorksStation/";

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void SteadyFramesOfTheLevelSelectionAllocateNothing(bool pointerMoves, bool realAds)
    {
        using var host = StartAtSelection(realAds);
        // Makes sure the case measures what it claims: the banner is part of the drawn screen
        // exactly when the real ads run.
        Assert.Equal(realAds, ShowsBanner(host));

        var group = host.Find(Works + "PanelLevel/LevelGroup")!.Transform.WorldRect;
        AssertFramesAllocateNothing(host, pointerMoves, group.Center + new Vector2(-200f, 150f), group.Center + new Vector2(200f, -150f));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void SteadyFramesOfThePlayScreenOnTheLargestBoardAllocateNothing(bool pointerMoves, bool realAds)
    {
        using var host = StartAtSelection(realAds);
        var game = MenuGame.Play(host, 52);
        // Pins the board at 7 by 12, or 84 cells, so a changed level file cannot quietly shrink
        // what is measured.
        Assert.Equal((7, 12), (game.PlayingLevel!.xAxis, game.PlayingLevel.yAxis));
        var up = host.Find(PlayFixture.PanelPath + "/Controls/Up")!.Transform.WorldRect.Center;
        var restart = host.Find(PlayFixture.PanelPath + "/Controls/Restart")!.Transform.WorldRect.Center;
        Assert.Equal(realAds, ShowsBanner(host));
        AssertFramesAllocateNothing(host, pointerMoves, up, restart);
    }

    [Fact]
    public void RefusedMoveRequestsWithTheirNudgesAndRedrawsAllocateNothing()
    {
        using var host = StartAtSelection();
        var game = MenuGame.Play(host, 52);
        GameManager.Instance.IsOpenBtnSound = 0;
        var (px, py) = game.PlayerPosition;
        (int X, int Y)[] directions = [(0, 1), (0, -1), (1, 0), (-1, 0)];
        // Picks the first neighbour that is neither road nor end, so the move is refused; First
        // throws if all four sides are open. The position check after the measurement confirms
        // that the figure never left its cell.
        var (dx, dy) = directions.First(d => !IsOpen(game, px + d.X, py + d.Y));

        // Each request nudges the figure on the sliding layer and redraws the board (dead-crate marks included).
        void Requests()
        {
            for (var i = 0; i < 10; i++)
            {
                game.CheckMove(dx, dy);
                Frames(host, 12, null);
                game.RenderAllPictures();
            }
        }

        // The first round of ten requests, 120 frames in all, takes the one-time allocations; only
        // the second is counted.
        Requests();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Requests();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((px, py), game.PlayerPosition);
        Assert.Equal(0, allocated);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The bounds are tested first so that CellAt is not asked about a cell off the board; such a
    /// cell counts as closed.
    /// </summary>
    private static bool IsOpen(PanelGame game, int x, int y) =>
        x >= 0 && y >= 0 && x < game.PlayingLevel!.xAxis && y < game.PlayingLevel.yAxis && game.CellAt(x, y) is GridType.ROAD or GridType.END;

    /// <summary>
    /// Comparing with true turns the null of a missing TestAds object into "no banner".
    /// </summary>
    private static bool ShowsBanner(TestHost host) =>
        host.Find("TestAds")?.Transform.Children.Any(c => c.SceneObject.Name == "TestBanner" && c.SceneObject.ActiveSelf) == true;

    // A first run: sixty levels, the first one current. With the real ads the game starts at its loading
    // screen, which starts the ad framework over the simulated network, and the test banner shows.
    private static TestHost StartAtSelection(bool realAds = false)
    {
        var host = TestHost.Start(new TestHostOptions { RecordDrawCalls = false });
        if (realAds)
        {
            host.Restart("Loading");
            host.StepUntil(() => MenuGame.IsOpen(host, "PanelStart"), 60 * 20);
        }
        else
        {
            host.Restart("Enter");
            // Goes in after the restart and before the first step, so the recorder is in place
            // when the first frame runs.
            MenuAdRecorder.Install();
            host.Step();
        }

        host.Click(Works + "PanelStart/StartBtn");
        host.AdvanceRealSeconds(2);
        Assert.True(MenuGame.IsOpen(host, "PanelLevel"));
        return host;
    }

    // The pointer moves between two points over different buttons, so hover changes between them.
    private static void AssertFramesAllocateNothing(TestHost host, bool pointerMoves, Vector2 a, Vector2 b)
    {
        // Both snapshots are built before the counter is read, so moving the pointer costs the
        // measured frames nothing.
        InputSnapshot[] pointers = [new() { Pointer = a }, new() { Pointer = b }];
        host.Platform.Held = pointers[0];
        Frames(host, 60, pointerMoves ? pointers : null);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(host, 60, pointerMoves ? pointers : null);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A blank screen would allocate nothing too, so the draw count has to prove that a real
        // one was drawn.
        Assert.True(host.Platform.HeadlessRenderer.CallCount > 40, $"the screen drew only {host.Platform.HeadlessRenderer.CallCount} calls");
        Assert.Equal(0, allocated);
        Assert.Empty(host.Errors);
    }

    private static void Frames(TestHost host, int count, InputSnapshot[]? pointers)
    {
        for (var i = 0; i < count; i++)
        {
            if (pointers is not null)
            {
                // Even frames use the first point and odd frames the second; with null, the
                // pointer stays where the caller put it.
                host.Platform.Held = pointers[i % pointers.Length];
            }

            host.Step();
            host.Host.Draw();
        }
    }
}
