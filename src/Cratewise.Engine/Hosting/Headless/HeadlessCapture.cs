using Cratewise.Engine.Platform;
using StbImageWriteSharp;

namespace Cratewise.Engine.Hosting.Headless;

/// <summary>
/// Without a window there are no pixels to read back, so a capture is a plain grey JPEG of the screen's size,
/// written where it was asked for; the paths are recorded.
/// </summary>
public sealed class HeadlessCapture(HeadlessPlatform platform) : IScreenCapture
{
    private readonly List<string> written = [];

    public IReadOnlyList<string> Written => written;

    public void RequestCapture(string path)
    {
        var (w, h) = platform.ScreenSize;
        var pixels = new byte[w * h * 3];
        Array.Fill(pixels, (byte)0x80);
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null)
        {
            Directory.CreateDirectory(directory);
        }

        using (var stream = File.Create(path))
        {
            new ImageWriter().WriteJpg(pixels, w, h, ColorComponents.RedGreenBlue, stream, 90);
        }

        written.Add(path);
    }
}
