/*
 * Drives the ScreenShot component through direct calls and simulated mouse buttons, then checks
 * the files, log lines and time scale it leaves behind. Pictures go to numbered files in a folder
 * named after the size, below the working directory in the "Map" scene and below the user data
 * folder in the others tested. The static DevTools.Enabled switch is shared by all tests here, so
 * the constructor turns it on and Dispose turns it off. Tool places the component by hand for
 * tests that do not load a scene containing it.
 */
using System.Numerics;
using Cratewise.Engine;
using Cratewise.Engine.Components;
using Cratewise.Engine.Input;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

/// <summary>
/// The screenshot tool files the editor's pictures below the working directory, so each test runs in a folder of
/// its own; outside the editor it answers only with the developer tools switched on, as most tests here have them.
/// </summary>
public sealed class ScreenShotTests : IDisposable
{
    private readonly TempWorkingFolder work = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one begins with the switch
    /// on and a folder of its own.
    /// </summary>
    public ScreenShotTests() => DevTools.Enabled = true;

    [Fact]
    public void PicturesAreNumberedInAFolderNamedLargerSideFirstAndShowTheWholeScreen()
    {
        using var host = TestHost.Start();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var shot = Tool(host, CaptureSize.CameraSize);

        host.Platform.ScreenSize = (1080, 1920);
        var portrait = shot.SaveScreenShot();
        host.Platform.ScreenSize = (1920, 1080);
        // Portrait and landscape share the folder 1920-1080 because the larger side comes first,
        // so the second picture gets number 2 instead of starting again at 1.
        var landscape = shot.SaveScreenShot();
        Assert.Equal(Path.Combine(host.UserDataDirectory, "Screenshots", "1920-1080", "1.jpg"), portrait);
        Assert.Equal(Path.Combine(host.UserDataDirectory, "Screenshots", "1920-1080", "2.jpg"), landscape);

        shot.captureSize = CaptureSize.FixedSize;
        shot.pixelSize = new Vector2(1242, 2688);
        var fixedSize = shot.SaveScreenShot();
        Assert.Equal(Path.Combine(host.UserDataDirectory, "Screenshots", "2688-1242", "1.jpg"), fixedSize);
        // The fixed size only names the folder: the picture still has the 1920 by 1080 pixels of
        // the screen, not 1242 by 2688.
        Assert.Equal((1920, 1080), JpegSize(fixedSize!));

        shot.captureSize = CaptureSize.ScreenResolution;
        host.Platform.ScreenSize = (800, 600);
        Assert.Equal(Path.Combine(host.UserDataDirectory, "Screenshots", "800-600", "1.jpg"), shot.SaveScreenShot());

        shot.captureSize = CaptureSize.FixedSize;
        // A fractional side keeps its fraction, with a point, in the folder name.
        shot.pixelSize = new Vector2(1080.5f, 720);
        Assert.Equal(Path.Combine(host.UserDataDirectory, "Screenshots", "1080.5-720", "1.jpg"), shot.SaveScreenShot());
        Assert.Contains(host.LogLines, l => l == "截图：" + landscape);
        Assert.True(camera.IsAlive);
    }

    [Fact]
    public void ThreePicturesGiveNumberFourAndAGapIsNeverFilledOverAnExistingPicture()
    {
        using var host = TestHost.Start();
        var shot = Tool(host, CaptureSize.FixedSize);
        shot.pixelSize = new Vector2(100, 200);
        var pictures = Path.Combine(host.UserDataDirectory, "Screenshots", "200-100");
        Directory.CreateDirectory(pictures);
        foreach (var n in new[] { 1, 2, 3 })
        {
            // Each old file has its own text, so an overwritten one would be noticed.
            File.WriteAllText(Path.Combine(pictures, n + ".jpg"), "old " + n);
        }

        Assert.Equal(Path.Combine(pictures, "4.jpg"), shot.SaveScreenShot());

        File.Delete(Path.Combine(pictures, "2.jpg"));
        // With 2 gone, files 1, 3 and 4 remain. Counting files would give 4 again and overwrite a
        // picture; going on from the highest number gives 5.
        Assert.Equal(Path.Combine(pictures, "5.jpg"), shot.SaveScreenShot());
        Assert.Equal(["old 1", "old 3"], new[] { 1, 3 }.Select(n => File.ReadAllText(Path.Combine(pictures, n + ".jpg"))));
    }

    [Fact]
    public void WithoutACameraTheCameraSizeTakesNoPictureAndSaysSo()
    {
        using var host = TestHost.Start();
        var shot = Tool(host, CaptureSize.CameraSize);

        Assert.Null(shot.SaveScreenShot());

        Assert.Empty(host.Platform.HeadlessCapture.Written);
        Assert.Contains(host.Errors, e => e.StartsWith("截图失败：没有摄像机", StringComparison.Ordinal));
        // GetDirectories throws on a missing folder, so this shows that Screenshots itself exists
        // while no size folder was made for the failed picture.
        Assert.Empty(Directory.GetDirectories(Path.Combine(host.UserDataDirectory, "Screenshots")));
    }

    [Fact]
    public void ADestroyedCameraIsReplacedByTheMainCamera()
    {
        using var host = TestHost.Start();
        var first = new SceneObject("First").AddComponent<Camera>();
        var shot = Tool(host, CaptureSize.CameraSize);
        shot.targetCamera = first;
        SceneObject.Destroy(first.SceneObject);
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // The step lets the destruction finish before the tool is asked to look for another
        // camera.
        host.Step();

        shot.CameraBeenDestroyed();

        Assert.Same(main, shot.targetCamera);
    }

    [Fact]
    public void RightClicksFreezeAndResumeTimeAndARightAndMiddleClickInOneFrameSwitchFirst()
    {
        using var host = TestHost.Start();
        var shot = Tool(host, CaptureSize.ScreenResolution);

        host.PressMouse(MouseButton.Right);
        Assert.Equal(0f, Time.TimeScale);
        host.PressMouse(MouseButton.Right);
        Assert.Equal(1f, Time.TimeScale);

        // A running game need not be at 1: any click while time moves freezes it to 0. The next
        // resume sets 1, not the earlier 0.5.
        Time.TimeScale = 0.5f;
        host.PressMouse(MouseButton.Right);
        Assert.Equal(0f, Time.TimeScale);

        host.ClearLog();
        // Both buttons arrive in one snapshot. The order of the log lines proves that time is
        // switched before the picture is taken.
        host.Platform.Queued.Enqueue(new InputSnapshot { Buttons = new HashSet<MouseButton> { MouseButton.Right, MouseButton.Middle } });
        host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        var lines = host.LogLines.Where(l => l.StartsWith("游戏时间", StringComparison.Ordinal) || l.StartsWith("截图", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["游戏时间已继续", "截图：" + Path.Combine(host.UserDataDirectory, "Screenshots", "1920-1080", "1.jpg")], lines);
        Assert.Single(host.Platform.HeadlessCapture.Written);

        shot.PauseTheGame();
        Assert.Equal(0f, Time.TimeScale);
        shot.ContinueToPlay();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void StartMakesTheScreenshotsFolderAndNoNumberedOnes()
    {
        Directory.CreateDirectory(Path.Combine(work.Path, "Screenshots"));
        using var host = TestHost.Start(new TestHostOptions { Scene = "Map" });
        host.Step();

        // The listing is not recursive, so it shows only that nothing was added beside Screenshots
        // in the working directory.
        Assert.Equal([Path.Combine(work.Path, "Screenshots")], Directory.GetDirectories(work.Path));
        Assert.NotNull(host.Get<ScreenShot>("ScreenShot")!.targetCamera);
        host.PressMouse(MouseButton.Middle);
        Assert.True(File.Exists(Path.Combine(work.Path, "Screenshots", "1920-1080", "1.jpg")));
    }

    [Fact]
    public void InThePlayersScenesTheToolSleepsWithoutTheDevToolsSwitchAndInTheEditorItAnswersAlways()
    {
        // Undoes the constructor's setting, since this test needs the switch off from the first
        // frame.
        DevTools.Enabled = false;
        using var host = TestHost.Start(new TestHostOptions { Scene = "Loading" });
        host.Step();
        Assert.NotNull(host.Get<ScreenShot>("ScreenShot"));

        host.PressMouse(MouseButton.Right);
        host.PressMouse(MouseButton.Middle);
        host.AdvanceSeconds(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(host.Platform.HeadlessCapture.Written);
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("游戏时间", StringComparison.Ordinal) || l.StartsWith("截图", StringComparison.Ordinal));
        Assert.Empty(Directory.GetDirectories(work.Path));
        Assert.False(Directory.Exists(Path.Combine(host.UserDataDirectory, "Screenshots")));

        // The switch is still off here; only the scene differs, and in "Map" the same clicks
        // freeze time and write a picture.
        host.Restart("Map");
        host.Step();
        host.PressMouse(MouseButton.Right);
        Assert.Equal(0f, Time.TimeScale);
        host.PressMouse(MouseButton.Right);
        host.PressMouse(MouseButton.Middle);
        Assert.True(File.Exists(Path.Combine(work.Path, "Screenshots", "1920-1080", "1.jpg")));
    }

    [Fact]
    public void WithTheSwitchTheLoadingScreenFreezesAndFilesItsPicturesInTheUserDataFolder()
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "Loading" });
        host.Step();
        host.PressMouse(MouseButton.Right);
        Assert.Equal(0f, Time.TimeScale);
        host.PressMouse(MouseButton.Right);
        host.PressMouse(MouseButton.Middle);

        Assert.True(File.Exists(Path.Combine(host.UserDataDirectory, "Screenshots", "1920-1080", "1.jpg")));
        // The working directory stays without folders, so the picture went to the user data folder
        // instead of to both places.
        Assert.Empty(Directory.GetDirectories(work.Path));
    }

    private static ScreenShot Tool(TestHost host, CaptureSize size)
    {
        var shot = new SceneObject("ScreenShot").AddComponent<ScreenShot>();
        shot.captureSize = size;
        // The size is set before this step, so the component's first frame already sees it.
        host.Step();
        return shot;
    }

    /// <summary>Width and height from a JPEG's frame header.</summary>
    private static (int Width, int Height) JpegSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Starts at 2 to skip the start-of-image marker, then goes from segment to segment. The
        // bound keeps the furthest read, i + 8, inside the array.
        for (var i = 2; i + 9 < bytes.Length;)
        {
            var marker = bytes[i + 1];
            // The big-endian length counts its own two bytes but not the marker's two, hence the 2
            // added when moving on.
            var length = (bytes[i + 2] << 8) | bytes[i + 3];
            if (marker is >= 0xC0 and <= 0xC3)
            {
                // A frame header stores height before width, so the pair is swapped here; the
                // bytes 07 80 give 7 * 256 + 128 = 1920.
                return ((bytes[i + 7] << 8) | bytes[i + 8], (bytes[i + 5] << 8) | bytes[i + 6]);
            }

            i += 2 + length;
        }

        throw new InvalidDataException("no frame header");
    }

    public void Dispose()
    {
        // The switch is static and would otherwise stay on for whatever test runs next.
        DevTools.Enabled = false;
        work.Dispose();
    }
}
