/*
 * Checks how the play panel turns a level file into a board, and what it does while a file is
 * being read or when it cannot be used. Load starts a read that ends in a later frame, and
 * PlayingLevel is null until the board is built, so the tests either step until it is set or act
 * in between on purpose. The level is held both by the panel and by GameManager, and the two
 * differ after a failed load. Boards are compared through the cell values (Rows) or through the
 * drawn images (DrawnRows).
 */
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class PlayBoardTests
{
    [Fact]
    public void OpeningAsksForTheBannerAndTheBuildNamesAndCentresTheCellsAndFillsTheLabels()
    {
        using var host = TestHost.Start();
        var level = PlayFixture.Level(7, 23, "#  ", "@$.");
        PlayFixture.Write(host, level);
        // The panel is opened by hand here, without PlayFixture.Play, so the progress that Play
        // would supply has to be set first.
        PlayFixture.FreshProgress();
        var ads = MenuAdRecorder.Install();
        var game = WindowManager.Instance.Open<PanelGame>()!;
        // The banner is requested by opening the panel, before a level is asked for.
        Assert.Equal(["ShowBanner b1 Bottom"], ads.Calls);
        game.Load(7);
        // The read has been started but not finished, so the game state has no level yet.
        Assert.Null(GameManager.Instance.Level);
        host.StepUntil(() => game.PlayingLevel is not null);

        var area = host.Find(PlayFixture.PanelPath + "/GameArea")!.Transform;
        Assert.Equal(
            ["Grid 0:0", "Grid 0:1", "Grid 1:0", "Grid 1:1", "Grid 2:0", "Grid 2:1"],
            area.Children.Select(c => c.Name));
        // Cells are created column by column, so child 0 is cell 0:0 and child 5 is cell 2:1. With
        // three columns the middle one lies on x = 0 and the outer ones a full width away; with
        // two rows the centres lie half a height above and below zero.
        var size = area.Children[0].Size;
        Assert.Equal(new System.Numerics.Vector2(-size.X, -size.Y / 2), area.Children[0].LocalPosition);
        Assert.Equal(new System.Numerics.Vector2(size.X, size.Y / 2), area.Children[5].LocalPosition);
        Assert.Equal("LEVEL 7", host.Get<Cratewise.Engine.UI.Text>(PlayFixture.PanelPath + "/LevelTilte")!.Content);
        Assert.Equal("当前: 0步", PlayFixture.Counter(host));
        Assert.Equal("电脑: 23步", host.Get<Cratewise.Engine.UI.Text>(PlayFixture.PanelPath + "/BestCount")!.Content);
        Assert.Same(game.PlayingLevel, GameManager.Instance.Level);
        Assert.Equal((0, 0), game.PlayerPosition);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The first centre is minus half of the count less one, times the cell size: 3 columns give
    /// -(3 - 1) / 2 * 100 = -100 and 4 rows give -150.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f, 0f)]
    [InlineData(2, 1, -50f, 0f)]
    [InlineData(3, 4, -100f, -150f)]
    public void CellPositionsAreSpacedByTheTemplateAndCentred(int columns, int rows, float x0, float y0)
    {
        using var host = TestHost.Start();
        var layout = Enumerable.Repeat(new string(' ', columns), rows).ToArray();
        // Rows run from the top down, so the last one is y = 0 and this puts the player on cell
        // 0:0. In the one-cell case the player is the whole board.
        layout[^1] = "@" + layout[^1][1..];
        var game = PlayFixture.Play(host, 1, layout);
        var cell = host.Find(PlayFixture.PanelPath + "/GameArea/Grid 0:0")!.Transform;

        // Scaled to a cell of 100, the first cell's centre is where it would be on a board of 100-unit cells.
        Assert.Equal(x0, cell.LocalPosition.X / cell.Size.X * 100f, 3);
        Assert.Equal(y0, cell.LocalPosition.Y / cell.Size.Y * 100f, 3);
        Assert.Equal(new System.Numerics.Vector3(cell.LocalPosition, 0f), game.CorrectPosition(0, 0));
    }

    [Fact]
    public void CellsDrawACheckerboardFloorUnderTheirContentAndNothingIsInvisible()
    {
        using var host = TestHost.Start();
        PlayFixture.Play(host, 1, "-#$", "@ .");
        var bg = (int x, int y) => host.Get<Cratewise.Engine.UI.Image>($"{PlayFixture.PanelPath}/GameArea/Grid {x}:{y}/Bg")!;

        Assert.Equal(["-#$", "@ ."], PlayFixture.DrawnRows(host, 3, 2));
        // The floor sprite follows the parity of x + y: 0 and 2 draw ROAD, 1 and 3 draw ROAD_B.
        // The cells checked hold a player, bare floor, a wall and a box, so the pattern runs on
        // beneath the content.
        Assert.Equal("Sprite/ROAD", bg(0, 0).Sprite!.Path);
        Assert.Equal("Sprite/ROAD_B", bg(1, 0).Sprite!.Path);
        Assert.Equal("Sprite/ROAD", bg(1, 1).Sprite!.Path);
        Assert.Equal("Sprite/ROAD_B", bg(2, 1).Sprite!.Path);
        Assert.Equal(1f, bg(2, 1).Color.A);
    }

    [Fact]
    public void ASecondLevelInTheSamePanelReplacesEveryCellOfTheFirst()
    {
        using var host = TestHost.Start();
        // The first board has 15 cells and the second has 3, so a cell left over would show in the
        // list of children.
        var game = PlayFixture.Play(host, 1, "@   $", "     ", "     ");
        // Makes the move count 1, so that the 0 expected after the second load shows a reset.
        game.CheckMove(1, 0);
        PlayFixture.Write(host, PlayFixture.Level(2, 5, "@$."));

        game.Load(2);
        host.StepUntil(() => game.PlayingLevel is not null);
        host.Step();

        var area = host.Find(PlayFixture.PanelPath + "/GameArea")!.Transform;
        Assert.Equal(["Grid 0:0", "Grid 1:0", "Grid 2:0"], area.Children.Select(c => c.Name));
        Assert.Equal(0, game.MoveCount);
        Assert.Equal(2, GameManager.Instance.Level!.levelIndex);
    }

    /// <summary>
    /// Pairs of a fault's name, used in the failure message, and a file text that has it. Types are
    /// the numbers of GridType, which index the fixture's symbols: 4 is floor, 5 the player and 7
    /// the player on a goal. "two players" thus holds a 5 and a 7, and 12 lies past the last
    /// symbol. The last text is not even closed JSON.
    /// </summary>
    public static TheoryData<string, string> Unbuildable => new()
    {
        { "no entry for a cell", """{"levelIndex":3,"bestCount":1,"xAxis":2,"yAxis":1,"playerPoint":{"x":0,"y":0,"type":5},"points":[{"x":0,"y":0,"type":5}]}""" },
        { "playerPoint off the player", """{"levelIndex":3,"bestCount":1,"xAxis":2,"yAxis":1,"playerPoint":{"x":1,"y":0,"type":5},"points":[{"x":0,"y":0,"type":5},{"x":1,"y":0,"type":4}]}""" },
        { "playerPoint outside", """{"levelIndex":3,"bestCount":1,"xAxis":1,"yAxis":1,"playerPoint":{"x":4,"y":0,"type":5},"points":[{"x":0,"y":0,"type":5}]}""" },
        { "two players", """{"levelIndex":3,"bestCount":1,"xAxis":2,"yAxis":1,"playerPoint":{"x":0,"y":0,"type":5},"points":[{"x":0,"y":0,"type":5},{"x":1,"y":0,"type":7}]}""" },
        { "no columns", """{"levelIndex":3,"bestCount":1,"xAxis":0,"yAxis":1,"playerPoint":{"x":0,"y":0,"type":5},"points":[]}""" },
        { "negative rows", """{"levelIndex":3,"bestCount":1,"xAxis":1,"yAxis":-2,"playerPoint":{"x":0,"y":0,"type":5},"points":[]}""" },
        { "unknown type", """{"levelIndex":3,"bestCount":1,"xAxis":2,"yAxis":1,"playerPoint":{"x":0,"y":0,"type":5},"points":[{"x":0,"y":0,"type":5},{"x":1,"y":0,"type":12}]}""" },
        { "not a level", """[1, 2""" },
    };

    [Theory]
    [MemberData(nameof(Unbuildable))]
    public void ALevelFileTheBoardCannotBeBuiltFromIsLoggedAndBuildsNothing(string fault, string text)
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@$.");
        var playing = game.PlayingLevel;
        PlayFixture.WriteText(host, 3, text);
        // Clears what the first load logged, so the count below belongs to level 3 alone.
        host.ClearLog();

        game.Load(3);
        host.StepUntil(() => host.Errors.Count > 0);
        // A few more frames give a second error, or a late build, the chance to appear.
        host.Step(3);

        Assert.True(host.Errors.Count == 1, fault + ": " + string.Join(" | ", host.Errors));
        Assert.Null(game.PlayingLevel);
        // The panel has dropped its level, but the game state keeps the last one that was built,
        // and its three cells stay on screen.
        Assert.Same(playing, GameManager.Instance.Level);
        Assert.Equal(3, host.Find(PlayFixture.PanelPath + "/GameArea")!.Transform.ChildCount);

        // Without a level the panel only makes the move sound; the old board is neither changed nor won.
        game.CheckMove(1, 0);
        game.BackStep();
        Assert.Equal(["@$."], PlayFixture.DrawnRows(host, 3, 1));
        Assert.Null(WindowManager.Instance.Get<PanelWin>());
    }

    [Fact]
    public void WhileALevelIsBeingReadMovesUndoWithAHistoryAndRestartDoNothing()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#@ $ .");
        game.CheckMove(1, 0);
        // The first move is a step to (2, 0), the second pushes the box from x = 3 to 4. One more
        // push would put it on the goal at x = 5 and win, which is what the move during the read
        // attempts.
        game.CheckMove(1, 0);
        var before = PlayFixture.Rows(game);
        Assert.Equal(2, game.MoveCount);

        game.Load(1);
        game.CheckMove(1, 0);
        // There are two moves to take back here. With an empty history an undo asks for the level
        // again instead, as OnlyTheNewestOfTwoReadsBuilds shows.
        game.BackStep();
        // Invoking the handler directly steps no frame, so the read is still unfinished when
        // Restart is tried.
        game.GetTransform()!.Find("Controls/Restart")!.SceneObject.GetComponent<Cratewise.Engine.UI.Button>()!.OnClick.Invoke();

        Assert.Equal(before, PlayFixture.DrawnRows(host, 6, 1));
        Assert.Equal(2, game.MoveCount);
        Assert.Null(WindowManager.Instance.Get<PanelWin>());
        host.StepUntil(() => game.PlayingLevel is not null);
        Assert.Equal(["#@ $ ."], PlayFixture.Rows(game));
        Assert.Equal(0, game.MoveCount);
        // The one expected error goes with the lookup of the absent PanelWin above; the ignored
        // requests log nothing.
        Assert.Equal(["Get Window Fail"], host.Errors);
    }

    [Fact]
    public void AFileThatArrivesAfterItsPanelClosedBuildsNothing()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@$.");
        var playing = GameManager.Instance.Level;
        PlayFixture.Write(host, PlayFixture.Level(2, 5, "@ $."));

        game.Load(2);
        // Closes the panel before a frame is stepped, so the read ends with no panel to build in.
        // The ten frames that follow give it time to arrive.
        WindowManager.Instance.Close<PanelGame>();
        host.Step(10);

        Assert.Null(game.PlayingLevel);
        Assert.Same(playing, GameManager.Instance.Level);
        Assert.Null(host.Find(PlayFixture.PanelPath));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void OnlyTheNewestOfTwoReadsBuilds()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 2, "@$.");
        PlayFixture.Write(host, PlayFixture.Level(3, 5, "@  $."));
        var undo = host.Find(PlayFixture.PanelPath + "/Controls/LastStep")!.Transform.WorldRect.Center;

        // Level 3 is still being read when the undo on an empty history asks for level 2 again.
        host.Platform.Queued.Enqueue(new InputSnapshot { Pointer = undo, Buttons = new HashSet<MouseButton> { MouseButton.Left } });
        // The button goes down in this frame and up in the second one. The click completes on
        // release, so the undo's request for level 2 comes after the Load(3) made in between.
        host.Step();
        game.Load(3);
        host.Platform.Queued.Enqueue(new InputSnapshot { Pointer = undo });
        host.Step();

        Assert.NotEqual(3, game.PlayingLevel?.levelIndex);
        host.StepUntil(() => game.PlayingLevel is not null);
        // Gives the older read of level 3 time to arrive late. Its board would have 5 cells, where
        // level 2 has 3.
        host.Step(5);
        Assert.Equal(2, game.PlayingLevel!.levelIndex);
        Assert.Equal(3, host.Find(PlayFixture.PanelPath + "/GameArea")!.Transform.ChildCount);
    }
}
