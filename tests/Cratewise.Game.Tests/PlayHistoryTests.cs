/*
 * Checks how moves, undo, redo and restart change the board, the counter and the recorded history
 * together. Most tests call CheckMove, BackStep and Redo on the play panel directly; others go
 * through keys and buttons where the input path matters. Boards are compared as rows of
 * characters, read from the cell values by Rows or from the cell images by DrawnRows, so a board
 * whose data is right but whose picture is stale also fails. An undo with no history and a restart
 * both reload the level, and the tests wait for PlayingLevel to be set again before they go on.
 */
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class PlayHistoryTests
{
    [Fact]
    public void MovesCountUpUndosCountDownAndAnUndoOnAnEmptyHistoryReloads()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#   .", "#@$  ");
        string[] start = ["#   .", "#@$  "];
        var counts = new List<string>();

        // The first step pushes the crate from (2,0) to (3,0); the player then goes up to (2,1)
        // and right to (3,1), above the crate. Undo thus has to put back both a push and plain
        // steps.
        foreach (var (dx, dy) in new[] { (1, 0), (0, 1), (1, 0) })
        {
            game.CheckMove(dx, dy);
            counts.Add(PlayFixture.Counter(host));
        }

        Assert.Equal(["#  @.", "#  $ "], PlayFixture.Rows(game));
        for (var i = 0; i < 3; i++)
        {
            game.BackStep();
            counts.Add(PlayFixture.Counter(host));
        }

        Assert.Equal(["当前: 1步", "当前: 2步", "当前: 3步", "当前: 2步", "当前: 1步", "当前: 0步"], counts);
        Assert.Equal(start, PlayFixture.Rows(game));
        Assert.Equal(start, PlayFixture.DrawnRows(host, 5, 2));
        Assert.Equal((1, 0), game.PlayerPosition);

        var before = game.PlayingLevel;
        game.BackStep();
        // The reload is not done within the call: PlayingLevel is null at once and becomes a new
        // Level object some frames later, which is why the instances are compared below.
        Assert.Null(game.PlayingLevel);
        host.StepUntil(() => game.PlayingLevel is not null);
        Assert.NotSame(before, game.PlayingLevel);
        Assert.Equal(start, PlayFixture.Rows(game));
        Assert.Equal("当前: 0步", PlayFixture.Counter(host));
    }

    [Fact]
    public void ARefusedRequestIsNoMoveAndCostsNoUndo()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "-#   ", "-@ $#");

        // Into the wall, the edge, and a crate against the wall: nothing is counted or recorded.
        game.CheckMove(-1, 0);
        game.CheckMove(0, 1);
        Assert.Equal(0, game.MoveCount);
        Assert.Equal("当前: 0步", PlayFixture.Counter(host));
        game.CheckMove(1, 0);
        // The first request steps to (2,0). This one and the two after it would push the crate at
        // (3,0) into the wall at (4,0), so the count stays at 1.
        game.CheckMove(1, 0);
        Assert.Equal(1, game.MoveCount);
        game.CheckMove(1, 0);
        game.CheckMove(1, 0);
        Assert.Equal(1, game.MoveCount);
        Assert.Equal(["-#   ", "- @$#"], PlayFixture.Rows(game));
        Assert.Equal("当前: 1步", PlayFixture.Counter(host));

        // The one undo takes back the one move, and redo makes it again.
        game.BackStep();
        Assert.Equal(["-#   ", "-@ $#"], PlayFixture.Rows(game));
        Assert.Equal(0, game.MoveCount);
        // A refused request between undo and redo must not empty the redo list; only a move that
        // is really made does that.
        game.CheckMove(-1, 0);
        game.Redo();
        Assert.Equal(["-#   ", "- @$#"], PlayFixture.Rows(game));
        Assert.Equal(1, game.MoveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RedoRightAfterARestartBringsBackTheBoardTheCounterAndTheHistory(bool byButton)
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#@ $  .");
        game.CheckMove(1, 0);
        game.CheckMove(1, 0);
        game.CheckMove(1, 0);
        // The player was at 4 with the crate at 5. The undo puts them at 3 and 4, leaving two
        // moves in the history and one to redo, so the restart has both lists to keep.
        game.BackStep();
        string[] played = ["#  @$ ."];
        Assert.Equal(played, PlayFixture.Rows(game));

        // Restarts by button or by R, waits for the reload and checks the starting board, so that
        // the redo afterwards has something to bring back.
        void Restart()
        {
            if (byButton)
            {
                host.Click(PlayFixture.PanelPath + "/Controls/Restart");
            }
            else
            {
                PlayFixture.PressKeys(host, Key.R);
            }

            host.StepUntil(() => game.PlayingLevel is not null);
            Assert.Equal(["#@ $  ."], PlayFixture.Rows(game));
            Assert.Equal("当前: 0步", PlayFixture.Counter(host));
        }

        Restart();
        host.Step();
        // The restart itself can be redone, so the button is live although no move has been made
        // on the fresh board.
        Assert.True(host.Get<Cratewise.Engine.UI.Button>(PlayFixture.PanelPath + "/Controls/Redo")!.Interactable);
        PlayFixture.PressKeys(host, Key.Y);
        Assert.Equal(played, PlayFixture.Rows(game));
        Assert.Equal(["#  @$ ."], PlayFixture.DrawnRows(host, 7, 1));
        Assert.Equal("当前: 2步", PlayFixture.Counter(host));

        // The redo list came back too: the undone push is made again, and undo goes back through the old history.
        PlayFixture.PressKeys(host, Key.Y);
        Assert.Equal((4, 0), game.PlayerPosition);
        // The redone push had brought the count to 3; two undos walk from x = 4 over 3 to 2 and
        // leave 1.
        game.BackStep();
        game.BackStep();
        Assert.Equal((2, 0), game.PlayerPosition);
        Assert.Equal(1, game.MoveCount);

        // A move after the restart makes it final.
        Restart();
        PlayFixture.PressKeys(host, Key.D);
        // The D made a move on the restarted board, so Y can no longer bring the old game back.
        PlayFixture.PressKeys(host, Key.Y);
        Assert.Equal(["# @$  ."], PlayFixture.Rows(game));
        Assert.Equal(1, game.MoveCount);
    }

    [Fact]
    public void UndoPutsBoxesAndThePlayerBackOnOrOffTheirGoals()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#+$.  ");

        // The crate goes onto the goal at x = 3 and the player steps off the one at x = 1. With
        // two goals and one crate this is no win, so the next push is still taken.
        game.CheckMove(1, 0);
        Assert.Equal(["#.@*  "], PlayFixture.Rows(game));
        // Now the crate leaves the goal and the player takes its place on it, so the two undos
        // cover both changes for crate and player.
        game.CheckMove(1, 0);
        Assert.Equal(["#. +$ "], PlayFixture.Rows(game));

        game.BackStep();
        Assert.Equal(["#.@*  "], PlayFixture.Rows(game));
        game.BackStep();
        Assert.Equal(["#+$.  "], PlayFixture.Rows(game));
        Assert.Equal(["#+$.  "], PlayFixture.DrawnRows(host, 6, 1));
        Assert.Equal((1, 0), game.PlayerPosition);
    }

    [Fact]
    public void AfterAnUndoTheNextMoveFromTheRestoredCellCountsAgain()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#@    $");

        game.CheckMove(1, 0);
        game.CheckMove(1, 0);
        game.CheckMove(1, 0);
        game.BackStep();
        Assert.Equal((3, 0), game.PlayerPosition);
        // After the undo both parts of Mark are NoCell. The step from 3 to 4 that was just undone
        // is then counted afresh, giving 3 and not 2.
        Assert.Equal((BoardPlay.NoCell, BoardPlay.NoCell), game.Mark);
        game.CheckMove(1, 0);
        Assert.Equal(3, game.MoveCount);
        Assert.Equal((4, 0), game.PlayerPosition);

        game.BackStep();
        Assert.Equal(["#  @  $"], PlayFixture.Rows(game));
        Assert.Equal(2, game.MoveCount);
        Assert.Equal("当前: 2步", PlayFixture.Counter(host));
    }

    /// <summary>The first level played by keys as a player found it could beat its proven best count.</summary>
    [Theory]
    [InlineData("L R z R D R U L U R", 7)]
    [InlineData("R x R D R U L U R", 7)]
    [InlineData("L z z R D R U L U R", 7)]
    public void TheFirstLevelIsNeverWonInFewerMovesThanItsBestCount(string keys, int shown)
    {
        using var host = TestHost.Start();
        var game = PlayFixture.PlayShipped(host, 1);

        // All three rows end in the same seven keys, R D R U L U R, so whatever comes before them
        // has to leave the count at 0 for the win to show 7.
        foreach (var key in keys.Split(' '))
        {
            // An x stands for a click on Restart and is handled before the switch, where any
            // letter other than L, R, U and D means undo.
            if (key == "x")
            {
                host.Click(PlayFixture.PanelPath + "/Controls/Restart");
                host.StepUntil(() => game.PlayingLevel is not null);
                continue;
            }

            host.PressKey(key switch
            {
                "L" => Key.LeftArrow,
                "R" => Key.RightArrow,
                "U" => Key.UpArrow,
                "D" => Key.DownArrow,
                _ => Key.Backspace,
            });
            // An undo with an empty history, as the second z of the last row, reloads the level;
            // the next key has to wait until the board is back.
            host.StepUntil(() => game.PlayingLevel is not null);
        }

        Assert.True(game.IsWin);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Get<Cratewise.Engine.UI.Text>("UIRoot/WorksStation/PanelWin/WinInfo/MoveCount")!.Content);
        // The progress list starts with level 1, so entry 0 holds the result that was just stored.
        Assert.Equal(shown, GameManager.Instance.PlayerInfo!.levelDatas[0].historyCount);
    }

    [Fact]
    public void UndoAfterAnUndoneMoveWasMadeAgainTakesBackOneMove()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#@  ", "#  $");

        game.CheckMove(1, 0);
        game.CheckMove(0, -1);
        game.BackStep();
        // Going down again after the undo must leave one history entry for that step. A second,
        // stale entry would show in the count or the row after the next undo.
        game.CheckMove(0, -1);
        game.BackStep();

        Assert.Equal(["# @ ", "#  $"], PlayFixture.Rows(game));
        Assert.Equal(1, game.MoveCount);
    }

    [Fact]
    public void SnapshotsHoldThePlayerFirstThenTheBoxesColumnByColumn()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "*  ", " @$", "$  ");

        game.CheckMove(0, 1);
        // One move records one snapshot, and it holds the board before the move: the player is
        // still at (1,1), not at (1,2).
        var mark = Assert.Single(game.RecordMove);
        // The crates follow by x and then by y: (0,0), (0,2), (2,1). The one on a goal keeps
        // BoxAndEnd, so an undo can tell the two kinds apart.
        Assert.Equal(
            [(GridType.PLAYER, 1, 1), (GridType.BOX, 0, 0), (GridType.BoxAndEnd, 0, 2), (GridType.BOX, 2, 1)],
            mark.grid.Select(g => (g.gridType, g.X, g.Y)));
        // The check passes only if both bg and model are null, so a snapshot holds cell values and
        // no images.
        Assert.All(mark.grid, g => Assert.Null(g.bg ?? g.model));

        using var empty = TestHost.Start();
        var bare = PlayFixture.Play(empty, 1, "#@ .");
        bare.CheckMove(1, 0);
        // Without crates the snapshot is the player's entry alone.
        Assert.Equal([(GridType.PLAYER, 1, 0)], Assert.Single(bare.RecordMove).grid.Select(g => (g.gridType, g.X, g.Y)));
    }

    [Fact]
    public void RestartEmptiesTheHistoryAndTheFirstMoveAfterItCounts()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@  $");
        game.CheckMove(1, 0);
        // The undo leaves the history empty but a move to redo, so the restart happens with that
        // still pending; the moves after it must count 1 and 2 from the start cell.
        game.BackStep();

        host.Click(PlayFixture.PanelPath + "/Controls/Restart");
        host.StepUntil(() => game.PlayingLevel is not null);
        Assert.Equal(0, game.MoveCount);
        game.CheckMove(1, 0);
        Assert.Equal(1, game.MoveCount);
        game.CheckMove(1, 0);
        Assert.Equal(2, game.MoveCount);
    }
}
