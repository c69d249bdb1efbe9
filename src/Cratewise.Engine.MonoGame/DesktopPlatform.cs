using Cratewise.Engine.Hosting.Headless;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// The desktop platform: the window's renderer, input, sound, capture and the simulated ad network's reachability. The engine's
/// first frames run before the window is made, so until <see cref="Attach"/> it draws nowhere, reads no input
/// and gives the size the window is being made at. The sound device opens on a pool thread; it is waited for
/// where a sound is first played or the window is up, whichever comes first.
/// </summary>
internal sealed class DesktopPlatform : IPlatform, IDisposable
{
    private readonly Lazy<MonoGameAudio> audio;
    private readonly FrameCapture capture = new();
    private IRenderer renderer = new HeadlessRenderer { Recording = false };
    private IInputSource input = NoInput.Instance;
    private Func<(int, int)> screenSize;

    public DesktopPlatform(Task<string?> audioOpened, (int Width, int Height) windowSize)
    {
        audio = new Lazy<MonoGameAudio>(() => new MonoGameAudio(audioOpened));
        screenSize = () => windowSize;
    }

    public IRenderer Renderer => renderer;

    public IInputSource Input => input;

    public IAudioDevice Audio => audio.Value;

    /// <summary>The sound device, opened once.</summary>
    public MonoGameAudio Sound => audio.Value;

    public IScreenCapture Capture => capture;

    /// <summary>The pictures of the screen asked for, served by the window's frames.</summary>
    public FrameCapture Frames => capture;

    public (int Width, int Height) ScreenSize => screenSize();

    /// <summary>
    /// The ads come from the simulated ad network, which answers on this machine whatever its own connection
    /// (its profiles play the network's failures), so the network is always there for them.
    /// </summary>
    public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Hands the window's drawing, input and back buffer size to the engine, once the window is up.</summary>
    public void Attach(IRenderer windowRenderer, IInputSource windowInput, Func<(int, int)> backBufferSize)
    {
        (renderer, input, screenSize) = (windowRenderer, windowInput, backBufferSize);
    }

    public void Dispose()
    {
        if (audio.IsValueCreated)
        {
            audio.Value.Dispose();
        }
    }

    private sealed class NoInput : IInputSource
    {
        public static readonly NoInput Instance = new();

        public InputSnapshot Poll() => InputSnapshot.Empty;
    }
}
