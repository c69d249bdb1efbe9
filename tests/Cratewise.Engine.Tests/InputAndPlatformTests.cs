/*
 * Checks what game code sees through static classes such as Keyboard, Time, Screen and Log when a
 * test stands in for the real platform. Each test starts its own engine with TestHost, sets or
 * queues platform state by hand, and runs frames itself with Step or RunFrame, so input and time
 * are exact. Restart begins a new engine on the same user data folder, which is how the log and
 * static state are followed from one run to the next.
 */
using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;

namespace Cratewise.Engine.Tests;

public sealed class InputAndPlatformTests
{
    [Fact]
    public void AKeyGoesDownInOneFrameOnlyAndATapBetweenPollsStillCounts()
    {
        using var host = TestHost.Start();
        var seen = new List<string>();
        var watcher = Build.Recorded("Watcher");
        watcher.OnUpdate = () => seen.Add(
            $"{Keyboard.GetKeyDown(Key.Space)}/{Keyboard.GetKey(Key.Space)}/{Keyboard.GetKeyUp(Key.Space)}/{Mouse.GetButtonDown(MouseButton.Left)}");
        var space = new HashSet<Key> { Key.Space };
        // This frame only lets the watcher run once; its entry is cleared so that "seen" holds
        // just the four frames queued below.
        host.Step();
        seen.Clear();

        host.Platform.Queued.Enqueue(new InputSnapshot { Keys = space, Buttons = new HashSet<MouseButton> { MouseButton.Left } });
        // The same keys and button as in the frame before: they are now held, so the "down"
        // answers must turn false while GetKey stays true.
        host.Platform.Queued.Enqueue(new InputSnapshot { Keys = space, Buttons = new HashSet<MouseButton> { MouseButton.Left } });
        host.Platform.Queued.Enqueue(new InputSnapshot());
        // Space is tapped but not among the held keys, as when it goes down and up between two
        // polls. It counts as down for this frame, with neither "held" nor "up".
        host.Platform.Queued.Enqueue(new InputSnapshot { Tapped = space });
        host.Step(4);

        Assert.Equal(["True/True/False/True", "False/True/False/False", "False/False/True/False", "True/False/False/False"], seen);
    }

    [Fact]
    public void AStalledFrameAdvancesTimeByNoMoreThanTheLimitAndTimeScaleAppliesToGameTimeOnly()
    {
        using var host = TestHost.Start();
        Time.TimeScale = 0.5f;

        // Five seconds are cut to the limit of 0.25, and the scale of 0.5 makes 0.125 of game
        // time. It is the first frame, so the totals equal the deltas.
        host.Host.RunFrame(5.0);

        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
        Assert.Equal(0.125f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.RealSeconds);
        Assert.Equal(0.125f, Time.GameSeconds);
    }

    [Fact]
    public void TheScreenCameraReachabilityAndCaptureComeFromThePlatform()
    {
        using var host = TestHost.Start();
        host.Platform.ScreenSize = (540, 960);
        host.Platform.Reachability = NetworkReachability.NotReachable;
        var camera = Build.Object("Camera").AddComponent<Camera>();
        var shot = Path.Combine(Application.UserDataPath, "shots", "board.jpg");

        // The test does not make the "shots" folder, so the capture has to.
        ScreenCapture.CaptureScreenshot(shot);

        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        Assert.Equal((540, 960), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
        Assert.Equal([0xFF, 0xD8], File.ReadAllBytes(shot)[..2]);
    }

    [Fact]
    public void TheLogGoesToTheCaptureAndToAFileInTheUserDataThatARestartKeepsAsThePreviousOne()
    {
        using var host = TestHost.Start();
        Log.Info("照常 as usual");
        Log.Error("went wrong");
        var file = Path.Combine(host.UserDataDirectory, "cratewise.log");

        Assert.Equal(["照常 as usual", "went wrong"], host.LogLines);
        Assert.Equal(["went wrong"], host.Errors);
        host.FlushLog();
        Assert.Equal(["[Info] 照常 as usual", "[Error] went wrong"], ReadShared(file));

        host.Restart();
        Log.Info("second run");
        host.FlushLog();

        Assert.Equal(["[Info] second run"], ReadShared(file));
        Assert.Equal(["[Info] 照常 as usual", "[Error] went wrong"], ReadShared(Path.Combine(host.UserDataDirectory, "cratewise.prev.log")));

        // Each line starts with the local time it was written.
        static string[] ReadShared(string path)
        {
            // Shares the file for writing too, because the running logger may still have it open.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return [.. reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line =>
            {
                var stamp = System.Text.RegularExpressions.Regex.Match(line, @"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ");
                Assert.True(stamp.Success, "no time at the start of: " + line);
                return line[stamp.Length..];
            })];
        }
    }

    [Fact]
    public void StaticStateRegisteredForResetIsClearedWhenAnEngineStarts()
    {
        using var host = TestHost.Start();
        // The action is registered once, before the restart, and must still be known when the next
        // engine starts.
        EngineStatics.RegisterReset(() => Slot.Value = null);
        Slot.Value = "left from the last run";

        host.Restart();

        Assert.Null(Slot.Value);
    }

    private static class Slot
    {
        public static string? Value { get; set; }
    }
}
