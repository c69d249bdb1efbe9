using System.Diagnostics;
using System.Globalization;
using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>The real game under floods of input: keys and clicks mixed, the fullscreen and screenshot keys hammered.</summary>
public sealed class HostileInputWindowTests
{
    [Fact]
    public void UnderAFloodOfKeysAndClicksOnTheBoardASignalClosesTheGameAtOnce()
    {
        using var game = DesktopProcess.Start();
        game.WaitForLog("window 540x960");
        WaitForStartPanel(game);
        FromStartToLevelOne(game);
        game.Focus();
        var (cx, cy) = Canvas(0, 0);
        game.MovePointer(cx, cy);

        // Eight senders, four pressing arrow keys and four clicking on the board, as fast as the X server takes them.
        var senders = new List<Process>();
        for (var s = 0; s < 4; s++)
        {
            senders.Add(DesktopProcess.Quiet("xdotool", "key", "--delay", "0", "--repeat", "100000", "Right", "Left", "Up", "Down"));
            senders.Add(DesktopProcess.Quiet("xdotool", "click", "--repeat", "100000", "--delay", "0", "1"));
        }

        try
        {
            Thread.Sleep(6000);
            Assert.False(game.HasExited);
            var asked = Stopwatch.StartNew();
            Signal(game, "TERM");
            Assert.Equal(0, game.WaitForExit(60));
            Assert.True(asked.Elapsed < TimeSpan.FromSeconds(5), $"the game took {asked.Elapsed.TotalSeconds:0.0} s to close under the flood");
            Assert.Contains("[Info] closing: SIGTERM", game.ReadLog(), StringComparison.Ordinal);
        }
        finally
        {
            Stop(senders);
        }
    }

    [Fact]
    public void TheFullscreenAndScreenshotKeysHammeredAreServedAtTheirOwnPace()
    {
        using var game = DesktopProcess.Start();
        game.WaitForLog("window 540x960");
        WaitForStartPanel(game);
        game.Focus();

        // 300 presses of F11 with no pause: at most one change a frame, and the game answers at once after. They go
        // in bursts with the focus given back before each: with no window manager, a switch between the borderless
        // fullscreen window and the framed one can leave the X server's focus on no window.
        for (var burst = 0; burst < 10 && !game.ReadLog().Contains("left out", StringComparison.Ordinal); burst++)
        {
            game.Focus();
            using var hammer = DesktopProcess.Quiet("xdotool", "key", "--delay", "0", "--repeat", "30", "F11");
            Assert.True(hammer.WaitForExit(30_000));
        }

        game.WaitForLog("presses of F11, Alt+Enter or F12 left out");

        // F12 held for a second (the keyboard repeats it; a repeat is no press), then pressed 60 times with no pause:
        // a few pictures a second are kept.
        var shots = Path.Combine(game.DataDirectory, "Screenshots");
        game.Focus();
        var clock = Stopwatch.StartNew();
        DesktopProcess.Xdotool("keydown", "F12");
        Thread.Sleep(1000);
        DesktopProcess.Xdotool("keyup", "F12");
        using (var hammer = DesktopProcess.Quiet("xdotool", "key", "--delay", "0", "--repeat", "60", "F12"))
        {
            Assert.True(hammer.WaitForExit(30_000));
        }

        var seconds = clock.Elapsed.TotalSeconds;
        Thread.Sleep(1000);
        var pictures = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.jpg").Length : 0;
        Assert.InRange(pictures, 1, 2 + (int)(2 * seconds));

        var asked = Stopwatch.StartNew();
        Signal(game, "TERM");
        Assert.Equal(0, game.WaitForExit(60));
        Assert.True(asked.Elapsed < TimeSpan.FromSeconds(5), $"the game took {asked.Elapsed.TotalSeconds:0.0} s to close after the keys");
    }

    private static void Signal(DesktopProcess game, string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, game.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    private static void Stop(List<Process> senders)
    {
        foreach (var sender in senders)
        {
            if (!sender.HasExited)
            {
                sender.Kill();
            }

            sender.WaitForExit();
            sender.Dispose();
        }
    }
}
