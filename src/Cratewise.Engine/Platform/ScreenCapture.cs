using Cratewise.Engine.Hosting;

namespace Cratewise.Engine.Platform;

/// <summary>Pictures of the screen.</summary>
public static class ScreenCapture
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<string> Asked = new(StringComparer.Ordinal);

    static ScreenCapture()
    {
        EngineStatics.RegisterReset(static () =>
        {
            lock (Gate)
            {
                Asked.Clear();
            }
        });
    }

    /// <summary>Writes a JPEG of the whole screen to <paramref name="path"/> once this frame has been drawn.</summary>
    public static void CaptureScreenshot(string path) => EngineRuntime.Current.Platform.Capture.RequestCapture(path);

    /// <summary>
    /// Captures into the next free numbered file of <paramref name="folder"/> (made when missing) and gives its full
    /// path. The number starts at the count of files matching <paramref name="searchPattern"/> plus one and goes up
    /// past every name that exists or was asked for and not written yet, so no picture is ever replaced, also not
    /// after a gap in the numbering or for two captures in one frame.
    /// </summary>
    public static string CaptureNumbered(string folder, string searchPattern, Func<int, string> fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        string path;
        lock (Gate)
        {
            Asked.RemoveWhere(File.Exists);
            var number = Directory.EnumerateFiles(full, searchPattern).Count() + 1;
            while (true)
            {
                path = Path.Combine(full, fileName(number));
                if (!File.Exists(path) && !Asked.Contains(path))
                {
                    break;
                }

                number = checked(number + 1);
            }

            Asked.Add(path);
        }

        CaptureScreenshot(path);
        return path;
    }
}
