/*
 * Checks the solution player from its button in the preview to its closing. OpenPreview writes a
 * progress file, opens the panels and waits for level 1; the tests then step frames until the
 * offer has had time to appear, and click it. PanelSolution plays on its own board, so the
 * progress in memory and on disk is compared before and after. The same controls are driven by
 * mouse, keys and pad.
 */
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;
using Cratewise.Levels.Solving;

namespace Cratewise.Game.Tests;

/// <summary>"Watch the solution" from the preview: offered for passed and skipped levels, played on a copy, touching nothing.</summary>
public sealed class SolutionPlayerTests
{
    private const string Works = "UIRoot/WorksStation/";
    private const string Watch = Works + "PanelPreview/Buttons/WatchBtn";
    private const string Player = Works + "PanelSolution/";

    [Theory]
    [InlineData(LevelState.Passed, true)]
    [InlineData(LevelState.Escaped, true)]
    [InlineData(LevelState.Current, false)]
    public void TheOfferIsMadeForPassedAndSkippedLevelsOnly(int state, bool offered)
    {
        using var host = TestHost.Start();
        var preview = OpenPreview(host, state);
        // A fixed number of frames, since in the refused case there is no change to wait for.
        host.Step(3);
        Assert.Equal(offered, host.Find(Watch)!.ActiveSelf);
        Assert.Equal(offered, preview.SolutionOffer.Offered is not null);

        // Paging to another level takes the offer away until that level's own solution is there.
        preview.BuildPreview(2);
        // No frame has run since BuildPreview, so the call itself must withdraw the old offer.
        Assert.False(host.Find(Watch)!.ActiveSelf);
        host.StepUntil(() => preview.ShownLevel is not null);
        host.Step(3);
        // OpenPreview gives level 2 the state 2, so it gets no offer even once it is loaded.
        Assert.False(host.Find(Watch)!.ActiveSelf);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheSolutionPlaysOnACopyWithPauseStepAndFasterAndTouchesNoProgress()
    {
        using var host = TestHost.Start();
        var preview = OpenPreview(host, LevelState.Passed);
        host.StepUntil(() => host.Find(Watch)!.ActiveSelf);
        var progressBefore = File.ReadAllText(ProgressPath(host));
        var stateBefore = GameRecords.ToJson(GameManager.Instance.PlayerInfo!);

        host.Click(Watch);
        var player = WindowManager.Instance.Get<PanelSolution>()!;
        // Solved before the first move is played, because the player's moves change this board and
        // a later search would start from a position further on.
        var expected = new MoveSolver(player.Board!.ToBoard()).Solve().Moves;
        Assert.Equal(expected, player.Solution.Length);
        Assert.True(player.Playing);
        Assert.Equal(HelpTexts.SolutionStep(0, expected), host.Get<Text>(Player + "StepText")!.Content);

        // Long enough for the first move at the starting speed and too short for a second.
        host.AdvanceSeconds(0.45);
        Assert.Equal(1, player.Played);

        host.Click(Player + "Controls/PlayBtn");
        Assert.False(player.Playing);
        // Paused time must not count: two seconds would otherwise play several more moves.
        host.AdvanceSeconds(2);
        Assert.Equal(1, player.Played);
        Assert.Equal("Skin/IconPlay", host.Get<Image>(Player + "Controls/PlayBtn")!.Sprite!.Path);

        // Stepping works while paused and plays exactly one move.
        host.Click(Player + "Controls/StepBtn");
        Assert.Equal(2, player.Played);
        Assert.Equal(HelpTexts.SolutionStep(2, expected), host.Get<Text>(Player + "StepText")!.Content);

        host.Click(Player + "Controls/FasterBtn");
        host.Click(Player + "Controls/FasterBtn");
        Assert.Equal(4, player.Speed);
        Assert.Equal(HelpTexts.SolutionSpeed(4), host.Get<Text>(Player + "SpeedText")!.Content);
        host.Click(Player + "Controls/PlayBtn");
        // Allows a tenth of a second per move at speed 4 plus one second to spare, so a solution
        // of 30 moves gets 4 seconds.
        host.AdvanceSeconds(0.1 * expected + 1);
        Assert.Equal(expected, player.Played);
        Assert.True(player.Board!.IsWon);
        Assert.Equal(HelpTexts.SolutionDone, host.Get<Text>(Player + "StepText")!.Content);

        // Nothing of the game moved: no play panel, no win, the same progress in memory and on disk.
        Assert.Null(host.Find(Works + "PanelGame"));
        Assert.Null(host.Find(Works + "PanelWin"));
        Assert.Equal(stateBefore, GameRecords.ToJson(GameManager.Instance.PlayerInfo!));
        host.Click(Player + "CloseBtn");
        host.Step();
        Assert.Null(host.Find(Works + "PanelSolution"));
        Assert.True(preview.ShownLevel is not null);
        // Compared only after the close, so a save made while closing would be caught too.
        Assert.Equal(progressBefore, File.ReadAllText(ProgressPath(host)));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The pad row passes Key.None because Press ignores the key when pad is true; the pad closes
    /// with B.
    /// </summary>
    [Theory]
    [InlineData(false, Key.Escape)]
    [InlineData(false, Key.Backspace)]
    [InlineData(true, Key.None)]
    public void KeysAndThePadDriveThePlayerAndItsCloseLeavesThePreviewOpen(bool pad, Key close)
    {
        using var host = TestHost.Start();
        var preview = OpenPreview(host, LevelState.Passed);
        host.StepUntil(() => host.Find(Watch)!.ActiveSelf);
        host.Click(Watch);
        var player = WindowManager.Instance.Get<PanelSolution>()!;
        host.Step();

        void Press(Key key, GamePadButton button)
        {
            if (pad)
            {
                host.PressPad(button);
            }
            else
            {
                PlayFixture.PressKeys(host, key);
            }
        }

        Press(Key.Space, GamePadButton.A);
        Assert.False(player.Playing);
        // Taken after the pause, when the count stands still; a move may already have been played
        // by then, so 0 cannot be assumed.
        var played = player.Played;
        Press(Key.RightArrow, GamePadButton.DPadRight);
        Assert.Equal(played + 1, player.Played);
        // Two steps up reach 4 and one step down returns to 2.
        Press(Key.Plus, GamePadButton.RightShoulder);
        Press(Key.Plus, GamePadButton.RightShoulder);
        Press(Key.Minus, GamePadButton.LeftShoulder);
        Assert.Equal(2, player.Speed);
        Assert.Equal(HelpTexts.SolutionSpeed(2), host.Get<Text>(Player + "SpeedText")!.Content);
        Press(Key.Space, GamePadButton.A);
        Assert.True(player.Playing);

        Press(close, GamePadButton.B);
        host.Step();
        Assert.Null(host.Find(Works + "PanelSolution"));
        Assert.True(MenuGame.IsOpen(host, "PanelPreview"));
        // Closing must take away only the player: the preview is the same instance, not one opened
        // again.
        Assert.Same(preview, WindowManager.Instance.Get<PanelPreview>());
    }

    /// <summary>
    /// The level is marked as passed, which would normally bring the offer, so only the missing
    /// solution can keep the button hidden. The level file has to be written before OpenPreview
    /// loads it.
    /// </summary>
    [Fact]
    public void ALevelTheSolverCannotSolveWithinItsCapHasNoSolutionToWatch()
    {
        using var host = TestHost.Start();

        // The crate is in a corner from the start: there is no solution at all.
        PlayFixture.Write(host, PlayFixture.Level(1, 9, "#####", "#$ .#", "# @ #", "#####"));
        OpenPreview(host, LevelState.Passed);
        host.Step(3);
        Assert.False(host.Find(Watch)!.ActiveSelf);
    }

    /// <summary>
    /// Writes progress for 60 levels and returns once level 1 is shown. Level 1 gets the given
    /// state, with a count of 7 if passed and 0 otherwise; level 2 gets state 2 and the rest 4. The
    /// file is written before the panels open, so they never start without it.
    /// </summary>
    private static PanelPreview OpenPreview(TestHost host, int firstLevelState)
    {
        var info = new PlayerInfo();
        for (var i = 1; i <= 60; i++)
        {
            info.levelDatas.Add(new LevelData(i, i == 1 && firstLevelState == LevelState.Passed ? 7 : 0, i == 1 ? firstLevelState : i == 2 ? 2 : 4));
        }

        File.WriteAllText(ProgressPath(host), GameRecords.ToJson(info));
        WindowManager.Instance.Open<PanelLevel>();
        var preview = WindowManager.Instance.Open<PanelPreview>()!;
        preview.BuildPreview(1);
        host.StepUntil(() => preview.ShownLevel is not null);
        return preview;
    }

    private static string ProgressPath(TestHost host) => Path.Combine(host.UserDataDirectory, "PlayerInfo.json");
}
