namespace Cratewise.Engine.Storage;

/// <summary>
/// The one running copy's hold on a data folder: an exclusive lock on "cratewise.lock" in it, which the
/// operating system drops when the process ends in any way (a kill included), so it is never left stale.
/// The game takes it before it touches anything in the folder; a second copy on the same folder does not get it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cratewise.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>
    /// Takes the lock on <paramref name="directory"/> (which must exist). Null when another process holds it;
    /// an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the lock file cannot be made.
    /// </summary>
    public static DataFolderLock? TryTake(string directory)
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

        return new DataFolderLock(stream);
    }

    public void Dispose() => stream.Dispose();
}
