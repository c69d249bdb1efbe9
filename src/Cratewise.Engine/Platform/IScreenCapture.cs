namespace Cratewise.Engine.Platform;

/// <summary>Writes a picture of the screen once the current frame has been drawn.</summary>
public interface IScreenCapture
{
    /// <summary>Asks for a JPEG of the whole screen, at its own resolution, written to <paramref name="path"/>.</summary>
    void RequestCapture(string path);
}
