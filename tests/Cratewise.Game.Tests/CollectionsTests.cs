/*
 * Exercises player-made collections end to end: files in the folder, dropped, imported and pasted
 * levels, the records kept for them and the list that shows them. OpenList restarts the game,
 * waits for CollectionLibrary's scan and opens one file's PanelCollection, from which Play(index)
 * leads to PanelGame; indexes count from 0. Screens are checked through the texts and objects a
 * player would see, stored results through the files in the host's user data directory. Work such
 * as scans, imports and pastes finishes some frames later, so tests wait for its effect before
 * asserting.
 */
using System.Text.Json;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Testing;
using Cratewise.Levels.Collections;

namespace Cratewise.Game.Tests;

public sealed class CollectionsTests
{
    private const string Works = MenuGame.Works;

    // Level 1 is won by one push to the right; level 2 by "dRR" and longer ones; the third has no crate.
    private const string Practice = """
        Title: Practice
        Author: Tester

        #####
        #@$.#
        #####
        Title: One push
        Comment: Push it right.

        ######
        #@   #
        # $ .#
        ######
        Title: Round the corner

        ####
        #@ #
        ####
        """;

    [Fact]
    public void TheCollectionsScreenListsTheShippedLevelsFirstThenEachCollectionOfTheFolder()
    {
        using var host = TestHost.Start();
        WriteCollection(host, "practice.txt", Practice);
        host.Restart("Enter");
        host.Step();

        host.Click(Works + "PanelStart/CollectionsBtn");
        host.Step();
        host.WaitFor(() => CollectionLibrary.Instance.ScanDone);
        host.Step();

        // The built-in sets and the days' levels stand between the game's own levels and the player's.
        var row = 3 + CollectionLibrary.Instance.BuiltIn.Count();
        Assert.Equal("Cratewise", RowText(host, 1, "Title"));
        Assert.Equal("入门课", RowText(host, 2, "Title"));
        Assert.Equal("每日一关", RowText(host, row - 1, "Title"));
        Assert.Equal("Practice", RowText(host, row, "Title"));
        // The board without a crate is not among the 2 levels; it is reported apart as 1 unusable
        // level.
        Assert.Equal("Tester · 2 关 · 已解 0 · 1 关无法使用", RowText(host, row, "Info"));
        Assert.Contains(host.LogLines, l => l.Contains("practice.txt", StringComparison.Ordinal) && l.Contains("关卡 2 个，问题 1 个", StringComparison.Ordinal));

        // Keys as on the other menus: the arrows move the ring, Enter opens, Esc goes back.
        for (var i = 0; i < row; i++)
        {
            host.PressKey(Key.DownArrow);
        }

        host.PressKey(Key.Enter);
        var list = WindowManager.Instance.Find<PanelCollection>();
        Assert.NotNull(list);
        Assert.Equal("Practice", list.Collection!.Title);
        Assert.Contains("One push", host.Get<Cratewise.Engine.UI.Text>(Works + "PanelCollection/Detail/Text")!.Content, StringComparison.Ordinal);
        Assert.Contains("Push it right.", host.Get<Cratewise.Engine.UI.Text>(Works + "PanelCollection/Detail/Text")!.Content, StringComparison.Ordinal);
        host.PressKey(Key.Escape);
        Assert.True(MenuGame.IsOpen(host, "PanelCollections"));
        host.PressKey(Key.Escape);
        Assert.True(MenuGame.IsOpen(host, "PanelStart"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AWonCollectionLevelIsRecordedWithMovesPushesAndSolutionAndShowsSolvedAfterARestart()
    {
        using var host = TestHost.Start();
        WriteCollection(host, "practice.txt", Practice);
        var list = OpenList(host, "practice.txt");
        list.Play(1);
        host.Step();
        var game = WindowManager.Instance.Find<PanelGame>()!;
        Assert.Equal("推动: 0次", host.Get<Cratewise.Engine.UI.Text>(Works + "PanelGame/PushCountText")!.Content);
        // No best is known for a player's level until it is won; after the win below the same text
        // shows 3 steps.
        Assert.Equal("已知最佳: —", host.Get<Cratewise.Engine.UI.Text>(Works + "PanelGame/BestCount")!.Content);

        // Down, then two pushes to the right: the crate starts two squares from its goal, so the
        // win takes 3 moves and 2 pushes, recorded as "dRR".
        foreach (var key in new[] { Key.DownArrow, Key.RightArrow, Key.RightArrow })
        {
            host.PressKey(key);
        }

        Assert.True(game.IsWin);
        Assert.Equal(2, game.PushCount);
        Assert.Equal("推动: 2次", host.Get<Cratewise.Engine.UI.Text>(Works + "PanelGame/PushCountText")!.Content);
        Assert.Equal("当前: 3步", host.Get<Cratewise.Engine.UI.Text>(Works + "PanelGame/MoveCountText")!.Content);

        // The game's own progress is not touched by a collection level.
        Assert.False(File.Exists(MenuGame.ProgressPath(host)));
        host.Restart("Enter");
        host.Step();

        // Reads the stored file directly, so the property names are checked as well as the values.
        // Single also proves that playing one level wrote just one record.
        var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(host.UserDataDirectory, "collections.json")));
        var record = stored.RootElement.GetProperty("levels").EnumerateObject().Single().Value;
        Assert.True(record.GetProperty("solved").GetBoolean());
        Assert.Equal(3, record.GetProperty("bestMoves").GetInt32());
        Assert.Equal(2, record.GetProperty("bestPushes").GetInt32());
        Assert.Equal("dRR", record.GetProperty("fewestMoves").GetString());

        list = OpenList(host, "practice.txt");
        Assert.Equal("Practice", list.Collection!.Title);
        Assert.True(MenuGame.IsOpen(host, "PanelCollection/LevelGroup/Levels/cell_1/Thumb/Solved"));
        Assert.False(MenuGame.IsOpen(host, "PanelCollection/LevelGroup/Levels/cell_0/Thumb/Solved"));
        Assert.Equal("3步 · 2推", host.Get<Cratewise.Engine.UI.Text>(Works + "PanelCollection/LevelGroup/Levels/cell_1/Best")!.Content);
        list.Play(1);
        host.Step();
        Assert.Equal("已知最佳: 3步", host.Get<Cratewise.Engine.UI.Text>(Works + "PanelGame/BestCount")!.Content);

        // W on the list watches the player's own best solution of the focused level.
        WindowManager.Instance.Close<PanelGame>();
        // The list is opened again and told which level to focus, because W acts on the focused
        // level.
        list = WindowManager.Instance.Open<PanelCollection>()!;
        list.Show(CollectionLibrary.Instance.PlayerCollections.First(), 1);
        host.Step();
        host.PressKey(Key.W);
        var watched = WindowManager.Instance.Find<PanelGame>()!;
        // The watched solution plays over many frames; the limit of 300 steps makes a stalled
        // playback fail instead of running on.
        host.StepUntil(() => watched.IsWin, 300);
        Assert.Equal("dRR", watched.Moves());
    }

    [Fact]
    public void TheSameBoardInAnotherFileOrOrderSharesItsRecord()
    {
        using var host = TestHost.Start();
        WriteCollection(host, "a.txt", Practice);
        var list = OpenList(host, "a.txt");
        // Wins the board in a.txt with a single push, so that a record exists before the second
        // file arrives.
        list.Play(0);
        host.Step();
        host.PressKey(Key.RightArrow);
        Assert.True(WindowManager.Instance.Find<PanelGame>()!.IsWin);

        // The same first board, indented, with other floor marks and placed second.
        var other = "Title: Other\n\n######\n#@ $.#\n######\n\n  #####\n  #@$.#\n  #####\n";
        CollectionLibrary.Instance.Import(WriteFile(host, "b.txt", other), open: true);
        host.WaitFor(() => WindowManager.Instance.Find<PanelCollection>()?.Collection?.Title == "Other");
        host.Step();
        // An imported collection is added at the end of the library, so ^1 is the one just brought
        // in.
        Assert.Equal("b.txt", Path.GetFileName(CollectionLibrary.Instance.Collections[^1].File));
        // Nothing in b.txt has been played: the one solved level is its second, whose board was
        // won in a.txt.
        Assert.Equal(1, CollectionRecords.SolvedCount(CollectionLibrary.Instance.Collections[^1]));
        Assert.True(MenuGame.IsOpen(host, "PanelCollection/LevelGroup/Levels/cell_1/Thumb/Solved"));
    }

    [Fact]
    public void ADroppedFileIsCopiedIntoTheFolderWithoutReplacingAnotherOfTheSameNameAndShown()
    {
        using var host = MenuGame.Start(out _);
        // Lies beside the user data directory, not in it, so the dropped file has to be copied to
        // appear in the collections folder.
        var outside = Path.Combine(host.UserDataDirectory, "..", "elsewhere");
        Directory.CreateDirectory(outside);
        var dropped = Path.Combine(outside, "practice.txt");
        File.WriteAllText(dropped, Practice);
        // The name is already taken by different content, which forces the copy to become
        // "practice (2).txt".
        WriteCollection(host, "practice.txt", "#####\n#@$.#\n#####\n");

        DesktopShell.ReportDrop(dropped);
        host.WaitFor(() => WindowManager.Instance.Find<PanelCollection>() is not null);
        // Dropping the same file again must find the copy already made instead of adding a third
        // file.
        DesktopShell.ReportDrop(dropped);
        // The title count already holds after the first drop, so only the second log line shows
        // that the second drop was dealt with.
        host.WaitFor(() => CollectionLibrary.Instance.Collections.Count(c => c.Title == "Practice") == 1 && host.LogLines.Count(l => l.Contains("practice (2).txt", StringComparison.Ordinal)) == 2);

        var folder = CollectionLibrary.Folder;
        // Ordinal order puts the space before the dot, so "practice (2).txt" comes first.
        Assert.Equal(["practice (2).txt", "practice.txt"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("#####\n#@$.#\n#####\n", File.ReadAllText(Path.Combine(folder, "practice.txt")));
        Assert.Equal(Practice, File.ReadAllText(Path.Combine(folder, "practice (2).txt")));
        Assert.Equal("Practice", WindowManager.Instance.Find<PanelCollection>()!.Collection!.Title);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("big")]
    [InlineData("empty")]
    public void AFileThatCannotBeUsedIsLoggedAndChangesNothing(string kind)
    {
        using var host = MenuGame.Start(out _);
        var path = Path.Combine(host.UserDataDirectory, "..", "bad-" + kind);
        // Three ways to be unusable: a folder instead of a file, a file one byte over the limit,
        // and a readable text without a board. The "empty" case therefore has content; it is empty
        // of levels.
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "big":
                // The block closes the file before the import tries to open it.
                using (var file = File.Create(path))
                {
                    file.SetLength(CollectionLimits.MaxFileBytes + 1);
                }

                break;
            default:
                File.WriteAllText(path, "no level here\n");
                break;
        }

        CollectionLibrary.Instance.Import(path, open: true);
        host.WaitFor(() => host.Errors.Any(e => e.Contains("bad-" + kind, StringComparison.Ordinal)));
        Assert.Empty(CollectionLibrary.Instance.PlayerCollections);
        // The collections folder may be missing or may exist without files; both count as
        // unchanged.
        Assert.False(Directory.Exists(CollectionLibrary.Folder) && Directory.GetFiles(CollectionLibrary.Folder).Length > 0);
        // Although the import was asked to open its result, a failed one must leave the player on
        // the start screen.
        Assert.True(MenuGame.IsOpen(host, "PanelStart"));
    }

    [Fact]
    public void PastedLevelsBecomeACollectionAndAPastedSolutionReplaysToTheWin()
    {
        using var host = MenuGame.Start(out _);
        host.Click(Works + "PanelStart/CollectionsBtn");
        host.Step();
        // The same chord does different work by screen: here the text is read as levels, while in
        // an open game it is read as moves.
        DesktopShell.ClipboardText = Practice;
        Chord(host, Key.V);
        host.WaitFor(() => WindowManager.Instance.Find<PanelCollection>() is not null);
        var list = WindowManager.Instance.Find<PanelCollection>();
        Assert.NotNull(list);
        // The crateless board is left out of the pasted collection too, so 2 of the 3 remain.
        Assert.Equal(2, list.Collection!.Levels.Count);
        Assert.StartsWith("pasted-", Path.GetFileName(list.Collection.File), StringComparison.Ordinal);

        list.Play(1);
        host.Step();
        DesktopShell.ClipboardText = "dRR";
        Chord(host, Key.V);
        var game = WindowManager.Instance.Find<PanelGame>()!;
        host.StepUntil(() => game.IsWin, 300);
        Assert.Equal(2, game.PushCount);

        // Ctrl+C copies the won board's solution; a text that is no level changes nothing.
        Assert.True(MenuGame.IsOpen(host, "PanelWin"));
        Chord(host, Key.C);
        Assert.Equal("dRR", DesktopShell.ClipboardText);
        // Taken before the useless paste; the log line awaited below shows that the paste was
        // handled, so an equal count really means nothing was added.
        var count = CollectionLibrary.Instance.Collections.Count;
        DesktopShell.ClipboardText = "hello";
        Chord(host, Key.V);
        host.WaitFor(() => host.LogLines.Any(l => l.StartsWith("粘贴的文字里没有可玩的关卡", StringComparison.Ordinal)));
        Assert.Equal(count, CollectionLibrary.Instance.Collections.Count);
    }

    [Fact]
    public void ALevelLeftUnfinishedIsOfferedWithItsHistoryAndTheShippedLevelsStillStartFresh()
    {
        using var host = TestHost.Start();
        WriteCollection(host, "practice.txt", Practice);
        var list = OpenList(host, "practice.txt");
        list.Play(1);
        host.Step();
        host.PressKey(Key.DownArrow);
        host.PressKey(Key.RightArrow);
        // Z takes back the push, so the kept play has "d" as its moves and "R" to redo. Both parts
        // are checked after the restart.
        host.PressKey(Key.Z);

        // The window closes: the play is kept.
        DesktopShell.ReportClosing();
        host.Restart("Enter");
        host.Step();
        list = OpenList(host, "practice.txt");
        list.Play(1);
        host.Step();
        var game = WindowManager.Instance.Find<PanelGame>()!;
        Assert.True(game.OffersContinue);
        Assert.True(MenuGame.IsOpen(host, "PanelGame/ContinueBtn"));
        // Positions are (column, row) with rows counted up from the bottom: in this board of four
        // rows the player starts at (1, 2), and the kept step down leads to (1, 1). Until the
        // offer is taken the level stands at its start.
        Assert.Equal((1, 2), game.PlayerPosition);
        host.PressKey(Key.C);
        Assert.False(game.OffersContinue);
        Assert.Equal((1, 1), game.PlayerPosition);
        Assert.Equal("当前: 1步", host.Get<Cratewise.Engine.UI.Text>(Works + "PanelGame/MoveCountText")!.Content);
        // The undone push came back with the history, so it can be redone; two steps back then
        // undo the push and the walk and reach the start.
        game.Redo();
        Assert.Equal(1, game.PushCount);
        game.BackStep();
        game.BackStep();
        Assert.Equal((1, 2), game.PlayerPosition);

        // A shipped level: the Part's fresh start, with the offer beside it.
        var shipped = MenuGame.Play(host, 1);
        var start = shipped.PlayerPosition;
        host.PressKey(Key.RightArrow);
        var moved = shipped.PlayerPosition;
        WindowManager.Instance.Close<PanelGame>();
        // Opening the level again must give the untouched start position; the earlier move returns
        // only through ContinueOffered.
        shipped = MenuGame.Play(host, 1);
        Assert.Equal(start, shipped.PlayerPosition);
        Assert.True(shipped.OffersContinue);
        shipped.ContinueOffered();
        Assert.Equal(moved, shipped.PlayerPosition);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AThousandLevelsScrollThroughAFewPooledCells()
    {
        using var host = TestHost.Start();
        var text = string.Join("\n", Enumerable.Range(1, 1000).Select(i => "#####\n#@$.#\n" + new string('#', 5) + "\nTitle: L" + i + "\n"));
        WriteCollection(host, "many.txt", text);
        var list = OpenList(host, "many.txt");
        var cells = host.Find(Works + "PanelCollection/LevelGroup/Levels")!.Transform.ChildCount;
        // Far fewer cells than the 1000 levels: cells are reused while scrolling, and the count
        // must be unchanged at the end.
        Assert.InRange(cells, 8, 40);
        Assert.Equal(0, list.ShownLevels[0]);

        // Each call moves the focus one row further down; 400 are more than the rows there are,
        // and the surplus calls leave the focus in the last row.
        for (var i = 0; i < 400; i++)
        {
            list.Move(0, -1);
        }

        // Three steps along the last row bring the focus to index 999, the level titled L1000.
        list.Move(1, 0);
        list.Move(1, 0);
        list.Move(1, 0);

        host.Step();
        Assert.Equal(999, list.Focused);
        Assert.Contains(999, list.ShownLevels);
        Assert.Equal(cells, host.Find(Works + "PanelCollection/LevelGroup/Levels")!.Transform.ChildCount);
        Assert.Contains("L1000", host.Get<Cratewise.Engine.UI.Text>(Works + "PanelCollection/Detail/Text")!.Content, StringComparison.Ordinal);
    }

    /// <summary>
    /// Write the file before calling this, since the restart leads to the scan that finds it. The
    /// restart also drops what was held in memory, so any solved marks shown come from disk. First
    /// throws if the file did not yield a collection.
    /// </summary>
    private static PanelCollection OpenList(TestHost host, string file)
    {
        host.Restart("Enter");
        host.Step();
        host.Click(Works + "PanelStart/CollectionsBtn");
        host.Step();
        host.WaitFor(() => CollectionLibrary.Instance.ScanDone);
        var collection = CollectionLibrary.Instance.Collections.First(c => Path.GetFileName(c.File) == file);
        PanelCollections.Open(collection);
        host.Step();
        return WindowManager.Instance.Find<PanelCollection>()!;
    }

    /// <summary>
    /// Both keys have to be in one snapshot to count as held together. The second Step runs a frame
    /// with nothing queued, so the chord is over before the test goes on.
    /// </summary>
    private static void Chord(TestHost host, Key key)
    {
        host.Platform.Queued.Enqueue(new InputSnapshot { Keys = new HashSet<Key> { Key.LeftControl, key }, Pointer = host.Platform.Held.Pointer });
        host.Step();
        host.Step();
    }

    private static string RowText(TestHost host, int row, string part) =>
        host.Get<Cratewise.Engine.UI.Text>(Works + "PanelCollections/ListGroup/Rows/row_" + row + "/" + part)!.Content;

    /// <summary>
    /// Puts the text straight into the folder the library scans, past Import, so no copying or
    /// renaming takes place. CreateDirectory does nothing if the folder exists.
    /// </summary>
    private static void WriteCollection(TestHost host, string name, string text)
    {
        var folder = Path.Combine(host.UserDataDirectory, "Collections");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name), text);
    }

    /// <summary>
    /// Writes outside the user data directory, as a file from elsewhere would be, and resolves the
    /// ".." so that Import gets a plain full path.
    /// </summary>
    private static string WriteFile(TestHost host, string name, string text)
    {
        var path = Path.Combine(host.UserDataDirectory, "..", name);
        File.WriteAllText(path, text);
        return Path.GetFullPath(path);
    }
}
