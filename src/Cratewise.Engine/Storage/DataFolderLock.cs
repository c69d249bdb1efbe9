namespace Cratewise.Engine.Storage;

/// <summary>
/// The one running copy's hold on a data folder: an exclusive lock on "cratewise.lock" in it, which the
/// operating system drops when the process ends in any way (a kill included), so it is never left stale.
/// The game takes it before it touches anything in the folder; a second copy on the same folder does not get it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cratewise.lock";

    /// <summary>How often the holder looks whether its lock file is still there.</summary>
    private static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(1);

    private readonly string directory;
    private readonly Lock gate = new();
    private readonly Timer timer;
    private FileStream stream;
    private bool disposed;

    private DataFolderLock(string directory, FileStream stream)
    {
        this.directory = directory;
        this.stream = stream;
        timer = new Timer(_ => RetakeIfGone(), null, CheckInterval, CheckInterval);
    }

    /// <summary>
    /// Takes the lock on <paramref name="directory"/> (which must exist). Null when another process holds it;
    /// an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the lock file cannot be made.
    /// </summary>
    public static DataFolderLock? TryTake(string directory) => Open(directory) is { } stream ? new DataFolderLock(directory, stream) : null;

    /// <summary>
    /// When the lock file has gone (the data folder deleted while the game runs), makes the folder and the file
    /// again and locks it, so that a copy started on the new folder still finds the folder held. True when the
    /// lock was taken again; the timer calls this every second.
    /// </summary>
    internal bool RetakeIfGone()
    {
        lock (gate)
        {
            if (disposed || File.Exists(Path.Combine(directory, FileName)))
            {
                return false;
            }

            try
            {
                Directory.CreateDirectory(directory);
                if (Open(directory) is not { } fresh)
                {
                    return false;
                }

                stream.Dispose();
                stream = fresh;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    private static FileStream? Open(string directory)
    {
        var path = Path.Combine(directory, FileName);
        FileStream stream;
        try
        {
            // On Unix a file opened without sharing holds an exclusive advisory lock (flock) for as long as it is open.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }

        try
        {
            // Who holds the folder, for a person looking at it; the lock itself is what counts.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
        }
        catch (IOException)
        {
        }

        return stream;
    }

    public void Dispose()
    {
        timer.Dispose();
        lock (gate)
        {
            disposed = true;
            stream.Dispose();
        }
    }
}
