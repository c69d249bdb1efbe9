/*
 * Checks how the level editor works with the player's own levels and with collections: saving to
 * the My levels file, test play, pasting a level, and opening one from a collection list. Three
 * tests drive the editor scene through EditorSession; the last starts in the game instead and
 * reaches the editor from the collections panel. Input takes effect only as the host steps frames,
 * so most key presses and clicks are followed by a step before the result is read.
 */
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Levels.Collections;

namespace Cratewise.Game.Tests;

public sealed class EditorCollectionTests
{
    [Fact]
    public void TheEditorSavesIntoMyLevelsInTheDataFolderAndAChangedGridIsANewLevel()
    {
        using var editor = EditorSession.Start();
        editor.Draw("#####", "#@$.#", "#####");
        // Counted before any save and compared at the end, so a file added to the package folder
        // by SaveMine would show.
        var packageFiles = Directory.GetFiles(editor.Host.PackageDataDirectory, "*", SearchOption.AllDirectories).Length;

        editor.Press("SaveMine");
        // The same grid again is refused as already present, so this press adds no level.
        editor.Press("SaveMine");
        Assert.StartsWith("“我的关卡”里已有这一关", editor.Status, StringComparison.Ordinal);
        // Puts the box where the player stood, which leaves no player; the save must be refused
        // and the file must stay as it was.
        editor.Cell(2, 1).SetType(GridType.ROAD);
        editor.Cell(1, 1).SetType(GridType.BOX);
        editor.Press("SaveMine");
        Assert.Equal("没有存入：要有且只有一个玩家（现在有 0 个）", editor.Status);
        editor.Draw("######", "#@$ .#", "######");
        editor.Press("SaveMine");

        var saved = CollectionReader.ReadFile(MapMaker.MyLevelsPath);
        Assert.Equal("My levels", saved.Title);
        // Four presses give two levels: the first 5-wide grid and the 6-wide one. The duplicate
        // and the grid without a player are not in the file.
        Assert.Equal(2, saved.Levels.Count);
        Assert.NotEqual(saved.Levels[0].Key, saved.Levels[1].Key);
        Assert.Equal(packageFiles, Directory.GetFiles(editor.Host.PackageDataDirectory, "*", SearchOption.AllDirectories).Length);
        Assert.Empty(editor.Host.Errors);
    }

    [Fact]
    public void TestPlayPlaysTheGridAtOnceAndComesBackToTheEditorRecordingNothing()
    {
        using var editor = EditorSession.Start();
        var ads = MenuAdRecorder.Install();
        editor.Draw("#####", "#@$.#", "#####");
        editor.Press("TestPlay");
        editor.Host.Step();
        var game = WindowManager.Instance.Find<PanelGame>();
        Assert.NotNull(game);
        Assert.Equal(5, game.Board!.Width);

        // The board takes the keys, not the editor's palette.
        editor.Host.PressKey(Key.RightArrow);
        // One key is enough: the player at (1, 1) pushes the box from (2, 1) onto the goal at (3,
        // 1).
        Assert.True(game.IsWin);
        Assert.DoesNotContain(ads.Calls, call => call.StartsWith("ShowInterstitial", StringComparison.Ordinal));
        WindowManager.Instance.Find<PanelWin>()!.ShowNow();
        editor.Host.Step();
        editor.Host.Click(MenuGame.Works + "PanelWin/WinInfo/ReturnBtn");
        editor.Host.Step();
        Assert.Null(WindowManager.Instance.Find<PanelGame>());
        // Play moved the box to (3, 1) on its own board; the editor's grid still has it at (2, 1).
        Assert.Equal(GridType.BOX, editor.Cell(2, 1).type);
        Assert.False(File.Exists(Path.Combine(editor.Host.UserDataDirectory, "collections.json")));
    }

    [Fact]
    public void APastedLevelOpensInTheGridToChange()
    {
        using var editor = EditorSession.Start();
        DesktopShell.ClipboardText = "####\n#@*#\n####\nTitle: Copied\n";
        // Both keys are queued in one snapshot, so the editor sees Ctrl and V held in the same
        // frame.
        editor.Host.Platform.Queued.Enqueue(new InputSnapshot { Keys = new HashSet<Key> { Key.LeftControl, Key.V } });
        editor.Host.Step();
        editor.Host.Step();

        Assert.Equal("4", editor.Field("X").Content);
        Assert.Equal("3", editor.Field("Y").Content);
        // The star is the third character of the middle row, so with three rows it lands at x 2, y
        // 1 as a box on a goal.
        Assert.Equal(GridType.BoxAndEnd, editor.Cell(2, 1).type);
        Assert.Equal(GridType.PLAYER, editor.Cell(1, 1).type);
        Assert.Contains("Copied", editor.Status, StringComparison.Ordinal);
    }

    [Fact]
    public void ACollectionLevelOpensInTheEditorFromItsListAndTheEditorLeadsBack()
    {
        using var host = Cratewise.Engine.Testing.TestHost.Start();
        var folder = Path.Combine(host.UserDataDirectory, "Collections");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "one.txt"), "Title: One\n\n######\n#@$ .#\n######\nTitle: Far push\n");
        // The collection file is written before the restart, so it is already there when the
        // library scans.
        host.Restart("Enter");
        host.Step();
        host.Click(MenuGame.Works + "PanelStart/CollectionsBtn");
        // The scan is polled in real time for at most 20 seconds. If it has found no collection by
        // then, First below throws and the test fails there.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!CollectionLibrary.Instance.ScanDone && DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(2);
        }

        PanelCollections.Open(CollectionLibrary.Instance.PlayerCollections.First());
        host.Step();
        host.PressKey(Key.E);
        host.Step();

        var maker = host.Get<MapMaker>(EditorSession.Root)!;
        Assert.Equal(GridType.BOX, maker.cubes!.Single(c => c.x == 2 && c.y == 1).type);
        Assert.Contains("Far push", maker.StatusText, StringComparison.Ordinal);
        // Nothing was changed since the level was opened, so a single Esc leaves without a
        // question.
        host.PressKey(Key.Escape);
        host.StepUntil(() => Cratewise.Engine.Storage.Application.CurrentScene == "Loading");
        Assert.Empty(host.Errors);
    }
}
