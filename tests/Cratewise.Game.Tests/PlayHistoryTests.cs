using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class PlayHistoryTests
{
    [Fact]
    public void MovesCountUpUndosCountDownAndAnUndoOnAnEmptyHistoryReloads()
    {
        using var host = TestHost.Start();
        // The mark starts at (0, 0), so a player starting there would not be recorded on the first move.
        var game = PlayFixture.Play(host, 1, "#   .", "#@$  ");
        string[] start = ["#   .", "#@$  "];
        var counts = new List<string>();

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
        Assert.Null(game.PlayingLevel);
        host.StepUntil(() => game.PlayingLevel is not null);
        Assert.NotSame(before, game.PlayingLevel);
        Assert.Equal(start, PlayFixture.Rows(game));
        Assert.Equal("当前: 0步", PlayFixture.Counter(host));
    }

    [Fact]
    public void RefusedRequestsCostOneEntryPerNewPosition()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "-#   ", "-@ $ ");

        game.CheckMove(-1, 0);
        Assert.Equal(1, game.MoveCount);
        game.CheckMove(0, 1);
        Assert.Equal(1, game.MoveCount);
        game.CheckMove(1, 0);
        Assert.Equal(1, game.MoveCount);
        game.CheckMove(1, 0);
        Assert.Equal(2, game.MoveCount);
        Assert.Equal("当前: 2步", PlayFixture.Counter(host));
    }

    [Fact]
    public void UndoPutsBoxesAndThePlayerBackOnOrOffTheirGoals()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#+$.  ");

        game.CheckMove(1, 0);
        Assert.Equal(["#.@*  "], PlayFixture.Rows(game));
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
    public void AfterAnUndoTheMarkStillNamesTheUndoneCellSoTheNextMoveFromThereAddsNothing()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#@    $");

        game.CheckMove(1, 0);
        game.CheckMove(1, 0);
        game.CheckMove(1, 0);
        game.BackStep();
        Assert.Equal((3, 0), game.PlayerPosition);
        Assert.Equal((3, 0), game.Mark);
        game.CheckMove(1, 0);
        Assert.Equal(2, game.MoveCount);
        Assert.Equal((4, 0), game.PlayerPosition);

        game.BackStep();
        Assert.Equal(["# @   $"], PlayFixture.Rows(game));
        Assert.Equal(1, game.MoveCount);
        Assert.Equal("当前: 1步", PlayFixture.Counter(host));
    }

    [Fact]
    public void SnapshotsHoldThePlayerFirstThenTheBoxesColumnByColumn()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "*  ", " @$", "$  ");

        game.CheckMove(0, 1);
        var mark = Assert.Single(game.RecordMove);
        Assert.Equal(
            [(GridType.PLAYER, 1, 1), (GridType.BOX, 0, 0), (GridType.BoxAndEnd, 0, 2), (GridType.BOX, 2, 1)],
            mark.grid.Select(g => (g.gridType, g.X, g.Y)));
        Assert.All(mark.grid, g => Assert.Null(g.bg ?? g.model));

        using var empty = TestHost.Start();
        var bare = PlayFixture.Play(empty, 1, "#@ .");
        bare.CheckMove(1, 0);
        Assert.Equal([(GridType.PLAYER, 1, 0)], Assert.Single(bare.RecordMove).grid.Select(g => (g.gridType, g.X, g.Y)));
    }

    [Fact]
    public void RestartEmptiesTheHistoryButKeepsTheMarkOfThePreviousPlay()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@  $");
        game.CheckMove(1, 0);
        game.BackStep();
        Assert.Equal((0, 0), game.Mark);

        // The mark is the start cell now: after the restart the first move adds nothing.
        host.Click(PlayFixture.PanelPath + "/Controls/Restart");
        host.StepUntil(() => game.PlayingLevel is not null);
        Assert.Equal(0, game.MoveCount);
        game.CheckMove(1, 0);
        Assert.Equal(0, game.MoveCount);
        game.CheckMove(1, 0);
        Assert.Equal(1, game.MoveCount);
    }
}
