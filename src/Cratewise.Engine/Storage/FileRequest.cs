using Cratewise.Engine.Routines;

namespace Cratewise.Engine.Storage;

/// <summary>
/// A web-request-style read of a whole text file: it reads in the background and is done on a later frame,
/// with either the text or an error text.
/// </summary>
public sealed class FileRequest : IAsyncOperation
{
    private FileRequest(string path)
    {
        Path = path;
    }

    /// <summary>Larger files are refused unread: no file the game reads this way comes near it.</summary>
    public const long MaxBytes = 32L << 20;

    public string Path { get; }

    public bool IsDone { get; private set; }

    /// <summary>None on success, otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    /// <summary>The whole text (a byte-order mark removed); empty when the read failed.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Starts reading; a "file://" prefix is accepted.</summary>
    public static FileRequest Get(string path)
    {
        var request = new FileRequest(path);
        var runtime = EngineRuntime.Current;
        var startFrame = runtime.Time.FrameCount;
        runtime.MainThread.ExpectPost();
        var file = path.StartsWith("file://", StringComparison.Ordinal) ? path["file://".Length..] : path;
        _ = Task.Run(() =>
        {
            string? text = null;
            string? error = null;
            try
            {
                text = NativeFile.ReadAllText(file, MaxBytes);
            }
            catch (Exception e)
            {
                // Whatever the read meets (a missing file, a folder, a file too large for memory), the request
                // must end with an error text: a caller waits on it.
                error = e is FileNotFoundException or DirectoryNotFoundException ? "Cannot find file: " + file : e.Message;
            }

            Diagnostics.FrameReport.Line("file read: " + file);
            runtime.MainThread.PostAfterFrame(startFrame, () =>
            {
                request.Text = text ?? "";
                request.Error = error;
                request.IsDone = true;
            });
        });
        return request;
    }
}
