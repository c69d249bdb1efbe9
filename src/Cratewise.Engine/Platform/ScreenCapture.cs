namespace Cratewise.Engine.Platform;

/// <summary>Pictures of the screen.</summary>
public static class ScreenCapture
{
    /// <summary>Writes a JPEG of the whole screen to <paramref name="path"/> once this frame has been drawn.</summary>
    public static void CaptureScreenshot(string path) => EngineRuntime.Current.Platform.Capture.RequestCapture(path);
}
