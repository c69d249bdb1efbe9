/*
 * Puts damaged, odd or misplaced files where the engine looks for its own and checks what it makes
 * of them. Most tests start a host, change files in its user data folder and call Restart, since
 * the preferences are expected to be taken up again at start. They then compare the values read,
 * the errors logged and what is left on disk.
 */
using System.Diagnostics;
using System.Text;
using Cratewise.Engine.Json;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;

namespace Cratewise.Engine.Tests;

/// <summary>Files a player or a crash can leave behind: the engine reads what it can and never stops on them.</summary>
public sealed class BadFileTests
{
    public sealed class Pair
    {
        public int a;
        public Pair? inner;
    }

    [Fact]
    public void BothJsonLayersTakeTheLastValueOfADoubledKey()
    {
        // The key is doubled at both levels, so the rule is checked for nested objects as well as
        // for the root.
        const string Text = "{\"a\": 1, \"inner\": {\"a\": 5, \"a\": 6}, \"a\": 2}";

        var document = JsonText.Parse(Text)!;
        var mapped = JsonRecords.FromJson<Pair>(Text, TestRecords.Files)!;

        Assert.Equal(2, (int)document["a"]!);
        Assert.Equal(6, (int)document["inner"]!["a"]!);
        Assert.Equal((2, 6), (mapped.a, mapped.inner!.a));
    }

    [Theory]
    [InlineData("{\"BGM\": 1, \"BGM\": 0}", 0)]
    [InlineData("\uFEFF\uFEFF{\"BGM\": 0}", 0)]
    [InlineData("\uFEFF{\"BGM\": 0, /* muted */ }", 0)]
    public void OddButReadablePreferencesAreRead(string content, int bgm)
    {
        using var host = TestHost.Start();
        // The encoding adds no byte order mark of its own, so the file holds just the marks
        // written in the test data.
        File.WriteAllText(Path.Combine(host.UserDataDirectory, PreferenceStore.FileName), content, new UTF8Encoding(false));
        host.Restart();

        // The fallback is 1 while the files say 0, so a file that was ignored would show up here.
        Assert.Equal(bgm, Preferences.GetInt("BGM", 1));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void PreferencesThatCannotBeReadAreLeftAloneAndNeverWrittenOver()
    {
        using var host = TestHost.Start();
        var path = Path.Combine(host.UserDataDirectory, PreferenceStore.FileName);
        // A folder in the file's place can be neither read as a file nor replaced by one without
        // losing its content.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");
        host.Restart();

        Assert.Equal(1, Preferences.GetInt("BGM", 1));
        Preferences.SetInt("BGM", 0);

        // The new value still holds in memory for this run, although it cannot be saved.
        Assert.Equal(0, Preferences.GetInt("BGM", 1));
        // The failed read and the later change together give a single error, not one each.
        var error = Assert.Single(host.Errors);
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
        Assert.Empty(Directory.GetFiles(host.UserDataDirectory, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void PreferencesBrokenTwiceInOneSecondAreBothKept()
    {
        using var host = TestHost.Start();
        var path = Path.Combine(host.UserDataDirectory, PreferenceStore.FileName);
        File.WriteAllText(path, "first broken");
        host.Restart();
        File.WriteAllText(path, "second broken");
        host.Restart();
        Preferences.SetInt("BGM", 0);

        // Both broken texts must survive under names of their own, even when the restarts fall
        // close together. Sorting is needed because the order of GetFiles is not guaranteed.
        var kept = Directory.GetFiles(host.UserDataDirectory, "preferences.json.unreadable-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["first broken", "second broken"], kept);
        Assert.Contains("\"BGM\": 0", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void AFileRequestForSomethingThatIsNotAFileEndsWithAnErrorText()
    {
        using var host = TestHost.Start();
        var folder = Path.Combine(Application.PackageDataPath, "Folder.json");
        var fifo = Path.Combine(Application.PackageDataPath, "Fifo.json");
        Directory.CreateDirectory(folder);
        MakeFifo(fifo);

        var requests = new[] { FileRequest.Get(folder), FileRequest.Get(fifo) };
        // One step must finish both requests; a plain open of the pipe would wait for a writer and
        // stall it.
        host.Step();

        Assert.All(requests, r =>
        {
            Assert.True(r.IsDone, r.Path);
            Assert.False(string.IsNullOrEmpty(r.Error), r.Path);
            Assert.Equal("", r.Text);
        });
    }

    [Fact]
    public void TemporaryFilesOfInterruptedSavesAreRemovedAtStart()
    {
        using var host = TestHost.Start();
        var dir = host.UserDataDirectory;
        Preferences.SetInt("BGM", 0);
        // The names to remove have a leading dot, the target's file name, eight lower-case hex
        // digits and .tmp. The second shows that files other than the preferences are covered.
        string[] stale = [".preferences.json.0a1b2c3d.tmp", ".PlayerInfo.json.99999999.tmp"];
        // Near misses that must stay: one has no hex part, one no leading dot, and one has its hex
        // digits in upper case.
        string[] unrelated = [".notes.tmp", "PlayerInfo.json.0a1b2c3d.tmp", ".x.ABCDEF12.tmp"];
        foreach (var name in stale.Concat(unrelated))
        {
            // The leftovers say 1 while the saved preferences say 0, so the later check also shows
            // that none of them was taken for the real file.
            File.WriteAllText(Path.Combine(dir, name), "{\"BGM\": 1}");
        }

        host.Restart();

        Assert.All(stale, n => Assert.False(File.Exists(Path.Combine(dir, n)), n));
        Assert.All(unrelated, n => Assert.True(File.Exists(Path.Combine(dir, n)), n));
        Assert.Equal(0, Preferences.GetInt("BGM", 1));
        Assert.Equal(2, host.LogLines.Count(l => l.StartsWith("removed the temporary file of an interrupted save", StringComparison.Ordinal)));
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        // Without this check a failed mkfifo would leave no file, and the request would fail for
        // the wrong reason.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
