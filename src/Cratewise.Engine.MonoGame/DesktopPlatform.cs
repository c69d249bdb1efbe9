using Cratewise.Engine.Platform;

namespace Cratewise.Engine.MonoGame;

/// <summary>The desktop platform: the window's renderer, input, sound, capture and the machine's network.</summary>
internal sealed class DesktopPlatform(IRenderer renderer, MonoGameInput input, MonoGameAudio audio, FrameCapture capture, Func<(int, int)> screenSize) : IPlatform
{
    private readonly DesktopReachability reachability = new();

    public IRenderer Renderer => renderer;

    public IInputSource Input => input;

    public IAudioDevice Audio => audio;

    public IScreenCapture Capture => capture;

    public (int Width, int Height) ScreenSize => screenSize();

    public NetworkReachability Reachability => reachability.Current;
}
