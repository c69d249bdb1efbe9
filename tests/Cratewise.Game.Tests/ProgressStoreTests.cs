/*
 * Tests how Tools loads and saves the player's progress as PlayerInfo.json in the host's user data
 * directory. A test prepares or damages the file, calls LoadPlayerData or SavePlayerData, and
 * compares entries, bytes, log lines and errors. host.Restart stands for the next run of the game,
 * and loading after it shows what really survived on disk.
 */
using System.Text;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class ProgressStoreTests
{
    /// <summary>
    /// The UTF-8 byte order mark that a saved file starts with.
    /// </summary>
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    [Fact]
    public void FirstRunCreatesSixtyLevelsWithOnlyTheFirstOpen()
    {
        using var host = TestHost.Start();
        PlayerInfo? info = null;

        Tools.Instance.LoadPlayerData(ref info);

        Assert.Equal(60, info.levelDatas.Count);
        // Levels are numbered from 1 with no history; the first is current (2) and the other 59
        // are locked (4).
        Assert.All(info.levelDatas, (d, i) => Assert.Equal((i + 1, 0, i == 0 ? 2 : 4), (d.levelIndex, d.historyCount, d.levelType)));
        Assert.Equal("第一次创建～", host.LogLines[^1]);
        // Compared as bytes, since reading the file as text would swallow the byte order mark.
        var bytes = File.ReadAllBytes(ProgressPath(host));
        Assert.Equal(Bom, bytes[..3]);
        var text = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        // Pins the layout too: two spaces per nesting level and bare line feeds on each platform.
        Assert.StartsWith("{\n  \"levelDatas\": [\n    {\n      \"levelIndex\": 1,\n      \"historyCount\": 0,\n      \"levelType\": 2\n    },", text, StringComparison.Ordinal);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void SavedProgressComesBackInTheNextRunAndResavingChangesNoByte()
    {
        using var host = TestHost.Start();
        PlayerInfo? info = null;
        Tools.Instance.LoadPlayerData(ref info);
        info.levelDatas[0] = new LevelData(1, 14, 1);
        info.levelDatas[1].levelType = 3;
        info.levelDatas[2].levelType = 2;
        // Leaves 59 entries, so the comparison after the restart also shows that a shorter list is
        // not filled up to 60.
        info.levelDatas.RemoveAt(59);
        Tools.Instance.SavePlayerData(info);
        var firstBytes = File.ReadAllBytes(ProgressPath(host));
        Tools.Instance.SavePlayerData(info);
        Assert.Equal(firstBytes, File.ReadAllBytes(ProgressPath(host)));

        host.Restart();
        // Starts from an empty but non-null object to show that loading replaces whatever the
        // caller passes in.
        PlayerInfo? loaded = new();
        Tools.Instance.LoadPlayerData(ref loaded);

        Assert.Equal(Entries(info), Entries(loaded));
        var text = File.ReadAllText(ProgressPath(host));
        // These two lines are the whole log after the restart, so the first-run message must not
        // appear.
        Assert.Equal(["已经存在路径：" + ProgressPath(host) + "内容：" + Cratewise.Engine.Diagnostics.Log.Excerpt(text), "Info:PlayerInfo"], host.LogLines);
    }

    [Fact]
    public void DeletingTheFileBringsBackTheFirstRunProgress()
    {
        using var host = TestHost.Start();
        PlayerInfo? info = null;
        Tools.Instance.LoadPlayerData(ref info);
        info.levelDatas[0].levelType = 1;
        Tools.Instance.SavePlayerData(info);
        File.Delete(ProgressPath(host));

        host.Restart();
        // info still holds the old progress with level 1 won; the load has to replace it with
        // fresh progress, not keep it.
        Tools.Instance.LoadPlayerData(ref info);

        Assert.Equal(2, info.levelDatas[0].levelType);
        Assert.True(File.Exists(ProgressPath(host)));
    }

    [Fact]
    public void ACrashInTheMiddleOfASaveLeavesTheOldFileReadable()
    {
        using var host = TestHost.Start();
        PlayerInfo? info = null;
        Tools.Instance.LoadPlayerData(ref info);
        info.levelDatas[0] = new LevelData(1, 9, 1);
        Tools.Instance.SavePlayerData(info);
        var before = File.ReadAllBytes(ProgressPath(host));

        info.levelDatas[1].levelType = 1;
        string? interrupted = null;
        // The hook gets the path of the temporary file just before it would replace the real one.
        // Throwing here stops the save at its most delicate point.
        AtomicFile.BeforeReplace = temp =>
        {
            interrupted = temp;
            throw new IOException("simulated crash");
        };
        try
        {
            // The failed save is logged and shown; the game goes on.
            Tools.Instance.SavePlayerData(info);
            Assert.Contains(host.Errors, e => e.Contains("simulated crash", StringComparison.Ordinal));
        }
        finally
        {
            // The hook is static and would break saves in later tests if it stayed set, so it is
            // cleared even when an assertion fails.
            AtomicFile.BeforeReplace = null;
        }

        Assert.NotNull(interrupted);
        // The temporary file lies in the same directory as the target, which keeps the final
        // replacement a rename within one volume.
        Assert.Equal(Path.GetDirectoryName(Path.GetFullPath(ProgressPath(host))), Path.GetDirectoryName(interrupted));
        Assert.Equal(before, File.ReadAllBytes(ProgressPath(host)));
        host.Restart();
        PlayerInfo? loaded = null;
        Tools.Instance.LoadPlayerData(ref loaded);
        Assert.Equal((1, 9, 1), (loaded.levelDatas[0].levelIndex, loaded.levelDatas[0].historyCount, loaded.levelDatas[0].levelType));
        // The change to level 2 was lost with the interrupted save, so it is still locked, while
        // the earlier save of level 1 is intact.
        Assert.Equal(4, loaded.levelDatas[1].levelType);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The contents are, in order, cut off, empty, null, an array, an object without the key, a
    /// null list, a null entry, an entry without its state, and a state of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ \"levelDatas\": [ { \"levelIndex\": 1, ")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{ \"levels\": [] }")]
    [InlineData("{ \"levelDatas\": null }")]
    [InlineData("{ \"levelDatas\": [ null ] }")]
    [InlineData("{ \"levelDatas\": [ { \"levelIndex\": 1, \"historyCount\": 0 } ] }")]
    [InlineData("{ \"levelDatas\": [ { \"levelIndex\": 1, \"historyCount\": 0, \"levelType\": \"current\" } ] }")]
    public void AnUnreadableFileIsKeptAndTheGameGoesOnWithTheFirstRunProgress(string content)
    {
        using var host = TestHost.Start();
        var path = ProgressPath(host);
        var original = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(path, original);

        PlayerInfo? info = null;
        Tools.Instance.LoadPlayerData(ref info);

        Assert.Equal(60, info.levelDatas.Count);
        Assert.Equal(2, info.levelDatas[0].levelType);
        // Exactly one error is reported, and it names both the progress file and the kept copy, so
        // that a player can find the old data.
        var error = Assert.Single(host.Errors);
        Assert.Contains(path, error, StringComparison.Ordinal);
        var kept = Assert.Single(Directory.GetFiles(host.UserDataDirectory, "PlayerInfo.json.unreadable-*"));
        Assert.Contains(kept, error, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.Equal("第一次创建～", host.LogLines[^1]);

        host.Restart();
        PlayerInfo? reloaded = null;
        Tools.Instance.LoadPlayerData(ref reloaded);
        // The fresh progress was written in place of the bad file, so the next run loads it
        // without another error.
        Assert.Equal(Entries(info), Entries(reloaded));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void RepeatedCorruptionNeverOverwritesAnEarlierKeptFile()
    {
        using var host = TestHost.Start();
        var path = ProgressPath(host);
        PlayerInfo? info = null;
        File.WriteAllText(path, "first broken");
        Tools.Instance.LoadPlayerData(ref info);
        File.WriteAllText(path, "second broken");
        Tools.Instance.LoadPlayerData(ref info);

        // Two copies must exist side by side, so the kept names have to differ even when the files
        // fail right after each other. Sorting removes any dependence on directory order.
        var kept = Directory.GetFiles(host.UserDataDirectory, "PlayerInfo.json.unreadable-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["first broken", "second broken"], kept);
        Assert.Equal(2, host.Errors.Count);
    }

    [Fact]
    public void AFileWithAByteOrderMarkAndOddWhitespaceIsRead()
    {
        using var host = TestHost.Start();
        var text = "\uFEFF{\"levelDatas\":[{\"levelIndex\":1,\"historyCount\":7,\"levelType\":1},\n\n  {\"levelIndex\":2,\"historyCount\":0,\"levelType\":2}]}";
        // The encoding adds no mark of its own, so the file has exactly the one in the text.
        File.WriteAllText(ProgressPath(host), text, new UTF8Encoding(false));

        PlayerInfo? info = null;
        Tools.Instance.LoadPlayerData(ref info);

        Assert.Equal([(1, 7, 1), (2, 0, 2)], Entries(info));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Each case must give the single entry (1, 7, 1): a repeated list and repeated fields take the
    /// later value, and two byte order marks are both skipped.
    /// </summary>
    [Theory]
    [InlineData("{\"levelDatas\":[],\"levelDatas\":[{\"levelIndex\":1,\"historyCount\":7,\"levelType\":1}]}")]
    [InlineData("{\"levelDatas\":[{\"levelIndex\":1,\"historyCount\":3,\"levelType\":2,\"historyCount\":7,\"levelType\":1}]}")]
    [InlineData("\uFEFF\uFEFF{\"levelDatas\":[{\"levelIndex\":1,\"historyCount\":7,\"levelType\":1}]}")]
    public void ADoubledKeyOrByteOrderMarkIsReadWithTheLastValue(string content)
    {
        using var host = TestHost.Start();
        File.WriteAllText(ProgressPath(host), content, new UTF8Encoding(false));

        PlayerInfo? info = null;
        Tools.Instance.LoadPlayerData(ref info);

        Assert.Equal([(1, 7, 1)], Entries(info));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AProgressFileThatCannotBeReadIsNeitherMovedNorWrittenOver()
    {
        using var host = TestHost.Start();
        var path = ProgressPath(host);
        // A directory under the file's name makes reading and writing fail without any content
        // being corrupt, so the case is told apart from a damaged file.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        PlayerInfo? info = null;
        Tools.Instance.LoadPlayerData(ref info);
        Tools.Instance.SavePlayerData(info);

        Assert.Equal(60, info.levelDatas.Count);
        // One error comes from the failed load and one from the failed save; the game still has 60
        // levels in memory.
        Assert.Equal(2, host.Errors.Count);
        Assert.All(host.Errors, e => Assert.Contains(path, e, StringComparison.Ordinal));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
        // GetFiles lists files and not directories, so an empty result means that neither a kept
        // copy nor a temporary file was left behind.
        Assert.Empty(Directory.GetFiles(host.UserDataDirectory, "PlayerInfo.json*"));
    }

    /// <summary>
    /// Tests compare this exact text with log lines and error messages, so the separator matters
    /// here.
    /// </summary>
    private static string ProgressPath(TestHost host) => host.UserDataDirectory + "/PlayerInfo.json";

    /// <summary>
    /// Turns the entries into value tuples, so that lists compare by content and not by object
    /// reference.
    /// </summary>
    private static List<(int, int, int)> Entries(PlayerInfo info) =>
        [.. info.levelDatas.Select(d => (d.levelIndex, d.historyCount, d.levelType))];
}
