/*
 * Plays small boards through the pointer and checks where the figure and the crates end up, how
 * many moves were counted and which marks are shown. A click on a free cell asks for a walk; a
 * click on a crate chooses it, and the next click on another cell asks for a push there. The
 * walker makes the moves over later frames, so the tests wait until neither a walk nor a search is
 * running. Boards are written top row first while cells count y from the bottom, so the last
 * string is y = 0.
 */
using System.Globalization;
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

/// <summary>Walking and pushing by clicks on the board, and the mark of the cell under the pointer.</summary>
public sealed class PlayMouseTests
{
    /// <summary>
    /// Cells are scene objects named by their coordinates: (3, 2) becomes "Grid 3:2" under the game
    /// area.
    /// </summary>
    private static string Cell(int x, int y) =>
        PlayFixture.PanelPath + "/GameArea/Grid " + x.ToString(CultureInfo.InvariantCulture) + ":" + y.ToString(CultureInfo.InvariantCulture);

    private static BoardPointer Pointer(TestHost host) => host.Get<BoardPointer>(PlayFixture.PanelPath)!;

    /// <summary>Steps until the walk (at the pace of the slides) and any push search are over.</summary>
    private static void Walked(TestHost host) =>
        host.StepUntil(() => !Pointer(host).Walker.IsWalking && !Pointer(host).IsSearching, 600);

    [Fact]
    public void AClickWalksAShortestPathOneCountedAndSoundedRequestPerFrame()
    {
        using var host = TestHost.Start();
        GameManager.Instance.IsOpenBtnSound = 1;
        var game = PlayFixture.Play(host, 1, "    .", " ##  ", "@#   ", "   $ ");
        // Counted after the level is open, so only sounds from the click onward enter the
        // difference.
        var sounds = host.Platform.HeadlessAudio.Played.Count;

        host.Click(Cell(3, 2));
        // The first entry is taken before the loop runs a frame, so a jump of two steps in that
        // first frame would show too.
        var counts = new List<int> { game.MoveCount };
        for (var i = 0; i < 200 && Pointer(host).Walker.IsWalking; i++)
        {
            host.Step();
            counts.Add(game.MoveCount);
        }

        // Around the wall from (0, 1) to (3, 2) takes six steps, over it or under it.
        Assert.Equal((3, 2), game.PlayerPosition);
        Assert.Equal(6, game.MoveCount);
        Assert.Equal("当前: 6步", PlayFixture.Counter(host));
        Assert.Equal(counts.Distinct().Order(), counts.Distinct());
        Assert.True(counts.Zip(counts.Skip(1)).All(p => p.Second - p.First <= 1), "more than one step in a frame: " + string.Join(",", counts));
        Assert.Equal(6, host.Platform.HeadlessAudio.Played.Count - sounds);

        // Each step is its own undo entry.
        PlayFixture.PressKeys(host, Key.Backspace);
        Assert.Equal(5, game.MoveCount);
        // The last cell before (3, 2) is (3, 3) or (3, 1), depending on the route, so only the
        // distance of one is checked.
        Assert.Equal(1, Math.Abs(game.PlayerPosition.X - 3) + Math.Abs(game.PlayerPosition.Y - 2));
    }

    [Fact]
    public void AnUnreachableCellOrAWallGivesOnlyAShortRefusal()
    {
        using var host = TestHost.Start();
        GameManager.Instance.IsOpenBtnSound = 1;
        // The wall at x = 2 runs through all three rows, so nothing to the right of it can be
        // reached from (0, 2).
        var game = PlayFixture.Play(host, 1, "@ # .", "  #  ", "  #$ ");
        var sounds = host.Platform.HeadlessAudio.Played.Count;

        host.Click(Cell(4, 1));
        Assert.Equal((4, 1), Pointer(host).RefusedCell);
        host.Click(Cell(2, 1));
        host.Step(3);

        Assert.Equal(((0, 2), 0), (game.PlayerPosition, game.MoveCount));
        Assert.Equal(sounds, host.Platform.HeadlessAudio.Played.Count);
        Assert.True(host.Find(PlayFixture.PanelPath + "/GameArea/RefusalMark")!.ActiveSelf);
        Assert.Equal(HelpTexts.CannotWalkThere, host.Get<Text>(PlayFixture.PanelPath + "/PlayHelp/HintNote/Text")!.Content);
        // The mark must be gone after half a second, and the hint after two seconds in all.
        host.AdvanceRealSeconds(0.5);
        Assert.Null(Pointer(host).RefusedCell);
        Assert.False(host.Find(PlayFixture.PanelPath + "/GameArea/RefusalMark")!.ActiveSelf);
        host.AdvanceRealSeconds(1.5);
        Assert.False(host.Find(PlayFixture.PanelPath + "/PlayHelp/HintNote")!.ActiveSelf);
    }

    [Fact]
    public void AnImpossiblePushFlashesTheCellAndSaysWhyAndAWallGetsNoHoverMark()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#   ", "@$ .", "#   ");

        // The crate cannot go left: the figure stands there and a wall is behind it.
        host.Click(Cell(1, 1));
        host.Click(Cell(0, 0));
        host.Step(3);
        Assert.Equal(((0, 1), 0), (game.PlayerPosition, game.MoveCount));
        Assert.Equal((0, 0), Pointer(host).RefusedCell);
        Assert.True(host.Find(PlayFixture.PanelPath + "/PlayHelp/HintNote")!.ActiveSelf);
        Assert.Equal(HelpTexts.CannotPushThere, host.Get<Text>(PlayFixture.PanelPath + "/PlayHelp/HintNote/Text")!.Content);

        // (0, 2) is a wall and (2, 2) is floor, so only the second gets a hover mark.
        host.PointAt(host.Find(Cell(0, 2))!.Transform.WorldRect.Center);
        host.Step();
        Assert.Null(Pointer(host).HoveredCell);
        host.PointAt(host.Find(Cell(2, 2))!.Transform.WorldRect.Center);
        host.Step();
        Assert.Equal((2, 2), Pointer(host).HoveredCell);
    }

    [Fact]
    public void ACrateThenACellPushesItThereWithTheFewestMovesAndTheChosenCrateIsMarkedUntilThen()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "      ", "@ $  .", "      ");

        host.Click(Cell(2, 1));
        Assert.Equal((2, 1), Pointer(host).ChosenCrate);
        var mark = host.Find(PlayFixture.PanelPath + "/GameArea/ChosenMark")!;
        Assert.True(mark.ActiveSelf);
        Assert.Equal(host.Find(Cell(2, 1))!.Transform.WorldRect.Center, mark.Transform.WorldRect.Center);

        // To push it left the figure walks round it: up, right three times, down, then one push.
        host.Click(Cell(1, 1));
        Walked(host);
        Assert.Equal(GridType.BOX, game.CellAt(1, 1));
        Assert.Equal(((2, 1), 6), (game.PlayerPosition, game.MoveCount));
        Assert.Null(Pointer(host).ChosenCrate);
        Assert.False(mark.ActiveSelf);

        host.Click(Cell(1, 1));
        host.Click(Cell(5, 1));
        Walked(host);
        Assert.True(game.IsWin);
        // Six moves from the first push, four to walk round from (2, 1) to (0, 1), then four
        // pushes from x = 1 to x = 5: 14 in all.
        Assert.Equal(6 + 4 + 4, game.MoveCount);
    }

    [Fact]
    public void ACrateWithNoWayToTheCellIsRefusedAndAClickOnTheCrateAgainLetsItGo()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#####", "#@$ #", "#  .#", "#####");

        // Along the top wall the crate can only go sideways.
        host.Click(Cell(2, 2));
        // To reach (1, 1) the crate would have to go down, which needs the figure at (2, 3),
        // inside the wall.
        host.Click(Cell(1, 1));
        host.Step(4);
        Assert.Equal(((1, 2), 0), (game.PlayerPosition, game.MoveCount));
        Assert.Equal((1, 1), Pointer(host).RefusedCell);
        Assert.Null(Pointer(host).ChosenCrate);

        host.Click(Cell(2, 2));
        host.Click(Cell(2, 2));
        Assert.Null(Pointer(host).ChosenCrate);
        // With the crate let go, this click is a plain walk of one step down. Were the crate still
        // chosen, the push would be refused and the figure would stay at (1, 2).
        host.Click(Cell(1, 1));
        host.Step(3);
        Assert.Equal((1, 1), game.PlayerPosition);
    }

    [Fact]
    public void OnALargeBoardThePushIsSearchedOffTheMainThreadAndANewClickOrAMoveDropsTheAnswer()
    {
        using var host = TestHost.Start();
        // Row 10 of 12 is y = 1: the figure at x = 0, the crate at x = 2 and the target at x = 9.
        // The pushes below aim at x = 8, one short of the target, so the level is not won on the
        // way.
        var rows = Enumerable.Range(0, 12).Select(r => r == 10 ? "@ $" + new string(' ', 6) + "." : new string(' ', 10)).ToArray();
        var game = PlayFixture.Play(host, 1, rows);
        // Guards the premise: 120 cells must exceed the limit, or the checks below would prove
        // nothing about a search off the main thread.
        Assert.True(game.Board!.Width * game.Board.Height > BoardPointer.OffThreadCells);
        var pointer = Pointer(host);

        // A new click while the search runs: the walk it asks for is made, the push is not.
        pointer.ClickCell(2, 1);
        // No frame runs between these calls, so the search is still open when the third click
        // comes.
        pointer.ClickCell(8, 1);
        Assert.True(pointer.IsSearching);
        pointer.ClickCell(0, 5);
        Assert.False(pointer.IsSearching);
        Assert.True(pointer.Walker.IsWalking, "no walk");
        Walked(host);
        Assert.Equal((0, 5), game.PlayerPosition);
        Assert.Equal(GridType.BOX, game.CellAt(2, 1));

        // A key move while the search runs: the answer belongs to the old position and is dropped.
        pointer.ClickCell(2, 1);
        pointer.ClickCell(8, 1);
        // One step up from (0, 5) makes a plan that starts there wrong, hence the expected (0, 6)
        // with the crate unmoved.
        game.CheckMove(0, 1);
        host.Step(3);
        Walked(host);
        Assert.Equal((0, 6), game.PlayerPosition);
        Assert.Equal(GridType.BOX, game.CellAt(2, 1));

        // Left alone, the search answers and the crate goes to the cell.
        pointer.ClickCell(2, 1);
        pointer.ClickCell(8, 1);
        host.StepUntil(() => !pointer.IsSearching && !pointer.Walker.IsWalking);
        Assert.Equal(GridType.BOX, game.CellAt(8, 1));
    }

    [Fact]
    public void TheCellUnderThePointerIsMarkedAndTheMarkGoesWhenThePointerLeavesTheWindow()
    {
        using var host = TestHost.Start();
        PlayFixture.Play(host, 1, "@  ", "   ", " $.");
        var pointer = Pointer(host);
        var target = host.Find(Cell(2, 1))!.Transform.WorldRect.Center;

        host.PointAt(target);
        host.Step();
        Assert.Equal((2, 1), pointer.HoveredCell);
        var mark = host.Find(PlayFixture.PanelPath + "/GameArea/HoverMark")!;
        Assert.True(mark.ActiveSelf);
        Assert.Equal(target, mark.Transform.WorldRect.Center);

        host.PointAt(host.Find(PlayFixture.PanelPath + "/Controls/Up")!.Transform.WorldRect.Center);
        Assert.Null(pointer.HoveredCell);
        Assert.Equal(SelectionState.Hovered, host.Get<Button>(PlayFixture.PanelPath + "/Controls/Up")!.State);

        host.PointerLeaves();
        host.Step();
        Assert.False(mark.ActiveSelf);
        Assert.Equal(SelectionState.Normal, host.Get<Button>(PlayFixture.PanelPath + "/Controls/Up")!.State);
    }

    [Fact]
    public void TheOtherMouseButtonsAndClicksBehindTheMenuDoNothingOnTheBoard()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@  ", "   ", " $.");
        // (2, 2) is two free steps from the figure, so a left click here would start a walk; a
        // figure that stays put shows that the other buttons are ignored.
        host.PointAt(host.Find(Cell(2, 2))!.Transform.WorldRect.Center);
        host.PressMouse(MouseButton.Right);
        host.PressMouse(MouseButton.Middle);
        host.Step(3);
        Assert.Equal((0, 2), game.PlayerPosition);

        WindowManager.Instance.Open<PanelMenu>();
        host.Step();
        host.Click(Cell(2, 2));
        host.Step(3);
        Assert.Equal((0, 2), game.PlayerPosition);
    }

    [Fact]
    public void LevelOneIsSolvedByClicksOnTheBoardAlone()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.PlayShipped(host, 1);

        foreach (var (crate, target) in MouseSolution.For(game.Board!))
        {
            host.Click(Cell(crate.X, crate.Y));
            host.Click(Cell(target.X, target.Y));
            // Each pair has to finish before the next click, because a click during a search drops
            // that push.
            host.StepUntil(() => !Pointer(host).Walker.IsWalking && !Pointer(host).IsSearching, 400);
        }

        Assert.True(game.IsWin);
        host.StepUntil(() => MenuGame.IsOpen(host, "PanelWin"), 300);
    }
}
