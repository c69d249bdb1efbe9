/*
 * Tests the level editor's scene from the outside: building and painting a grid, saving, opening,
 * solver checks and leaving. Each test starts its own EditorSession, which types, clicks and steps
 * frames, then reads the result from the cells, the status line, the fields and the files in the
 * package folder. Order matters inside a test: a grid must exist before a cell is painted, the
 * brush stays in GameManager.Instance until another is chosen, and a solver check spans frames
 * until WaitForCheck sees it end. Cells count from 0 at the bottom left, while the rows given to
 * Draw run from the top.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Cratewise.Engine.Input;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Storage;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

public sealed class EditorTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BackAndEscLeaveForTheGameAndAskFirstWhenChangesAreUnsaved(bool byKey)
    {
        using var editor = EditorSession.Start();
        // Asks to leave by the key or by the button, as the theory's case says, and steps one more
        // frame so that the status and scene can be read.
        void Back()
        {
            if (byKey)
            {
                PlayFixture.PressKeys(editor.Host, Key.Escape);
            }
            else
            {
                editor.Host.Click(EditorSession.Root + "/BackBtn");
            }

            editor.Host.Step();
        }

        editor.Build(3, 2);
        // Painting is what makes the unsaved change; a grid that was only built lets the editor
        // leave at once, as the next test shows.
        editor.Paint("1", (0, 0));

        // Esc while typing only ends the typing.
        editor.Host.Click(EditorSession.Root + "/X");
        PlayFixture.PressKeys(editor.Host, Key.Escape);
        Assert.False(editor.Field("X").IsFocused);
        Assert.Equal("Map", SceneManager.ActiveSceneName);

        Back();
        Assert.Equal("Map", SceneManager.ActiveSceneName);
        Assert.StartsWith("有没保存的改动", editor.Status, StringComparison.Ordinal);

        // A change after the question asks again; two presses in a row leave without saving.
        editor.Paint("1", (1, 0));
        Back();
        Assert.Equal("Map", SceneManager.ActiveSceneName);
        Back();
        editor.Host.Step(2);
        Assert.Equal("Loading", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void WithNothingToLoseBackLeavesAtOnce()
    {
        using var editor = EditorSession.Start();
        editor.Build(3, 2);
        editor.Host.Click(EditorSession.Root + "/BackBtn");
        editor.Host.Step(2);
        Assert.Equal("Loading", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void GridIsMadeColumnByColumnFromTheBottomAndCentredAndEachLoadReplacesIt()
    {
        using var editor = EditorSession.Start();

        editor.Build(3, 2);
        var first = editor.Maker.cubes!.ToArray();
        // The list runs up each column before moving right, so cell (x, y) sits at index x *
        // height + y: in this 3 by 2 grid, (1, 0) is at 2. The saved points keep the same order.
        Assert.Equal([(0, 0), (0, 1), (1, 0), (1, 1), (2, 0), (2, 1)], first.Select(c => (c.x, c.y)));
        // Cells are 100 units apart and centred on the origin: x is (column - (width - 1) / 2) *
        // 100, so three columns give -100, 0 and 100, and two rows give -50 and 50.
        Assert.Equal([(-100f, -50f), (-100f, 50f), (0f, -50f), (0f, 50f), (100f, -50f), (100f, 50f)], first.Select(c => (c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y)));
        Assert.All(first, c => Assert.Equal(GridType.NULL, c.type));
        Assert.Equal(new Vector3(100, 50, 0), editor.Maker.CorrectPosition(2, 1));

        editor.Build(1, 1);
        var area = editor.Host.Find(EditorSession.Root + "/GameArea")!.Transform;
        // A single cell sits at the centre, and Assert.Single also shows that the six earlier
        // cells have left the area.
        Assert.Equal(Vector2.Zero, Assert.Single(area.Children).LocalPosition);
        Assert.All(first, c => Assert.False(c.IsAlive));

        // Zero is an accepted size: it clears the old cells and leaves an empty list, not null.
        editor.Build(0, 5);
        Assert.Empty(editor.Maker.cubes!);
        Assert.Empty(area.Children);
        Assert.Empty(editor.Host.Errors);
    }

    [Fact]
    public void TheLargestShippedSizeFitsTheScreenAtFullSizeAndLargerGridsShrink()
    {
        using var editor = EditorSession.Start();
        var canvas = new Cratewise.Engine.Platform.Rect(Vector2.Zero, new Vector2(1080, 1920));

        editor.Build(10, 12);
        // Ten columns of 100 units take 1000 of the canvas's 1080, so this size needs no shrinking
        // and each cell keeps its full width on screen.
        Assert.All(editor.Maker.cubes!, c => Assert.True(canvas.Contains(c.Transform.WorldRect.Center) && c.Transform.WorldRect.Size.X == 100f));
        var palette = editor.Host.Find(EditorSession.Root + "/Palette")!.Transform.WorldRect;
        Assert.True(editor.Maker.cubes!.Max(c => c.Transform.WorldRect.Top) < palette.Bottom - 100, "the grid stays below the buttons");

        editor.Build(40, 40);
        Assert.All(editor.Maker.cubes!, c => Assert.True(canvas.Contains(c.Transform.WorldRect.Center)));
        // The local distance is still 39 * 100 although the cells now fit on the canvas, so the
        // shrinking comes from a scale above the cells and CorrectPosition's spacing stays valid.
        Assert.Equal(new Vector2(3900, 3900), editor.Cell(39, 39).Transform.LocalPosition - editor.Cell(0, 0).Transform.LocalPosition);
    }

    [Theory]
    [InlineData("1", GridType.WALL)]
    [InlineData("2", GridType.BOX)]
    [InlineData("3", GridType.END)]
    [InlineData("4", GridType.ROAD)]
    [InlineData("5", GridType.PLAYER)]
    [InlineData("6", GridType.BoxAndEnd)]
    [InlineData("7", GridType.NULL)]
    public void APaletteButtonChoosesItsKindAndItsPictureAndACellTakesBoth(string button, GridType kind)
    {
        using var editor = EditorSession.Start();
        editor.Build(2, 2);
        // The cell starts as a wall so that button 7, which sets NULL, has something to erase; on
        // a fresh cell its result would look the same as no click.
        editor.Paint("1", (1, 1));

        editor.Paint(button, (1, 1));

        var image = editor.Host.Get<Image>(EditorSession.Root + "/Palette/" + button);
        Assert.Equal(kind, GameManager.Instance.CubeType);
        Assert.Same(image, GameManager.Instance.CubeImage);
        Assert.Equal(kind, editor.Cell(1, 1).type);
        Assert.Same(image!.Sprite, editor.Cell(1, 1).image!.Sprite);
        // The sprite is looked up by the enum member's name, for example Sprite/BoxAndEnd, so
        // renaming a GridType member also means renaming its sprite.
        Assert.Same(Resources.Load<Sprite>("Sprite/" + kind), image.Sprite);
        Assert.Contains("画笔：", editor.Host.Get<Text>(EditorSession.Root + "/Palette/Brush")!.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void BeforeAnyPaletteChoiceAClickSetsNullAndAfterARefreshTheOldPictureCountsAsAbsent()
    {
        using var editor = EditorSession.Start();
        editor.Build(2, 1);
        editor.ClickCell(0, 0);
        Assert.Equal(GridType.NULL, editor.Cell(0, 0).type);
        Assert.Null(GameManager.Instance.CubeImage);

        editor.Press("2");
        // Held across the refresh to show that the brush's picture is destroyed with the old
        // palette while the chosen kind stays.
        var oldPicture = GameManager.Instance.CubeImage!;
        editor.Press("RefreshBtn");
        Assert.False(oldPicture.IsAlive);
        Assert.Null(editor.Maker.cubes);

        editor.Build(2, 1);
        editor.ClickCell(1, 0);

        // The kind BOX outlived the refresh, and with its picture gone the cell still gets the BOX
        // sprite from the resources.
        Assert.Equal(GridType.BOX, editor.Cell(1, 0).type);
        Assert.Same(Resources.Load<Sprite>("Sprite/BOX"), editor.Cell(1, 0).image!.Sprite);
        Assert.Empty(editor.Host.Errors);
    }

    [Fact]
    public void DraggingFromACellPaintsEveryCellPassedAndDigitKeysChooseTheBrushOutsideTheFields()
    {
        using var editor = EditorSession.Start();
        editor.Build(5, 2);

        editor.Host.PressKey(Cratewise.Engine.Input.Key.Alpha1);
        Assert.Equal(GridType.WALL, GameManager.Instance.CubeType);
        Assert.Same(editor.Host.Get<Image>(EditorSession.Root + "/Palette/1"), GameManager.Instance.CubeImage);
        // The drag follows the upper row in 12 steps; the lower row is checked too, so that
        // painting must stay on the line.
        editor.Host.Drag(editor.Cell(0, 1).Transform.WorldRect.Center, editor.Cell(4, 1).Transform.WorldRect.Center, steps: 12);
        Assert.All(Enumerable.Range(0, 5), x => Assert.Equal((GridType.WALL, GridType.NULL), (editor.Cell(x, 1).type, editor.Cell(x, 0).type)));

        // A drag that starts off the grid paints nothing.
        editor.Host.PressKey(Cratewise.Engine.Input.Key.Alpha3);
        // The start lies 200 units, two cells, below the grid, and the end is on a cell: what
        // counts is where the press began, not what the pointer passes later.
        editor.Host.Drag(editor.Cell(0, 0).Transform.WorldRect.Center - new Vector2(0, 200), editor.Cell(4, 0).Transform.WorldRect.Center);
        Assert.All(Enumerable.Range(0, 5), x => Assert.Equal(GridType.NULL, editor.Cell(x, 0).type));

        // A digit typed into a field stays there.
        editor.Host.Type(EditorSession.Root + "/Index", "");
        var platform = editor.Host.Platform;
        // One snapshot carries both the key and its typed character, as a real key press would,
        // and keeps the held pointer so that the mouse does not move. The brush must stay END,
        // chosen by key 3 above.
        platform.Queued.Enqueue(new Cratewise.Engine.Input.InputSnapshot { Pointer = platform.Held.Pointer, Keys = new HashSet<Cratewise.Engine.Input.Key> { Cratewise.Engine.Input.Key.Alpha2 }, Typed = "2" });
        editor.Host.Step(2);
        Assert.Equal(GridType.END, GameManager.Instance.CubeType);
        Assert.Equal("2", editor.Field("Index").Content);
    }

    [Fact]
    public void SaveWritesEveryCellInOrderWithTheLastPlayerAndEachBoxOnceAndKeepsTheTypedIndexText()
    {
        using var editor = EditorSession.Start();
        editor.Build(3, 2);
        // Two players on purpose. In cell order (0, 1) is at index 1 and (2, 0) at index 4, so the
        // record's playerPoint must be (2, 0).
        editor.Paint("5", (0, 1), (2, 0));
        editor.Paint("6", (1, 1));
        editor.Paint("2", (2, 1));
        editor.Type("Index", "07");
        editor.Type("BestMove", "12");
        editor.Type("AI", "3");

        // The size fields are read at save time, not remembered from the build.
        editor.Type("X", "4");
        editor.SaveUnchecked();

        // The file name takes the typed text 07, while the record inside holds the number 7.
        Assert.False(File.Exists(Application.PackageDataPath + "/level_7.json"));
        var (document, level) = editor.ReadSaved("07");
        // Width 4 comes from the X field as it reads now, although the grid has only 3 columns and
        // its points end at x 2.
        Assert.Equal((7, 12, 3, 4, 2), (level.levelIndex, level.bestCount, level.AI, level.xAxis, level.yAxis));
        Assert.Equal([(0, 0, 0), (0, 1, 5), (1, 0, 0), (1, 1, 6), (2, 0, 5), (2, 1, 2)], level.points.Select(p => (p.x, p.y, (int)p.type)));
        Assert.Equal((2, 0, GridType.PLAYER), (level.playerPoint.x, level.playerPoint.y, level.playerPoint.type));
        // A box on a goal belongs to the box group as well, and keeps its own type there.
        Assert.Equal([(1, 1, GridType.BoxAndEnd), (2, 1, GridType.BOX)], level.boxGroup.Select(p => (p.x, p.y, p.type)));
        Assert.Equal(1, ((JsonArray)document["points"]!).Count(p => p!["type"]!.GetValue<int>() == 6));
        Assert.Contains("已保存：", editor.Status, StringComparison.Ordinal);
        Assert.Contains(Path.GetFullPath(Application.PackageDataPath + "/level_07.json"), editor.Status, StringComparison.Ordinal);
        // A second player is only a warning; the file is written all the same.
        Assert.Contains("有 2 个玩家", editor.Status, StringComparison.Ordinal);
        Assert.Contains("游戏读的是 level_7.json", editor.Status, StringComparison.Ordinal);

        // The grid has not changed since the save, so one press is enough now and overwrites the
        // file.
        editor.Press("Build");
        Assert.Contains("替换了原文件", editor.Status, StringComparison.Ordinal);
        Assert.Empty(editor.Host.Errors);
    }

    [Fact]
    public void AFastDragThatSkipsCellsBetweenFramesPaintsEveryCellOnItsLine()
    {
        using var editor = EditorSession.Start();
        editor.Build(6, 6);
        editor.Press("1");

        // One frame at the first cell, the next at the last: the cells in between are crossed all the same.
        editor.Host.Drag(editor.Cell(0, 2).Transform.WorldRect.Center, editor.Cell(5, 2).Transform.WorldRect.Center, steps: 1);
        editor.Press("3");
        editor.Host.Drag(editor.Cell(4, 0).Transform.WorldRect.Center, editor.Cell(4, 5).Transform.WorldRect.Center, steps: 1);

        var walls = editor.Maker.cubes!.Where(c => c.type == GridType.WALL).Select(c => (c.x, c.y)).ToArray();
        var goals = editor.Maker.cubes!.Where(c => c.type == GridType.END).Select(c => (c.x, c.y)).ToArray();
        // Cell (4, 2) is missing because the goal column, painted later, crosses the wall row
        // there and wins.
        Assert.Equal([(0, 2), (1, 2), (2, 2), (3, 2), (5, 2)], walls);
        Assert.Equal(Enumerable.Range(0, 6).Select(y => (4, y)), goals);

        // A drag that leaves the grid and comes back paints only where the line crosses cells.
        editor.Press("7");
        var left = editor.Cell(0, 5).Transform.WorldRect.Center;
        editor.Host.Drag(left, left + new Vector2(-400, 0), steps: 1);
        Assert.Equal(GridType.NULL, editor.Cell(0, 5).type);
        // The last drag ran left from (0, 5) and never touched row 2, so the wall there must
        // remain.
        Assert.Equal(GridType.WALL, editor.Cell(0, 2).type);
    }

    [Fact]
    public void AGridTheSolverCallsUnsolvableIsSavedOnlyOnASecondPressThatSaysWhyFirst()
    {
        using var editor = EditorSession.Start();
        // The box at (3, 2) is in a corner, with walls above and to its right. A push down or left
        // would need the player inside one of those walls, so the box can never move.
        editor.Draw(
            "#####",
            "#@ $#",
            "#  .#",
            "#####");
        editor.Type("Index", "88");
        editor.Type("BestMove", "1");
        editor.Type("AI", "1");
        var saved = Application.PackageDataPath + "/level_88.json";
        editor.CheckAndWait();
        Assert.Equal("无解：这一关无法完成", editor.Status);

        editor.Press("Build");
        Assert.False(File.Exists(saved));
        Assert.StartsWith("还没有保存：求解器的结果是“无解：这一关无法完成”", editor.Status, StringComparison.Ordinal);

        // A change between the two presses asks again, now for a grid not checked since.
        editor.Paint("1", (2, 1));
        // The paint undoes two things: the pending question, so this press asks again, and the
        // solver's result, so the reason given is now a changed grid.
        editor.Press("Build");
        Assert.False(File.Exists(saved));
        Assert.StartsWith("还没有保存：网格在上次检查后改动过", editor.Status, StringComparison.Ordinal);
        editor.Press("Build");
        Assert.True(File.Exists(saved));
        Assert.StartsWith("已保存：", editor.Status, StringComparison.Ordinal);
        // The save was confirmed for this grid, so a further press replaces the file without
        // asking.
        editor.Press("Build");
        Assert.Contains("替换了原文件", editor.Status, StringComparison.Ordinal);

        // A fresh grid was never checked.
        editor.Build(2, 2);
        // A new grid drops the earlier check altogether, so the reason is that it was never
        // checked, not that it was changed.
        editor.Press("Build");
        Assert.StartsWith("还没有保存：这一关还没有检查过", editor.Status, StringComparison.Ordinal);
    }

    [Fact]
    public void SavingBeforeAnyGridWritesNothingAndAnEmptyGridSavesNoPoints()
    {
        using var editor = EditorSession.Start();
        editor.Type("Index", "70");
        editor.Type("BestMove", "0");
        editor.Type("AI", "0");
        editor.Type("X", "0");
        editor.Type("Y", "0");
        var before = editor.PackageFiles();

        // No grid exists yet, which is different from a grid of size 0 by 0: here nothing is
        // written, whereas after Load the empty grid can be saved.
        editor.Press("Build");
        Assert.Equal(before, editor.PackageFiles());
        Assert.Contains("还没有网格", editor.Status, StringComparison.Ordinal);

        editor.Press("Load");
        editor.SaveUnchecked();
        var (_, level) = editor.ReadSaved("70");
        Assert.Empty(level.points);
        Assert.Empty(level.boxGroup);
        // With no player in the grid the record still has a playerPoint, marked by type NULL.
        Assert.Equal(GridType.NULL, level.playerPoint.type);
    }

    /// <summary>
    /// The rule is stricter than int.Parse, which by default takes spaces around a number and a
    /// leading plus. The Index text also goes into the file name as typed, so something like 1/../x
    /// has to be stopped before a path is made.
    /// </summary>
    [Theory]
    [InlineData("Index", " 5")]
    [InlineData("Index", "1/../x")]
    [InlineData("Index", "abc")]
    [InlineData("Index", "")]
    [InlineData("Index", "+5")]
    [InlineData("BestMove", "1.5")]
    [InlineData("AI", "-")]
    [InlineData("X", "3 ")]
    public void AFieldThatIsNotAWholeNumberWritesNothingAndSaysWhich(string field, string text)
    {
        using var editor = EditorSession.Start();
        editor.Build(3, 3);
        editor.Type("Index", "5");
        editor.Type("BestMove", "1");
        editor.Type("AI", "1");
        // All the fields hold valid numbers first and then one is spoiled, so the status can only
        // be naming that one.
        editor.Type(field, text);
        var before = editor.PackageFiles();

        editor.Press("Build");

        Assert.Equal(before, editor.PackageFiles());
        Assert.StartsWith("没有保存：", editor.Status, StringComparison.Ordinal);
        Assert.Contains(field, editor.Status, StringComparison.Ordinal);
        Assert.Empty(editor.Host.Errors);
    }

    /// <summary>
    /// Each side may be 0 to 64, so 65 is the first size refused; one bad side is enough to refuse
    /// both.
    /// </summary>
    [Theory]
    [InlineData("abc", "3")]
    [InlineData("65", "3")]
    [InlineData("3", "100000")]
    [InlineData("-1", "3")]
    public void ASizeThatIsNotUsableKeepsTheGridAndSaysWhy(string x, string y)
    {
        using var editor = EditorSession.Start();
        editor.Build(2, 2);
        editor.Paint("1", (1, 1));
        var grid = editor.Maker.cubes!;

        editor.Type("X", x);
        editor.Type("Y", y);
        editor.Press("Load");

        // The same list with living cells shows that the sizes are checked before the old grid is
        // cleared.
        Assert.Same(grid, editor.Maker.cubes);
        Assert.All(grid, c => Assert.True(c.IsAlive));
        Assert.Equal(GridType.WALL, editor.Cell(1, 1).type);
        Assert.StartsWith("没有生成网格：", editor.Status, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLargestAllowedGridIsBuilt()
    {
        using var editor = EditorSession.Start();

        editor.Build(64, 64);

        Assert.Equal(64 * 64, editor.Maker.cubes!.Count);
        // 4096 cells are made, and the last in column order is the top right one, (63, 63).
        Assert.Equal((63, 63), (editor.Maker.cubes![^1].x, editor.Maker.cubes![^1].y));
    }

    [Fact]
    public void OpeningAShippedLevelShowsItsCellsAndNumbersAndTheEditorsOwnSaveComesFirst()
    {
        using var editor = EditorSession.Start();
        var shipped = GameRecords.FromJson<Level>(File.ReadAllText(Application.PackageDataPath + "/Level/level_12.json"))!;

        editor.Type("Index", "12");
        editor.Press("Open");

        Assert.Equal((shipped.xAxis, shipped.yAxis), (int.Parse(editor.Field("X").Content, System.Globalization.CultureInfo.InvariantCulture), int.Parse(editor.Field("Y").Content, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(shipped.bestCount.ToString(System.Globalization.CultureInfo.InvariantCulture), editor.Field("BestMove").Content);
        // Compared as sequences, so the cells must come back in the order of the file's points as
        // well as with the same types.
        Assert.Equal(shipped.points.Select(p => (p.x, p.y, p.type)), editor.Maker.cubes!.Select(c => (c.x, c.y, c.type)));
        Assert.Same(Resources.Load<Sprite>("Sprite/WALL"), editor.Maker.cubes!.First(c => c.type == GridType.WALL).image!.Sprite);
        Assert.Contains(Path.Combine("Level", "level_12.json"), editor.Status, StringComparison.Ordinal);

        // Saved unchanged, it is the same file; opened again, the editor's own copy is the one read.
        editor.SaveUnchecked();
        // The comparison is byte for byte, so a change to the writer's number format, spacing or
        // property order breaks it. The copy goes to the package folder itself and the shipped
        // file in Level stays.
        Assert.Equal(File.ReadAllBytes(Application.PackageDataPath + "/Level/level_12.json"), File.ReadAllBytes(Application.PackageDataPath + "/level_12.json"));
        editor.Press("Open");
        Assert.Contains("已打开：" + Path.GetFullPath(Application.PackageDataPath + "/level_12.json"), editor.Status, StringComparison.Ordinal);

        File.WriteAllText(Application.PackageDataPath + "/level_12.json", "{ not json");
        editor.Press("Open");
        // An unreadable copy of the editor's own is reported; the shipped level is not opened in
        // its place, and the grid on screen is kept.
        Assert.StartsWith("无法读取", editor.Status, StringComparison.Ordinal);
        Assert.Equal(shipped.points.Count, editor.Maker.cubes!.Count);

        editor.Type("Index", "99");
        editor.Press("Open");
        Assert.StartsWith("没有找到 level_99.json", editor.Status, StringComparison.Ordinal);
    }

    [Fact]
    public void CheckFillsTheSolversFewestMovesAndPushesAndSaysWhenALevelCannotBeSolved()
    {
        using var editor = EditorSession.Start();
        editor.Draw(
            "######",
            "#@ $.#",
            "######");

        editor.CheckAndWait();

        // The player walks from x 1 to x 2, then pushes the box from 3 to the goal at 4: two
        // moves, one of them a push. The logged rR writes the walk in lower case and the push in
        // upper case.
        Assert.Equal(("2", "1"), (editor.Field("BestMove").Content, editor.Field("AI").Content));
        Assert.StartsWith("可解：最少 2 步，其中推箱 1 次", editor.Status, StringComparison.Ordinal);
        Assert.Contains(editor.Host.LogLines, l => l.StartsWith("关卡检查：可解", StringComparison.Ordinal) && l.EndsWith("rR", StringComparison.Ordinal));

        editor.Paint("4", (1, 1));
        editor.CheckAndWait();
        Assert.Equal("无法求解：需要恰好一个玩家，现在有 0 个", editor.Status);
        // A check that cannot start leaves the counts from the last solved grid in the fields.
        Assert.Equal("2", editor.Field("BestMove").Content);

        editor.Paint("5", (1, 1));
        // The wall replaces the only box, so the check is again refused for the grid's content
        // before any solving.
        editor.Paint("1", (3, 1));
        editor.CheckAndWait();
        Assert.Equal("无法求解：没有箱子", editor.Status);

        // This grid has a player, a box and a goal, so it is really solved; the wall at x 4 cuts
        // the box off from the goal, and the answer is unsolvable, not a refusal.
        editor.Draw(
            "#######",
            "#@$ #.#",
            "#######");
        editor.CheckAndWait();
        Assert.Equal("无解：这一关无法完成", editor.Status);
        Assert.Empty(editor.Host.Errors);
    }

    [Fact]
    public void AGridWithMoreFloorThanTheMoveOptimalSolverTakesIsStillProvedSolvableWithItsBestKnownCounts()
    {
        using var editor = EditorSession.Start();

        // 15 by 9 floor cells inside the walls: more than the move-optimal solver takes.
        string[] rows =
        [
            "#################",
            "#@              #",
            "#   $       $   #",
            "#               #",
            "#               #",
            "#               #",
            "#               #",
            "#   .       .   #",
            "#               #",
            "#               #",
            "#################",
        ];
        editor.Draw(rows);

        editor.CheckAndWait();

        // The status says best known here, not fewest, because the counts are not proved minimal;
        // the test therefore checks a range and not exact numbers.
        Assert.StartsWith("可解：已知最好 ", editor.Status, StringComparison.Ordinal);
        // Each crate goes five rows down: ten pushes at the least, and the moves count them too.
        var moves = int.Parse(editor.Field("BestMove").Content, System.Globalization.CultureInfo.InvariantCulture);
        var pushes = int.Parse(editor.Field("AI").Content, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(pushes, 10, moves);
        editor.Type("Index", "77");
        // One press saves: the grid was found solvable and has not changed since, and filling in
        // the count fields does not count as a change.
        editor.Press("Build");
        Assert.StartsWith("已保存", editor.Status, StringComparison.Ordinal);
        Assert.Empty(editor.Host.Errors);
    }

    [Fact]
    public void ALongCheckShowsProgressKeepsTheEditorWorkingAndCanBeCancelled()
    {
        using var editor = EditorSession.Start();

        // A wide open room with many boxes: far more states than the solver gets through before the cancel.
        editor.Draw(
            "##########",
            "#@       #",
            "# $ $ $ $#",
            "# $ $ $ $#",
            "#  $ $ $ #",
            "#        #",
            "#........#",
            "#....... #",
            "##########");
        // Pressed directly instead of through CheckAndWait, because the test has to look at the
        // editor while the solver is still running.
        editor.Press("Check");
        Assert.True(editor.Maker.IsChecking);
        Assert.StartsWith("求解中…", editor.Status, StringComparison.Ordinal);
        Assert.False(editor.Host.Get<Button>(EditorSession.Root + "/Actions/Check")!.Interactable);

        // Painting during the check must work and must not replace the progress text in the status
        // line.
        editor.Paint("1", (5, 3));
        Assert.Equal(GridType.WALL, editor.Cell(5, 3).type);
        Assert.StartsWith("求解中…", editor.Status, StringComparison.Ordinal);
        Assert.Equal("求解中…", editor.Host.Get<Text>(EditorSession.Root + "/Actions/Check/Label")!.Content);

        editor.Press("CancelCheck");
        // Cancelling is only a request, so frames are run until the check has really ended before
        // the button and status are read.
        editor.WaitForCheck();
        Assert.Equal("已取消求解", editor.Status);
        Assert.True(editor.Host.Get<Button>(EditorSession.Root + "/Actions/Check")!.Interactable);
        // A cancelled check fills in no counts.
        Assert.Equal("", editor.Field("BestMove").Content);
    }
}
