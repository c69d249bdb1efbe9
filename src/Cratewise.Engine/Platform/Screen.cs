namespace Cratewise.Engine.Platform;

/// <summary>The screen (window) in pixels and the reference canvas it shows.</summary>
public static class Screen
{
    /// <summary>Width of the reference canvas, in canvas units.</summary>
    public const float CanvasWidth = 1080f;

    /// <summary>Height of the reference canvas, in canvas units.</summary>
    public const float CanvasHeight = 1920f;

    public static int Width => EngineRuntime.Current.Platform.ScreenSize.Width;

    public static int Height => EngineRuntime.Current.Platform.ScreenSize.Height;
}
