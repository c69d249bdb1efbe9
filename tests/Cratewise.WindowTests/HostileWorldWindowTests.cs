using System.Diagnostics;
using System.Globalization;
using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>The real game against what the world does to it: a second copy, a full disk, no display, signals.</summary>
public sealed class HostileWorldWindowTests
{
    private static readonly Rgb NoticeRed = new(0x8A, 0x2A, 0x22);

    private static readonly IReadOnlyDictionary<string, string> NoEnvironment = new Dictionary<string, string>();

    [Fact]
    public void ASecondCopyOnTheSameDataFolderBringsTheFirstToTheFrontAndLeavesItsFilesAlone()
    {
        using var first = DesktopProcess.Start();
        first.WaitForLog("window 540x960");
        WaitForStartPanel(first);

        // A save of the first copy under way, as a second copy starts, and another window over the first.
        var live = Path.Combine(first.DataDirectory, ".PlayerInfo.json.0123abcd.tmp");
        File.WriteAllText(live, "being written");
        var (left, top, width, height) = first.WindowGeometry();
        using var cover = DesktopProcess.Quiet("xlogo", "-geometry", string.Create(CultureInfo.InvariantCulture, $"{width + 40}x{height + 40}+{left - 20}+{top - 20}"));
        try
        {
            WaitFor(first, "the other window over the game", s => s.Count(StartButton, 120, 40, Teal) < 100);
            var logSoFar = first.ReadLog();

            var clock = Stopwatch.StartNew();
            using (var second = DesktopProcess.StartIn(first.DataDirectory, NoEnvironment))
            {
                Assert.Equal(2, second.WaitForExit());
                var took = clock.Elapsed;
                Assert.True(took < TimeSpan.FromSeconds(2), $"the second copy took {took.TotalSeconds:0.00} s to hand over");
                var error = Assert.Single(second.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Equal($"Cratewise is already running with the data folder {first.DataDirectory}: its window is brought to the front.", error);
            }

            WaitFor(first, "the first copy's window in front again", s => s.Count(StartButton, 120, 40, Teal) > 8000, 5);
            Assert.True(File.Exists(live), "the second copy deleted the first one's save in progress");
            Assert.False(File.Exists(Path.Combine(first.DataDirectory, "cratewise.prev.log")), "the second copy rotated the first one's log");
            Assert.StartsWith(logSoFar, first.ReadLog(), StringComparison.Ordinal);
            first.WaitForLog("brought to the front: another copy was started on this data folder");
            Assert.False(first.HasExited);
        }
        finally
        {
            cover.Kill();
            cover.WaitForExit();
        }

        // Killed outright, the first copy leaves no lock behind and a socket that the next start replaces.
        Process.GetProcessById(first.Id).Kill();
        first.WaitForExit();
        File.Delete(live);
        using var next = DesktopProcess.StartIn(first.DataDirectory, NoEnvironment);
        WaitUntil(() => File.Exists(Path.Combine(first.DataDirectory, "cratewise.prev.log")), "the next copy's own log", 30);
        next.WaitForLog("window 540x960");
        using var third = DesktopProcess.StartIn(first.DataDirectory, NoEnvironment);
        Assert.Equal(2, third.WaitForExit());
        next.WaitForLog("brought to the front");
    }

    [Fact]
    public void WhereTheCopyHoldingTheFolderCannotBeReachedTheBoxComesAtOnceAndASignalEndsItWithTwo()
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-held-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);

        // Another process (this one) holds the folder's lock and answers nobody; a socket a killed copy left lies beside it.
        using var holder = new FileStream(Path.Combine(data, "cratewise.lock"), FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        File.WriteAllText(Path.Combine(data, "cratewise.sock"), "");
        try
        {
            Thread.Sleep(300);
            var clock = Stopwatch.StartNew();
            using (var refused = DesktopProcess.StartIn(data, NoEnvironment))
            {
                var box = MessageBox("Cratewise is already running");
                var shownAfter = clock.Elapsed;
                Assert.True(shownAfter < TimeSpan.FromSeconds(5), $"the box came {shownAfter.TotalSeconds:0.0} s after the start");
                var picture = ScreenGrab.Window(box);
                Assert.True(picture.Width > 200 && !ScreenGrab.IsNear(picture, picture.Width / 2, picture.Height / 3, 0, 0, 0, 2), "the message is not drawn" + ScreenGrab.Keep(picture, "already-running"));
                var error = Assert.Single(refused.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Equal($"Cratewise is already running with the data folder {data}. Close that copy first, or start this one with another --data-dir.", error);

                var asked = Stopwatch.StartNew();
                using (var kill = Process.Start("kill", ["-s", "TERM", refused.Id.ToString(CultureInfo.InvariantCulture)]))
                {
                    kill.WaitForExit();
                }

                Assert.Equal(2, refused.WaitForExit());
                Assert.True(asked.Elapsed < TimeSpan.FromSeconds(2), $"the box stayed {asked.Elapsed.TotalSeconds:0.0} s after SIGTERM");
            }

            // Dismissed by the player, the box ends the copy with 2 as well.
            using var second = DesktopProcess.StartIn(data, NoEnvironment);
            DesktopProcess.Xdotool("key", "--window", MessageBox("Cratewise is already running"), "Return");
            Assert.Equal(2, second.WaitForExit());
        }
        finally
        {
            holder.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public async Task WithoutADisplayTheGameSaysSoAndExitsWithTwo(string? display)
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-nodisplay-" + Guid.NewGuid().ToString("N")[..10]);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(DesktopProcess.ExecutablePath());
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment.Remove("SDL_VIDEODRIVER");
        info.Environment.Remove("DISPLAY");
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        try
        {
            using var p = Process.Start(info)!;
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game ran on without a display");
            }

            Assert.Equal(2, p.ExitCode);
            Assert.StartsWith("no display: ", await error, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void ASignalToEndClosesTheGameAsItsCloseButtonDoes(string signal)
    {
        using var game = DesktopProcess.Start();
        game.WaitForLog("window 540x960");
        WaitForStartPanel(game);

        using (var kill = Process.Start("kill", ["-s", signal, game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("[Info] closing: SIG" + signal, game.ReadLog(), StringComparison.Ordinal);
    }

    [FactWhenATmpfsMounts]
    public void OnAFullDiskTheGamePlaysOnSaysProgressCannotBeSavedAndSavesOnceThereIsRoom()
    {
        // A small disk of its own.
        var mount = Path.Combine(Path.GetTempPath(), "cratewise-full-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(mount);
        if (!Run("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", mount))
        {
            Directory.Delete(mount);
            Assert.Fail("the small disk cannot be mounted");
        }

        try
        {
            var data = Path.Combine(mount, "data");
            Directory.CreateDirectory(data);

            // The portrait window the test's coordinates are worked out for is remembered before the disk fills.
            File.WriteAllText(Path.Combine(data, "window.json"), "{ \"width\": 540, \"height\": 960 }");
            var filler = Path.Combine(mount, "filler");
            Fill(filler);

            using var game = DesktopProcess.StartIn(data, NoEnvironment);
            WaitFor(game, "the start panel on a full disk", s => s.Count(StartButton, 120, 40, Teal) > 8000, 60);
            Click(game, StartButton);
            WaitFor(game, "the level selection with the notice that progress cannot be saved", s => IsCurrent(s, 1) && IsLocked(s, 2) && s.Count(Canvas(0, 860), 250, 30, NoticeRed, 40) > 8000);
            Assert.False(File.Exists(Progress(data)));
            Assert.Contains("No space left on device", game.StandardError, StringComparison.Ordinal);

            // Room again: level 1 is won and the win is saved, and the log says how many lines it lost.
            File.Delete(filler);
            Click(game, LevelButton(1));
            WaitFor(game, "the preview of level 1", s => s.Count(Rank, 36, 36, Gold) > 600);
            Click(game, PreviewStart);
            WaitFor(game, "the board of level 1", OnBoard);
            foreach (var key in new[] { "Right", "Down", "Right", "Up", "Left", "Up", "Right" })
            {
                Press(game, key);
            }

            WaitUntil(() => File.Exists(Progress(data)) && StoredEntries(data).Take(3).SequenceEqual([(1, 7), (2, 0), (4, 0)]), "the win saved once the disk has room", 30);
            game.WaitForLog("log lines could not be written to " + Path.Combine(data, "cratewise.log"));
            Assert.False(game.HasExited);
        }
        finally
        {
            Run("umount", "-l", mount);
            Directory.Delete(mount, recursive: true);
        }
    }

    [Fact]
    public void AResizeStormLeavesTheCHeapWhereItWas()
    {
        // The software GL driver makes its drawing buffers anew at every size, from a heap that keeps what is freed
        // until it is trimmed; this storm left 10 to 12 MiB more there when it was not. The sizes come as a player's
        // drag brings them, each taken up by a frame of its own before the next.
        const long allowedKiB = 3 << 10;
        using var game = DesktopProcess.Start();
        game.WaitForLog("window 540x960");
        WaitForStartPanel(game);
        var id = game.WindowId();

        // Every size of the storm's range once first, so that the largest buffers are counted in the start.
        ResizeThrough(id, Enumerable.Range(0, 21).Select(i => (300 + (i * 40), 500 + (i * 60))));
        var before = SettledHeapKiB(game.Id);
        ResizeThrough(id, Enumerable.Range(1, 600).Select(i => (300 + ((i * 7) % 1000), 480 + ((i * 13) % 560))));

        // The free pages go back a while after the last change; a loaded machine only makes that come later.
        var until = DateTime.UtcNow.AddSeconds(30);
        var after = HeapKiB(game.Id);
        while (after - before > allowedKiB && DateTime.UtcNow < until)
        {
            Thread.Sleep(500);
            after = HeapKiB(game.Id);
        }

        Assert.True(after - before <= allowedKiB, $"the C heap holds {after - before} KiB more after 600 resizes ({before} KiB before, {after} KiB after)");
        Assert.False(game.HasExited);
    }

    /// <summary>The X window of a message box with the title <paramref name="title"/>, once it is shown.</summary>
    internal static string MessageBox(string title)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            var info = new ProcessStartInfo("xwininfo", ["-root", "-children"]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(info)!;
            var line = p.StandardOutput.ReadToEnd().Split('\n').FirstOrDefault(l => l.Contains('"' + title + '"', StringComparison.Ordinal));
            p.WaitForExit();
            if (line is not null)
            {
                Thread.Sleep(500);
                return line.Trim().Split(' ')[0];
            }

            Thread.Sleep(200);
        }

        Assert.Fail("no message box \"" + title + "\" appeared");
        return "";
    }

    private static void Fill(string path)
    {
        var block = new byte[64 * 1024];
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 0);
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
        }

        // Whatever is left is smaller than a block: fill that too.
        try
        {
            while (true)
            {
                stream.Write(block, 0, 512);
            }
        }
        catch (IOException)
        {
        }
    }

    private static bool Run(string command, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Resizes the window to each size in turn, 25 ms apart, and back to its first size.</summary>
    private static void ResizeThrough(string window, IEnumerable<(int Width, int Height)> sizes)
    {
        foreach (var batch in sizes.Append((Width: 540, Height: 960)).Chunk(100))
        {
            DesktopProcess.Xdotool([.. batch.SelectMany(s => new[] { "windowsize", window, s.Width.ToString(CultureInfo.InvariantCulture), s.Height.ToString(CultureInfo.InvariantCulture), "sleep", "0.025" })]);
        }
    }

    /// <summary>The resident size of the main C heap once it held still for a second, at least 3 s after the last resize; the last figure after 20 s.</summary>
    private static long SettledHeapKiB(int process)
    {
        var start = DateTime.UtcNow;
        var last = HeapKiB(process);
        while (DateTime.UtcNow - start < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(1000);
            var now = HeapKiB(process);
            if (Math.Abs(now - last) < 64 && DateTime.UtcNow - start >= TimeSpan.FromSeconds(3))
            {
                return now;
            }

            last = now;
        }

        return last;
    }

    /// <summary>Resident kibibytes of the process's main C heap (the "[heap]" mapping).</summary>
    private static long HeapKiB(int process)
    {
        long total = 0;
        var inHeap = false;
        foreach (var line in File.ReadLines($"/proc/{process}/smaps"))
        {
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            if (dash > 0 && dash < space && !line.AsSpan(0, dash).ContainsAnyExcept("0123456789abcdef"))
            {
                inHeap = line.EndsWith("[heap]", StringComparison.Ordinal);
            }
            else if (inHeap && line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                total += long.Parse(line["Rss:".Length..^"kB".Length], CultureInfo.InvariantCulture);
            }
        }

        return total;
    }
}
