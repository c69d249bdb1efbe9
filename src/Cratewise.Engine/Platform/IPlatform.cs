namespace Cratewise.Engine.Platform;

/// <summary>
/// The seam between the engine core and a backend: window and drawing, input, sound, capture and
/// the network. The headless backend implements it for tests and tools; the desktop backend with MonoGame.
/// </summary>
public interface IPlatform
{
    /// <summary>Draws frames; the headless backend draws nothing.</summary>
    IRenderer Renderer { get; }

    /// <summary>Input of the current frame.</summary>
    IInputSource Input { get; }

    /// <summary>Plays sounds, or stays silent where no device exists.</summary>
    IAudioDevice Audio { get; }

    /// <summary>Writes pictures of the screen.</summary>
    IScreenCapture Capture { get; }

    /// <summary>The screen (window back buffer) size in pixels.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>The current network reachability.</summary>
    NetworkReachability Reachability { get; }
}
