/*
 * Checks the play panel's hints and dead-crate marks, through game.Help and through HintService
 * directly where the timing of answers matters. The panel tests start a TestHost, load a small
 * text board, send keys, clicks or CheckMove calls, and step the host before reading the objects
 * under Help. A hint can arrive some steps after its request, so they wait until Shown is set.
 * Board text lists the top row first, while y counts up from the bottom row.
 */
using Cratewise.Engine.Input;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;
using Cratewise.Levels.Model;

namespace Cratewise.Game.Tests;

/// <summary>The help on the play panel as a player meets it: the hint's arrows and note, the dead-crate marks and their switch.</summary>
public sealed class PlayHelpTests
{
    private const string Help = PlayFixture.PanelPath + "/PlayHelp";

    /// <summary>
    /// The figure is on (1, 1), the crate on (2, 1) and the goal on (5, 1), so the shortest
    /// solution is three pushes to the right.
    /// </summary>
    private static readonly string[] Corridor = ["#######", "#@$  .#", "#######"];

    /// <summary>
    /// The figure is on (1, 1), the crate on (2, 2) and the goal on (1, 3). A crate pushed into
    /// column 4 can't be pushed off the right wall again, and that column has no goal.
    /// </summary>
    private static readonly string[] CornerRoom = ["######", "#.   #", "# $  #", "#@   #", "######"];

    [Fact]
    public void KeyHDrawsTheNextMoveOnTheFigureAndTheCrateUntilTheNextMoveAndLeavesTheCounterAlone()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, Corridor);

        host.PressKey(Key.H);
        host.StepUntil(() => game.Help.Shown is not null);

        Assert.Equal(HintKind.Move, game.Help.Shown!.Kind);
        var arrow = host.Get<Image>(Help + "/Marks/HintArrow")!;
        var crateArrow = host.Get<Image>(Help + "/Marks/HintCrateArrow")!;
        Assert.Equal("Sprite/HintRight", arrow.Sprite!.Path);
        Assert.Equal("Sprite/HintRight", crateArrow.Sprite!.Path);
        Assert.Equal(host.Find(PlayFixture.PanelPath + "/GameArea/Grid 1:1")!.Transform.LocalPosition, arrow.Transform.LocalPosition);
        Assert.Equal(host.Find(PlayFixture.PanelPath + "/GameArea/Grid 2:1")!.Transform.LocalPosition, crateArrow.Transform.LocalPosition);
        Assert.Equal("当前: 0步", PlayFixture.Counter(host));
        Assert.Equal(0, game.MoveCount);

        // A refused request is no move: the hint stays. A move takes it away.
        game.CheckMove(-1, 0);
        host.Step();
        Assert.NotNull(host.Find(Help + "/Marks/HintArrow"));
        host.PressKey(Key.D);
        host.Step();
        Assert.Null(game.Help.Shown);
        Assert.Null(host.Find(Help + "/Marks/HintArrow"));
        Assert.Null(host.Find(Help + "/Marks/HintCrateArrow"));

        // Following the hints wins the level in the computer's count.
        while (!game.IsWin)
        {
            host.Click(Help + "/HintBtn");
            host.StepUntil(() => game.Help.Shown is not null);
            var (dx, dy) = game.Help.Shown!.Step;
            game.CheckMove(dx, dy);
        }

        // The refused step left already recorded the start position, so the push by key D from the
        // same cell added no entry. Two hinted pushes, from (3, 1) to (5, 1), bring the count to 1
        // + 2 = 3.
        Assert.Equal(3, game.MoveCount);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ACrateOnADeadCellIsMarkedAtOnceAndTheMarkGoesOnUndo()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, CornerRoom);
        game.CheckMove(0, 1);
        game.CheckMove(1, 0);
        host.Step();
        Assert.Empty(game.Help.MarkedCrates);

        // This push takes the crate from (3, 2) to (4, 2). It can still slide up and down the wall
        // there, so the mark means that no goal can be reached, not that the crate is stuck.
        game.CheckMove(1, 0);
        host.Step();
        Assert.Equal([(4, 2)], game.Help.MarkedCrates);
        var mark = host.Get<Image>(Help + "/Marks/Dead 4:2")!;
        Assert.Equal("Sprite/DeadMark", mark.Sprite!.Path);
        Assert.Equal(host.Find(PlayFixture.PanelPath + "/GameArea/Grid 4:2")!.Transform.LocalPosition, mark.Transform.LocalPosition);

        // The mark never blocks a move: the crate goes on into the corner.
        game.CheckMove(0, -1);
        game.CheckMove(1, 0);
        game.CheckMove(0, 1);
        host.Step();
        // The figure went down to (3, 1), right to (4, 1) and then up, pushing the crate from (4,
        // 2) to (4, 3); the mark has to follow it.
        Assert.Equal([(4, 3)], game.Help.MarkedCrates);
        Assert.Null(host.Find(Help + "/Marks/Dead 4:2"));
        Assert.NotNull(host.Find(Help + "/Marks/Dead 4:3"));

        // Four undos out of six moves leave two, which puts the crate back on (3, 2), where the
        // goal is still within reach.
        for (var i = 0; i < 4; i++)
        {
            game.BackStep();
        }

        host.Step();
        Assert.Empty(game.Help.MarkedCrates);
        Assert.Null(host.Find(Help + "/Marks/Dead 4:2"));
        Assert.Null(host.Find(Help + "/Marks/Dead 4:3"));
    }

    [Fact]
    public void TheSettingsSwitchTurnsTheMarksOffAndIsKeptAsAPreference()
    {
        using var host = TestHost.Start();
        var game = CrateInTheCorner(host);

        WindowManager.Instance.Open<PanelMenu>();
        host.Step();
        var toggle = host.Get<Toggle>("UIRoot/WorksStation/PanelMenu/HelpBg/DeadCrateSwitch")!;
        Assert.True(toggle.IsOn);
        host.Click("UIRoot/WorksStation/PanelMenu/HelpBg/DeadCrateSwitch");
        host.Step();
        Assert.False(toggle.IsOn);
        // The fallback passed here is 1, so reading 0 shows that the switch really was stored.
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.DeadCrateWarnings, 1));
        Assert.Empty(game.Help.MarkedCrates);
        Assert.Null(host.Find(Help + "/Marks/Dead 4:2"));

        // Still off for the next board and the next menu.
        WindowManager.Instance.Close<PanelMenu>();
        // These moves push the crate from (4, 2) to (4, 3), another dead cell, so the empty list
        // below is due to the switch and not to the board.
        game.CheckMove(0, -1);
        game.CheckMove(1, 0);
        game.CheckMove(0, 1);
        host.Step();
        Assert.Empty(game.Help.MarkedCrates);
        WindowManager.Instance.Open<PanelMenu>();
        host.Step();
        Assert.False(host.Get<Toggle>("UIRoot/WorksStation/PanelMenu/HelpBg/DeadCrateSwitch")!.IsOn);
        host.Click("UIRoot/WorksStation/PanelMenu/HelpBg/DeadCrateSwitch");
        host.Step();
        Assert.Equal([(4, 3)], game.Help.MarkedCrates);
    }

    [Fact]
    public void FromALostPositionTheHintSaysSoAndOneButtonTakesTheUndosBack()
    {
        using var host = TestHost.Start();
        var game = CrateInTheCorner(host);
        var moves = game.MoveCount;

        host.PressKey(Key.H);
        host.StepUntil(() => game.Help.Shown is not null);
        Assert.Equal(HintKind.NoSolution, game.Help.Shown!.Kind);
        Assert.Equal(HelpTexts.NoSolution, host.Get<Text>(Help + "/HintNote/Text")!.Content);
        var undos = game.Help.Shown.Undos!.Value;
        Assert.Equal(HelpTexts.TakeUndos(undos), host.Get<Text>(Help + "/HintNote/UndoBtn/Text")!.Content);
        Assert.Null(host.Find(Help + "/Marks/HintArrow"));

        host.Click(Help + "/HintNote/UndoBtn");
        host.Step();
        // The count must fall by the very number the button named. One undo is enough to bring the
        // crate back to (3, 2), from where the goal can be reached.
        Assert.Equal(moves - undos, game.MoveCount);
        Assert.Empty(game.Help.MarkedCrates);
        Assert.False(host.Find(Help + "/HintNote")!.ActiveSelf);

        host.PressKey(Key.H);
        host.StepUntil(() => game.Help.Shown is not null);
        Assert.Equal(HintKind.Move, game.Help.Shown!.Kind);
    }

    [Fact]
    public void AnswersForAChangedBoardOrAnOlderRequestAreDropped()
    {
        using var host = TestHost.Start();
        var start = Cratewise.Levels.Text.TextLevelFormat.ParseSingle(string.Join('\n', Corridor));
        var dead = new DeadCrates(start);
        var service = new HintService();
        var board = new BoardPlay(start);
        var answers = new List<(int Request, HintAnswer Answer)>();

        // Moved before the answer came back.
        service.Request(board, start, dead, a => answers.Add((1, a)));
        // The move changes the board while its request is open, so the answer no longer fits; the
        // service must drop it and still become free.
        board.Move(1, 0);
        host.Step(3);
        Assert.Empty(answers);
        Assert.False(service.Busy);

        // A newer request replaces an older one; a cancelled one never answers.
        service = new HintService();
        board = new BoardPlay(start);
        service.Request(board, start, dead, a => answers.Add((2, a)));
        service.Request(board, start, dead, a => answers.Add((3, a)));
        host.Step(3);
        Assert.Equal([3], answers.Select(a => a.Request));
        Assert.Equal(((1, 0), true), (answers[0].Answer.Step, answers[0].Answer.Pushes));

        // With the crate on (3, 1) and the figure on (1, 1), this position is not on the
        // corridor's solution. It can't be answered at once from there, so the request is still
        // open when Cancel comes.
        var other = new BoardPlay(Cratewise.Levels.Text.TextLevelFormat.ParseSingle("#######\n#@ $ .#\n#######"));
        service.Request(other, start, dead, a => answers.Add((4, a)));
        service.Cancel();
        host.Step(3);
        Assert.Equal([3], answers.Select(a => a.Request));

        // A position on a known optimal solution is answered at once.
        board.Move(1, 0);
        service.Request(board, start, dead, a => answers.Add((5, a)));
        // No step lies between the request and this check, so answer 5 has to come from within
        // Request itself.
        Assert.Equal([3, 5], answers.Select(a => a.Request));
        Assert.Equal((1, 0), answers[1].Answer.Step);
    }

    [Fact]
    public void LeavingThePanelWhileAHintRunsDropsItsAnswer()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, Corridor);
        game.Help.RequestHint();
        WindowManager.Instance.Close<PanelGame>();
        host.Step(3);
        Assert.Null(game.Help.Shown);
        Assert.Empty(host.Errors);

        var again = WindowManager.Instance.Open<PanelGame>()!;
        again.Load(1);
        host.StepUntil(() => again.PlayingLevel is not null);
        again.Help.RequestHint();
        // Loading the same level again has to drop the open request too, even though the new board
        // looks just like the old one.
        again.Load(1);
        host.StepUntil(() => again.PlayingLevel is not null);
        host.Step(2);
        Assert.Null(again.Help.Shown);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void PositionsRebuiltFromTheHistoryAreThePositionsUndoRestores()
    {
        var start = Cratewise.Levels.Text.TextLevelFormat.ParseSingle(string.Join('\n', CornerRoom));
        var board = new BoardPlay(start);
        var seen = new List<Board>();
        foreach (var (dx, dy) in new[] { (0, 1), (1, 0), (1, 0), (0, -1), (1, 0) })
        {
            seen.Add(board.ToBoard());
            // Recording comes before the move, as does the copy in seen, so both lists hold the
            // positions before the five moves and neither holds the final one.
            board.RecordingMove();
            board.Move(dx, dy);
        }

        Assert.Equal(seen, HintService.Positions(start, board.History));
    }

    // The corner room's crate pushed where it can never leave: its mark is up.
    private static PanelGame CrateInTheCorner(TestHost host)
    {
        // Up to (1, 2), then two pushes right: the crate goes from (2, 2) to (4, 2) in three
        // recorded moves.
        var game = PlayFixture.Play(host, 1, CornerRoom);
        game.CheckMove(0, 1);
        game.CheckMove(1, 0);
        game.CheckMove(1, 0);
        host.Step();
        Assert.NotEmpty(game.Help.MarkedCrates);
        return game;
    }
}
