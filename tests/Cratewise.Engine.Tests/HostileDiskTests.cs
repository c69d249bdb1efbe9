/*
 * Runs the log, the data folder lock, preferences and file requests against storage that
 * misbehaves: a full or stalled stream, a deleted folder, a pipe, an endless device and a huge
 * file. xUnit makes a new instance of the class for each test, so the constructor gives each its
 * own folder and Dispose removes it. Where a test must decide when writing fails or hangs, it
 * hands the Logger a factory that returns a FillingStream or StallingStream, then reads the
 * stream's Text after a Flush. Loops that wait for background work have a time limit, so a missing
 * result ends in a failed assertion.
 */
using Cratewise.Engine.Diagnostics;

namespace Cratewise.Engine.Tests;

/// <summary>What the log does when its disk fills, and when its folder is deleted under it.</summary>
public sealed class HostileDiskTests : IDisposable
{
    /// <summary>
    /// Ten hex digits of a new GUID keep tests that run side by side, and leftovers of earlier
    /// runs, out of each other's folders.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cratewise-disk-" + Guid.NewGuid().ToString("N")[..10]);

    public HostileDiskTests() => Directory.CreateDirectory(folder);

    private string LogPath => Path.Combine(folder, "cratewise.log");

    [Fact]
    public void TheDataFolderLockIsMadeAgainWhenTheFolderIsDeletedWhileHeld()
    {
        using var held = Storage.DataFolderLock.TryTake(folder);
        Assert.NotNull(held);
        // While the lock is held a second take gives null instead of waiting or throwing; the same
        // check below shows that the remade lock is really held, not just present as a file.
        Assert.Null(Storage.DataFolderLock.TryTake(folder));

        Directory.Delete(folder, recursive: true);

        // The holder's own check, every second, makes the folder and its lock again, and then writes its number.
        var lockFile = Path.Combine(folder, Storage.DataFolderLock.FileName);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The file exists for a moment before the number is in it, so existence alone would end
        // the wait too early. The 30 seconds are ample against a check made every second.
        while (!(File.Exists(lockFile) && new FileInfo(lockFile).Length > 0) && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(50);
        }

        Assert.True(File.Exists(lockFile));
        Assert.Null(Storage.DataFolderLock.TryTake(folder));
        // Nothing is missing any more, so there is nothing to take again and the answer is false.
        Assert.False(held.RetakeIfGone());
        // Released by hand so that the next take can succeed. The using declaration disposes it
        // once more at the end of the test, so a second Dispose must do no harm.
        held.Dispose();
        using var next = Storage.DataFolderLock.TryTake(folder);
        Assert.NotNull(next);
    }

    [Fact]
    public void ALogWriteThatFailsIsDroppedCountedAndReportedOnceWritingWorksAgain()
    {
        var disk = new FillingStream();
        // The factory ignores its arguments and returns the same stream at every call, so a log
        // that is opened again after a failure still adds to the same bytes.
        using var logger = new Logger(LogPath, writeConsole: false, capture: true, (_, _) => disk);
        logger.Write(LogLevel.Info, "before", 1);
        // Without this flush "before" could still be waiting when the disk fills, and would then
        // be counted among the lost lines.
        logger.Flush();

        disk.Full = true;
        for (var i = 0; i < 5; i++)
        {
            logger.Write(LogLevel.Error, "lost " + i, 2);
        }

        // Read with no flush in between, so the count must already cover all five failed lines at
        // this point.
        Assert.Equal(5, logger.DroppedLines);
        disk.Full = false;
        logger.Write(LogLevel.Info, "after", 3);
        logger.Write(LogLevel.Info, "later", 4);
        logger.Flush();

        var lines = disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Four lines: "before", one warning for all five losses, "after" and "later". The warning
        // stands where the gap is, ahead of the first line that got through again.
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("[Info] before", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[Warning] 5 log lines could not be written to " + LogPath + " (No space left on device) and are lost", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("[Info] after", lines[2], StringComparison.Ordinal);
        Assert.EndsWith("[Info] later", lines[3], StringComparison.Ordinal);
        // Reporting the loss sets the count back to zero. The capture below holds 1 + 5 + 2 = 8
        // lines, so the warning goes to the file but not into the capture.
        Assert.Equal(0, logger.DroppedLines);

        // The capture keeps every line, whatever the file took.
        Assert.Equal(8, logger.Snapshot().Count);
    }

    [Fact]
    public void AStalledLogFileHoldsNoCallerAndGetsItsLinesInOrderOnceItMovesAgain()
    {
        var disk = new StallingStream();
        using var logger = new Logger(LogPath, writeConsole: false, capture: false, (_, _) => disk);
        logger.Write(LogLevel.Info, "first", 1);
        // From here the writer is known to hang inside Write, so each line logged in the loop
        // meets a stalled file.
        Assert.True(disk.Entered.Wait(TimeSpan.FromSeconds(10)), "the writer never reached the file");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 100; i++)
        {
            logger.Write(LogLevel.Info, "while stalled " + i, 2);
        }

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), "logging waited for the stalled file");
        // Released before the flush, because the waiting lines cannot reach the stream until the
        // hanging write returns.
        disk.Release.Set();
        logger.Flush();

        var lines = disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Index 24 skips the time stamp: 10 characters of date, a space, 12 of time with
        // milliseconds, and a space.
        Assert.Equal(["[Info] first", .. Enumerable.Range(0, 100).Select(i => "[Info] while stalled " + i)], lines.Select(l => l[24..]));
    }

    [Fact]
    public void LinesPastWhatAStalledWriterHoldsAreDroppedCountedAndReported()
    {
        var disk = new StallingStream();
        using var logger = new Logger(LogPath, writeConsole: false, capture: false, (_, _) => disk);
        logger.Write(LogLevel.Info, "first", 1);
        Assert.True(disk.Entered.Wait(TimeSpan.FromSeconds(10)), "the writer never reached the file");

        // "first" is already with the hanging writer, so 10,000 of these lines can wait and the
        // last 50 find no room.
        for (var i = 0; i < 10_050; i++)
        {
            logger.Write(LogLevel.Info, "while stalled " + i, 2);
        }

        disk.Release.Set();
        logger.Flush();

        var lines = disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // "first", the warning and the 10,000 lines that waited make 10,002.
        Assert.Equal(10_002, lines.Length);
        // The warning comes second, ahead of the waiting lines, although the lines it counts were
        // logged after them.
        Assert.EndsWith("[Warning] 50 log lines could not be written to " + LogPath + " (the log's writer fell behind) and are lost", lines[1], StringComparison.Ordinal);
        // The last line kept is number 9999, which shows that the newest lines are dropped and the
        // older ones stay.
        Assert.EndsWith("[Info] while stalled 9999", lines[^1], StringComparison.Ordinal);
        Assert.Equal(0, logger.DroppedLines);
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedAtAllNeverThrows()
    {
        // The factory throws at every attempt to open. Making the logger, writing to it and
        // disposing it at the end of the test all run here, so an exception from any of them fails
        // the test.
        using var logger = new Logger(LogPath, writeConsole: false, capture: false, (_, _) => throw new IOException("No space left on device"));
        logger.Write(LogLevel.Error, "nowhere to go", 1);
        Assert.Equal(1, logger.DroppedLines);
    }

    [Fact]
    public void ALogWhoseFolderIsDeletedWhileRunningIsMadeAgain()
    {
        // With no factory given, the logger opens a real file in the folder that is about to be
        // deleted.
        using var logger = new Logger(LogPath, writeConsole: false, capture: false);
        logger.Write(LogLevel.Info, "first", 1);
        Directory.Delete(folder, recursive: true);

        var until = DateTime.UtcNow.AddSeconds(10);
        // Keeps writing while it waits, so that the logger has lines to write after the folder is
        // gone; a single line might be lost with the deleted file.
        while (!File.Exists(LogPath) && DateTime.UtcNow < until)
        {
            logger.Write(LogLevel.Info, "again", 2);
            Thread.Sleep(100);
        }

        Assert.True(File.Exists(LogPath), "the log was not made again");
        logger.Flush();
        // A new file alone is not enough: a line logged after the deletion must be in it.
        Assert.Contains("[Info] again", File.ReadAllText(LogPath), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("huge")]
    public async Task PreferencesThatAreNotASmallRegularFileAreRefusedAtOnceAndLeftAlone(string kind)
    {
        var user = Path.Combine(folder, "user");
        Directory.CreateDirectory(user);
        var file = Path.Combine(user, "preferences.json");
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file]);
            await mkfifo.WaitForExitAsync();
        }
        else if (kind == "huge")
        {
            await using var stream = File.Create(file);
            // Sets the length to 200 * 2^20 = 209,715,200 bytes without writing any content, so
            // the case stays quick.
            stream.SetLength(200L << 20);
        }
        else
        {
            // In this case the test's argument is itself the target of the link.
            File.CreateSymbolicLink(file, kind);
        }

        // Opened the old way, a pipe holds the engine's start forever and /dev/zero is read until memory runs out.
        var start = Task.Run(() => Testing.TestHost.Start(new Testing.TestHostOptions { UserDataDirectory = user }));
        // A start that hangs on the file ends here with a TimeoutException after 20 seconds
        // instead of blocking the whole test run.
        using var host = await start.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains(host.Errors, e => e.StartsWith("preferences file " + file + " cannot be read", StringComparison.Ordinal));

        // Again on this thread, which becomes the engine's main thread; a change is not written over the file.
        host.Restart();
        // The value must be readable from memory even though the file on disk may not be replaced.
        Storage.Preferences.SetInt("bgm", 1);
        Assert.Equal(1, Storage.Preferences.GetInt("bgm"));
        var left = new FileInfo(file);
        Assert.True(left.Exists);
        Assert.Equal(kind == "/dev/zero" ? kind : null, left.LinkTarget);
        // The huge file must keep its full length and the pipe reports 0. The link is not
        // measured, since its target was checked just above.
        Assert.Equal(kind == "huge" ? 200L << 20 : 0, left.LinkTarget is null ? left.Length : 0);
    }

    [Fact]
    public async Task AFileRequestForAnEndlessDeviceEndsWithAnError()
    {
        using var host = Testing.TestHost.Start();
        var request = Storage.FileRequest.Get("/dev/zero");
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone && DateTime.UtcNow < until)
        {
            // A finished read is only marked done during a frame, so waiting without stepping
            // would never see the request end.
            host.Step();
            await Task.Delay(10);
        }

        Assert.True(request.IsDone, "the read of /dev/zero never ended");
        Assert.Contains("not a regular file", request.Error, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, and some tests delete it themselves.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A file on a disk that can be made full and emptied again.</summary>
    private sealed class FillingStream : Stream
    {
        /// <summary>
        /// Dispose is not overridden, so closing the outer stream leaves these bytes alone and Text
        /// can still be read.
        /// </summary>
        private readonly MemoryStream bytes = new();

        public bool Full { get; set; }

        public string Text => System.Text.Encoding.UTF8.GetString(bytes.ToArray());

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => bytes.Length;

        public override long Position { get => bytes.Position; set => throw new NotSupportedException(); }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Checked before anything is copied, so a failed write leaves none of its bytes
            // behind. The exception's message is the text that the log's warning repeats in
            // brackets.
            if (Full)
            {
                throw new IOException("No space left on device");
            }

            bytes.Write(buffer, offset, count);
        }
    }

    /// <summary>A file whose first write hangs, as on a stalled disk, until it is released.</summary>
    private sealed class StallingStream : Stream
    {
        private readonly MemoryStream bytes = new();

        public ManualResetEventSlim Entered { get; } = new();

        /// <summary>
        /// Stays set once it is set, so writes that come after the release pass straight through.
        /// </summary>
        public ManualResetEventSlim Release { get; } = new();

        public string Text => System.Text.Encoding.UTF8.GetString(bytes.ToArray());

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => bytes.Length;

        public override long Position { get => bytes.Position; set => throw new NotSupportedException(); }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Signalled before the wait; the other way round, a test waiting for Entered and the
            // write waiting for Release would block each other.
            Entered.Set();
            Release.Wait();
            bytes.Write(buffer, offset, count);
        }
    }
}
