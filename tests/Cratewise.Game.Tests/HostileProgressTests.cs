/*
 * Exercises loading and saving of player progress when the progress path holds a pipe, a 200 MB
 * file or a folder, or when the write itself fails. Some tests start a bare TestHost and call
 * Tools directly; others start at the level selection and click through panels, because a failed
 * save must not stop play. Results are read from the host's errors and log, from the scene objects
 * on screen and from the file on disk. A full disk is imitated through AtomicFile.BeforeReplace, a
 * static hook shared by all hosts, so it has to be cleared again before another test runs.
 */
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

/// <summary>Progress files that are not files, are far too large, or cannot be written.</summary>
public sealed class HostileProgressTests : IDisposable
{
    private const string Notice = "UIRoot/NoticeStation/" + SaveProblemNotice.ObjectName;

    [Fact]
    public async Task APipeInPlaceOfTheProgressFileIsRefusedAtOnceAndLeftWhereItIs()
    {
        using var host = TestHost.Start();
        var path = MenuGame.ProgressPath(host);
        MakeFifo(path);

        // Opened the old way, a pipe with no writer holds the reader forever.
        var load = Task.Run(() =>
        {
            // Starts as null, so the record counted below can only have come from the load.
            PlayerInfo? info = null;
            Tools.Instance.LoadPlayerData(ref info);
            return info;
        });
        // A load stuck on the pipe turns into a TimeoutException after 20 seconds instead of
        // hanging the whole test run.
        var loaded = await load.WaitAsync(TimeSpan.FromSeconds(20));

        // Nothing can be read from the pipe, yet the caller still gets a complete record of 60
        // levels.
        Assert.Equal(60, loaded.levelDatas.Count);
        Assert.Contains(host.Errors, e => e.Contains(path, StringComparison.Ordinal) && e.Contains("not a regular file", StringComparison.Ordinal));
        // File.Exists is also true for a pipe, so this shows that the path was neither removed nor
        // turned into a folder.
        Assert.True(File.Exists(path) && (File.GetAttributes(path) & FileAttributes.Directory) == 0);
        // The trailing wildcard would also match a renamed copy or a temporary file beside it; a
        // single name means the load left neither behind.
        Assert.Equal(["PlayerInfo.json"], Directory.GetFiles(host.UserDataDirectory, "PlayerInfo.json*").Select(Path.GetFileName));
    }

    [Fact]
    public void AHugeProgressFileIsRefusedUnreadAndNeverWrittenOver()
    {
        using var host = TestHost.Start();
        var path = MenuGame.ProgressPath(host);
        using (var file = File.Create(path))
        {
            // SetLength gives the file its size, 200 × 1,048,576 = 209,715,200 bytes, without the
            // test having to write that content.
            file.SetLength(200L << 20);
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        PlayerInfo? info = null;
        Tools.Instance.LoadPlayerData(ref info);
        // Saving straight after the refused load is the risky step: the fresh record must not
        // replace the file that could not be read. The unchanged length below proves it.
        Tools.Instance.SavePlayerData(info);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the 200 MB file was read: " + clock.Elapsed);
        Assert.Equal(60, info.levelDatas.Count);
        Assert.Equal(200L << 20, new FileInfo(path).Length);
        Assert.All(host.LogLines, line => Assert.True(line.Length < 1000, "a log line of " + line.Length + " characters"));
    }

    [Fact]
    public void ALargeReadableProgressFileGoesIntoTheLogOnlyAsAShortExcerpt()
    {
        using var host = TestHost.Start();
        var path = MenuGame.ProgressPath(host);
        PlayerInfo? info = null;
        Tools.Instance.LoadPlayerData(ref info);
        // The first load found no file and wrote one, which is why there is text to read here. The
        // restart and the cleared log then leave only the second load's lines to check.
        var text = File.ReadAllText(path);
        host.Restart();
        host.ClearLog();

        Tools.Instance.LoadPlayerData(ref info);

        var line = Assert.Single(host.LogLines, l => l.StartsWith("已经存在路径：", StringComparison.Ordinal));
        Assert.Equal("已经存在路径：" + path + "内容：" + Log.Excerpt(text), line);
        // The 50 spare characters cover the fixed Chinese words and the length note, so the bound
        // depends on the excerpt's limit and not on the file's size.
        Assert.True(line.Length < path.Length + Log.ExcerptLength + 50, line);
        Assert.Contains($"({text.Length} characters)", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailedSaveNeverBlocksAPanelIsShownOnScreenAndTheNextSaveWritesEverything()
    {
        // Every save fails as on a full disk, from the first run on: there is no progress file at all.
        AtomicFile.BeforeReplace = _ => throw new IOException("No space left on device : '/data/.PlayerInfo.json.tmp'");
        // The hook is set before the host starts because the start already tries to save; set
        // later, a progress file would exist and the check for its absence would fail.
        using var host = MenuGame.StartAtSelection(out _);

        Assert.Equal(60, host.Find(MenuGame.Works + "PanelLevel/LevelGroup/Levels")!.Transform.Children.Count(c => c.SceneObject.ActiveSelf));
        Assert.False(File.Exists(MenuGame.ProgressPath(host)));
        Assert.Contains(host.Errors, e => e.StartsWith("进度无法保存：", StringComparison.Ordinal) && e.Contains("No space left on device", StringComparison.Ordinal));
        Assert.True(host.Find(Notice) is { ActiveInHierarchy: true });
        Assert.Equal(SaveProblemNotice.TextFor("No space left on device"), host.Get<Text>(Notice + "/Text")!.Content);

        host.Click(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_1");
        host.StepUntil(() => WindowManager.Instance.Get<PanelPreview>() is { ShownLevel: not null });
        host.Click(MenuGame.Works + "PanelPreview/Buttons/StartBtn");
        host.StepUntil(() => WindowManager.Instance.Get<PanelGame>() is { PlayingLevel: not null });
        Assert.Null(host.Find(MenuGame.Works + "PanelPreview"));

        // The strip goes by itself; the disk has room again and the next save writes the whole progress.
        host.AdvanceRealSeconds(SaveProblemNotice.Seconds + 1);
        // The notice is hidden, not destroyed: Find still returns it, and only its active state
        // changes.
        Assert.False(host.Find(Notice)!.ActiveInHierarchy);
        AtomicFile.BeforeReplace = null;
        // A value changed in memory after the failures shows that the later save writes the
        // current record and not an older one that was waiting.
        GameManager.Instance.PlayerInfo!.levelDatas[0].historyCount = 9;
        Tools.Instance.SavePlayerData(GameManager.Instance.PlayerInfo);
        Assert.Equal(60, MenuGame.StoredStates(host).Length);
        Assert.Equal(9, MenuGame.ReadProgress(host).levelDatas[0].historyCount);
    }

    [Fact]
    public void AFolderPutInPlaceOfTheProgressFileWhilePlayingFailsTheSaveWithoutAThrow()
    {
        using var host = MenuGame.StartAtSelection(out _);
        var path = MenuGame.ProgressPath(host);
        // The file has to go first, since CreateDirectory throws when a file already has that
        // name.
        File.Delete(path);
        Directory.CreateDirectory(path);

        Tools.Instance.SavePlayerData(GameManager.Instance.PlayerInfo!);

        Assert.Contains(host.Errors, e => e.StartsWith("进度无法保存：" + path, StringComparison.Ordinal));
        Assert.True(host.Find(Notice) is { ActiveInHierarchy: true });
        // With the folder gone the same call succeeds, so a failed save leaves nothing behind that
        // blocks later ones.
        Directory.Delete(path);
        Tools.Instance.SavePlayerData(GameManager.Instance.PlayerInfo!);
        Assert.Equal(60, MenuGame.StoredStates(host).Length);
    }

    [Theory]
    [InlineData("full disk")]
    [InlineData("folder in place of the file")]
    public void AWinWhoseSaveFailedStaysOnTheLevelSelectionAndTheNextSaveWritesIt(string attack)
    {
        const string Levels = MenuGame.Works + "PanelLevel/LevelGroup/Levels/";
        using var host = MenuGame.StartAtSelection(out _);
        var path = MenuGame.ProgressPath(host);
        MenuGame.Play(host, 1);
        if (attack == "full disk")
        {
            AtomicFile.BeforeReplace = _ => throw new IOException("No space left on device : '/data/.PlayerInfo.json.tmp'");
        }
        else
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
        }

        // The win is staged rather than played: the level is set by hand and the panel is given 25
        // moves against a best of 20.
        GameManager.Instance.Level = new Level { levelIndex = 1, bestCount = 20 };
        var win = WindowManager.Instance.Open<PanelWin>()!;
        win.RefreshField(25);
        host.StepUntil(() => win.IsShown);
        host.Click(MenuGame.Works + "PanelWin/WinInfo/ReturnBtn");
        host.Step();

        // The file is older than the win; the selection shows the win, and shows it again when it opens again.
        Assert.Contains(host.Errors, e => e.StartsWith("进度无法保存：", StringComparison.Ordinal));
        // The first pass checks the panel that the return button led to, the second the one closed
        // and opened again, which must not fall back to the older file. The loop ends with the
        // panel open, as the click on level_2 below needs.
        for (var opening = 0; opening < 2; opening++)
        {
            Assert.Equal("Level/pass", host.Get<Image>(Levels + "level_1")!.Sprite!.Path);
            Assert.Equal("Level/now", host.Get<Image>(Levels + "level_2")!.Sprite!.Path);
            WindowManager.Instance.Close<PanelLevel>();
            WindowManager.Instance.Open<PanelLevel>();
            host.Step();
        }

        // Room again: the next save, the preview's, writes the win.
        AtomicFile.BeforeReplace = null;
        if (Directory.Exists(path))
        {
            Directory.Delete(path);
        }

        host.Click(Levels + "level_2");
        host.StepUntil(() => WindowManager.Instance.Get<PanelPreview>() is { ShownLevel: not null });
        WindowManager.Instance.Close<PanelPreview>();
        // The 25 in the first entry is the count passed to RefreshField, now on disk although its
        // own save failed.
        Assert.Equal([(1, 25), (2, 0), (4, 0)], MenuGame.StoredStates(host).Take(3));
    }

    [Fact]
    public void AProgressFileChangedByHandWhileASaveIsOwedIsReadAfresh()
    {
        using var host = MenuGame.StartAtSelection(out _);
        var path = MenuGame.ProgressPath(host);
        AtomicFile.BeforeReplace = _ => throw new IOException("No space left on device : '/data/.PlayerInfo.json.tmp'");
        GameManager.Instance.PlayerInfo!.levelDatas[0].historyCount = 9;
        // This save fails, so memory holds 9 while the file still holds 0, and the record is owed
        // to the disk.
        Progress.Save();
        AtomicFile.BeforeReplace = null;
        var other = File.ReadAllText(path).Replace("\"historyCount\": 0", "\"historyCount\": 4", StringComparison.Ordinal);
        File.WriteAllText(path, other);
        // A write time one minute ahead makes the change visible even where file times are too
        // coarse to tell two quick writes apart.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));

        PlayerInfo? info = null;
        Tools.Instance.LoadPlayerData(ref info);

        // Three values are possible: 0 is the old file, 9 the unsaved record and 4 the edit made
        // by hand, which must win.
        Assert.Equal(4, info.levelDatas[0].historyCount);
    }

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it even when an assertion fails, so a
    /// throwing hook cannot leak into the next test.
    /// </summary>
    public void Dispose() => AtomicFile.BeforeReplace = null;

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        // Without this check a failed mkfifo would leave no file at all, and the test would go on
        // without its pipe.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
