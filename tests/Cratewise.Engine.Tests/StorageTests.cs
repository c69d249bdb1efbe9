/*
 * Checks that preferences and atomic writes leave whole files on disk, and that file requests
 * finish in step with the engine's frames. Each test starts its own engine and works in that
 * engine's user data or package folder. Restart makes the engine read its files afresh, which
 * separates what was really saved from what was only in memory. AtomicFile.BeforeReplace is static
 * and shared, so the test that sets it must also clear it.
 */
using Cratewise.Engine.Json;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;

namespace Cratewise.Engine.Tests;

public sealed class StorageTests
{
    [Fact]
    public void PreferencesAreOnDiskAtOnceAndSurviveARestart()
    {
        using var host = TestHost.Start();
        Preferences.SetInt("volume", 7);
        Preferences.SetInt("level", 12);
        Preferences.SetInt("level", 13);
        Preferences.SetInt("hints", 1);
        Preferences.DeleteKey("hints");

        var file = Path.Combine(host.UserDataDirectory, "preferences.json");
        // Read while the engine is still running, so the change must have been saved by SetInt
        // itself and not at shutdown.
        Assert.Contains("\"level\": 13", File.ReadAllText(file), StringComparison.Ordinal);
        host.Restart();

        Assert.Equal(7, Preferences.GetInt("volume"));
        Assert.Equal(13, Preferences.GetInt("level", -1));
        Assert.False(Preferences.HasKey("hints"));
        Assert.Equal(5, Preferences.GetInt("hints", 5));
        Assert.Empty(host.Errors);
        Assert.Empty(Directory.GetFiles(host.UserDataDirectory, "*.tmp"));
    }

    /// <summary>
    /// An empty file, an object cut short, text that is not JSON, and valid JSON that is a list
    /// where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"volume\": 3")]
    [InlineData("volume=3")]
    [InlineData("[3]")]
    public void AnUnreadablePreferencesFileIsKeptAsideAndDefaultsAreUsed(string content)
    {
        using var host = TestHost.Start();
        var file = Path.Combine(host.UserDataDirectory, "preferences.json");
        // Written after the first start, so the bad content is only met when the restart reads it.
        File.WriteAllText(file, content);
        host.Restart();

        Assert.Equal(5, Preferences.GetInt("volume", 5));
        Assert.Single(host.Errors, e => e.Contains("preferences", StringComparison.Ordinal));
        var kept = Assert.Single(Directory.GetFiles(host.UserDataDirectory, "preferences.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(kept));

        // After the bad file is put aside, saving must work again and last through another
        // restart.
        Preferences.SetInt("volume", 1);
        host.Restart();
        Assert.Equal(1, Preferences.GetInt("volume", 5));
    }

    [Fact]
    public void AnAtomicWriteReplacesTheWholeFileAndLeavesNoTemporaryFile()
    {
        using var host = TestHost.Start();
        var file = Path.Combine(host.UserDataDirectory, "progress", "record.txt");

        AtomicFile.WriteAllText(file, "first, and longer than the second", byteOrderMark: false);
        // Shorter than the first text, so writing over the old file in place would leave its tail.
        // The result is 3 bytes of mark and 6 of text, 9 in all.
        AtomicFile.WriteAllText(file, "第二", byteOrderMark: true);

        Assert.Equal([0xEF, 0xBB, 0xBF, .. "第二"u8.ToArray()], File.ReadAllBytes(file));
        Assert.Equal([file], Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    [Theory]
    [InlineData("temporary file cannot be made")]
    [InlineData("failure just before the replace")]
    public void AFailedAtomicWriteLeavesTheOldFileIntact(string failure)
    {
        using var host = TestHost.Start();
        var folder = Path.Combine(host.UserDataDirectory, "saves");
        Directory.CreateDirectory(folder);

        // A name as long as a file name may be leaves no room for the temporary file's longer name.
        var file = Path.Combine(folder, failure == "temporary file cannot be made" ? new string('p', 250) + ".txt" : "progress.txt");
        // The long name has 250 + 4 = 254 characters, within the usual limit of 255, so this plain
        // write succeeds and only the longer temporary name fails.
        File.WriteAllText(file, "old");
        AtomicFile.BeforeReplace = failure == "failure just before the replace" ? _ => throw new IOException("power cut") : null;
        try
        {
            Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(file, "new", byteOrderMark: false));
        }
        finally
        {
            // Cleared even when the assertion fails, or later atomic writes in the same process
            // would throw as well.
            AtomicFile.BeforeReplace = null;
        }

        Assert.Equal("old", File.ReadAllText(file));
        Assert.Equal([file], Directory.GetFiles(folder));
    }

    [Fact]
    public void ARecordThatFailsToSerialiseLeavesTheOldFileIntact()
    {
        using var host = TestHost.Start();
        var file = Path.Combine(host.UserDataDirectory, "record.json");
        AtomicFile.WriteAllText(file, JsonRecords.ToJson(new Healthy { name = "kept" }, TestRecords.Files), byteOrderMark: true);
        var before = File.ReadAllBytes(file);

        // The record is turned into text before WriteAllText is called, so the exception comes
        // while the file is still untouched.
        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(file, JsonRecords.ToJson(new Failing(), TestRecords.Files), byteOrderMark: true));

        Assert.Equal(before, File.ReadAllBytes(file));
    }

    [Fact]
    public void AFileRequestCompletesOnALaterFrameThanTheOneItStartedIn()
    {
        using var host = TestHost.Start();
        var path = Path.Combine(Application.PackageDataPath, "Notes", "Greeting.txt");
        var reader = Build.Recorded("Reader");
        FileRequest? request = null;
        long started = 0, resumed = 0;
        reader.OnUpdate = () =>
        {
            // Cleared first so that the routine is started in one frame only.
            reader.OnUpdate = null;
            reader.StartRoutine(Read());
        };

        host.Step();
        // Gives the read time to finish in the background. The request must still not be done,
        // because only the next frame may complete it.
        Thread.Sleep(50);
        Assert.False(request!.IsDone);
        host.Step();

        Assert.True(request.IsDone);
        // The routine goes on in the very next frame after the one that made the request.
        Assert.Equal(started + 1, resumed);
        Assert.Null(request.Error);
        Assert.Equal("你好, crates\n", request.Text);

        IEnumerator<Wait?> Read()
        {
            request = FileRequest.Get("file://" + path);
            started = Time.FrameCount;
            yield return Wait.For(request);
            resumed = Time.FrameCount;
        }
    }

    /// <summary>
    /// A missing file and a missing folder raise different exceptions in .NET, yet both must end in
    /// the same error text.
    /// </summary>
    [Theory]
    [InlineData("Notes/missing.txt")]
    [InlineData("NoFolder/missing.txt")]
    public void AFileRequestForAMissingFileEndsWithAnErrorText(string relative)
    {
        using var host = TestHost.Start();
        var path = Path.Combine(Application.PackageDataPath, relative);

        // Made outside any frame; a single step is then enough to finish it.
        var request = FileRequest.Get(path);
        host.Step();

        Assert.True(request.IsDone);
        Assert.Equal("Cannot find file: " + path, request.Error);
        Assert.Equal("", request.Text);
    }

    public sealed class Healthy
    {
        public string name = "";
    }

    /// <summary>
    /// The getter throws while the record is being written, after a field that can be written
    /// without trouble.
    /// </summary>
    public sealed class Failing
    {
        public string first = "written before the failure";

        public string Second => throw new InvalidOperationException("cannot be serialised");
    }
}
