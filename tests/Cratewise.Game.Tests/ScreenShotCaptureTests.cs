using Cratewise.Engine.Hosting;
using Cratewise.Engine.Hosting.Headless;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;

namespace Cratewise.Game.Tests;

/// <summary>
/// The window writes a picture only after the frame is drawn; until then a number that was asked for must stay taken,
/// or two pictures of one frame would land in one file.
/// </summary>
public sealed class ScreenShotCaptureTests : IDisposable
{
    private readonly TempWorkingFolder work = new();

    [Fact]
    public void TwoPicturesAskedForBeforeEitherIsWrittenGetTheirOwnNumbersAndTheF12PicturesTheirOwnNames()
    {
        var platform = new DrawnLater();
        using var host = new GameHost(new EngineOptions { PackageDataDirectory = work.Path, UserDataDirectory = Path.Combine(work.Path, "user"), LogToConsole = false, LogToFile = false }, platform);
        var shot = new SceneObject("ScreenShot").AddComponent<ScreenShot>();
        shot.captureSize = CaptureSize.ScreenResolution;
        host.RunFrame(1 / 60.0);

        shot.SaveScreenShot();
        shot.SaveScreenShot();
        var window = ScreenCapture.CaptureNumbered(Path.Combine(work.Path, "user", "Screenshots"), "cratewise-*.jpg", n => $"cratewise-{n:D3}.jpg");

        var pictures = Path.Combine(work.Path, "user", "Screenshots", "1920-1080");
        Assert.Equal([Path.Combine(pictures, "1.jpg"), Path.Combine(pictures, "2.jpg"), Path.Combine(work.Path, "user", "Screenshots", "cratewise-001.jpg")], platform.Asked);
        platform.WriteAll();
        shot.SaveScreenShot();
        Assert.Equal(Path.Combine(pictures, "3.jpg"), platform.Asked[^1]);
        Assert.Equal(platform.Asked[2], window);
    }

    public void Dispose() => work.Dispose();

    /// <summary>A headless platform whose pictures are written only when the test says the frame was drawn.</summary>
    private sealed class DrawnLater : IPlatform, IScreenCapture
    {
        private readonly HeadlessPlatform inner = new() { ScreenSize = (1080, 1920) };
        private int written;

        public List<string> Asked { get; } = [];

        public IRenderer Renderer => inner.Renderer;

        public IInputSource Input => inner.Input;

        public IAudioDevice Audio => inner.Audio;

        public IScreenCapture Capture => this;

        public (int Width, int Height) ScreenSize => inner.ScreenSize;

        public NetworkReachability Reachability => inner.Reachability;

        public void RequestCapture(string path) => Asked.Add(path);

        public void WriteAll()
        {
            for (; written < Asked.Count; written++)
            {
                File.WriteAllText(Asked[written], "picture");
            }
        }
    }
}
