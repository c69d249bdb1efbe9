/*
 * Checks that keys and on-screen buttons reach the play panel as moves, undos, restarts and the
 * menu. Keys are read by a coroutine listed under "PcController", which a win silences, a restart
 * brings back and closing the panel ends. Buttons are clicked through the host or, where another
 * panel covers them, have their handlers invoked directly. Results are read from the player's cell
 * and the move count.
 */
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class PlayControlsTests
{
    private const string Controls = PlayFixture.PanelPath + "/Controls/";

    [Theory]
    [InlineData(Key.W, 0, 1)]
    [InlineData(Key.UpArrow, 0, 1)]
    [InlineData(Key.S, 0, -1)]
    [InlineData(Key.DownArrow, 0, -1)]
    [InlineData(Key.D, 1, 0)]
    [InlineData(Key.RightArrow, 1, 0)]
    [InlineData(Key.A, -1, 0)]
    [InlineData(Key.LeftArrow, -1, 0)]
    public void EachDirectionKeyMakesItsRequest(Key key, int dx, int dy)
    {
        using var host = TestHost.Start();
        // The player starts in the middle of a 3 by 3 board with the box in the corner (2, 0), so
        // a step in each of the four directions is free and pushes nothing.
        var game = PlayFixture.Play(host, 1, "   ", " @ ", "  $");

        PlayFixture.PressKeys(host, key);

        Assert.Equal((1 + dx, 1 + dy), game.PlayerPosition);
    }

    [Theory]
    [InlineData("Up", 0, 1)]
    [InlineData("Down", 0, -1)]
    [InlineData("Right", 1, 0)]
    [InlineData("Left", -1, 0)]
    public void EachArrowButtonMakesItsRequest(string button, int dx, int dy)
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "   ", " @ ", "  $");

        host.Click(Controls + button);

        Assert.Equal((1 + dx, 1 + dy), game.PlayerPosition);
    }

    [Fact]
    public void KeysOfSeveralRowsInOneFrameEachRequestInTableOrderAndOneRowRequestsOnce()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "   $", "    ", "  @ ");

        // Up first, then left: from (2, 0) to (2, 1), then (1, 1).
        PlayFixture.PressKeys(host, Key.LeftArrow, Key.UpArrow);
        Assert.Equal((1, 1), game.PlayerPosition);
        Assert.Equal(2, game.MoveCount);

        // W and the up arrow belong to one row, so together they make one step, from (1, 1) to (1,
        // 2), and the count becomes 3.
        PlayFixture.PressKeys(host, Key.W, Key.UpArrow);
        Assert.Equal((1, 2), game.PlayerPosition);

        // The three undo keys also share a row. One undo leaves 2 moves, where three would have
        // left none.
        PlayFixture.PressKeys(host, Key.Backspace, Key.Space, Key.Escape);
        Assert.Equal((1, 1), game.PlayerPosition);
        Assert.Equal(2, game.MoveCount);
    }

    [Fact]
    public void HoldingAKeyMovesOnce()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@    $");
        // The same snapshot is queued for 20 frames with no release between them, so D counts as
        // pressed once. The two further steps run past the end of the queue.
        var held = new InputSnapshot { Keys = new HashSet<Key> { Key.D } };

        for (var i = 0; i < 20; i++)
        {
            host.Platform.Queued.Enqueue(held);
        }

        host.Step(22);

        Assert.Equal((1, 0), game.PlayerPosition);
    }

    [Fact]
    public void AfterAWinByKeyTheKeysAreDeadTheButtonsWorkAndRestartBringsTheKeysBack()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#@$. ");

        PlayFixture.PressKeys(host, Key.D);
        Assert.True(game.IsWin);
        // Either key would have put the player back on (1, 0) if it were still read.
        PlayFixture.PressKeys(host, Key.A);
        PlayFixture.PressKeys(host, Key.Backspace);
        Assert.Equal((2, 0), game.PlayerPosition);

        // The win panel covers the buttons now; they are still bound.
        Press("LastStep");
        Assert.Equal((1, 0), game.PlayerPosition);
        // The undo moves the player back but does not withdraw the win.
        Assert.True(game.IsWin);

        Press("Restart");
        host.StepUntil(() => game.PlayingLevel is not null);
        Assert.False(game.IsWin);
        Assert.Equal("当前: 0步", PlayFixture.Counter(host));
        PlayFixture.PressKeys(host, Key.D);
        Assert.Equal((2, 0), game.PlayerPosition);
        // A restart must not leave a second keyboard routine running beside the first, since both
        // would read the same key press.
        Assert.Single(CoroutinesController.Instance.GetListByName("PcController")!);
    }

    /// <summary>
    /// Calls the button's handler directly, with no pointer involved, so a covering panel cannot
    /// stop it. The game panel must be open.
    /// </summary>
    private static void Press(string button) =>
        SceneObjectButton(Controls + button).OnClick.Invoke();

    /// <summary>
    /// Find searches from the panel's own transform, so the panel's path and the slash after it are
    /// cut off: PanelPath + "/Controls/Restart" becomes "Controls/Restart".
    /// </summary>
    private static Cratewise.Engine.UI.Button SceneObjectButton(string path) =>
        WindowManager.Instance.Get<PanelGame>()!.GetTransform()!.Find(path[(PlayFixture.PanelPath.Length + 1)..])!.SceneObject.GetComponent<Cratewise.Engine.UI.Button>()!;

    [Fact]
    public void UndoAndMenuButtons()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#@ $");
        // Steps from (1, 0) to (2, 0), so the undo has a move to take back and does not ask for
        // the level again.
        game.CheckMove(1, 0);

        host.Click(Controls + "LastStep");
        Assert.Equal((1, 0), game.PlayerPosition);
        Assert.Equal(0, game.MoveCount);

        host.Click(PlayFixture.PanelPath + "/MenuBtn");
        Assert.NotNull(WindowManager.Instance.Get<PanelMenu>());
        // The menu opens over the game panel, which stays open as the same instance.
        Assert.Same(game, WindowManager.Instance.Get<PanelGame>());
    }

    [Fact]
    public void TheKeyboardRoutineOfAClosedPanelDoesNothing()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@  $");
        // Taken before the panel closes, so the routine can still be examined afterwards.
        var routine = CoroutinesController.Instance.GetListByName("PcController")![0];

        WindowManager.Instance.Close<PanelGame>();
        // PressKeys also steps two frames, which gives the routine the chance to notice the closed
        // panel and end.
        PlayFixture.PressKeys(host, Key.D);

        Assert.Equal((0, 0), game.PlayerPosition);
        Assert.Equal(0, game.MoveCount);
        Assert.True(routine.IsDone);
    }
}
