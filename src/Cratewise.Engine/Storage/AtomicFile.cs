using System.Text;

namespace Cratewise.Engine.Storage;

/// <summary>
/// Replaces files whole and atomically: the new bytes go to a temporary file beside the target, are flushed
/// to disk, the temporary file is moved over the target and the directory is flushed so that the move itself
/// survives a power cut. A failure at any point leaves the old file as it was; a temporary file that a killed
/// process left behind is removed by <see cref="RemoveStaleTemporaryFiles"/> at the next start.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding WithBom = new(encoderShouldEmitUTF8Identifier: true);
    private static readonly UTF8Encoding WithoutBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Called with the temporary file's path once it is complete and flushed, just before it replaces the
    /// target. Tests throw from it to stand for a crash at the worst moment of a write.
    /// </summary>
    internal static Action<string>? BeforeReplace { get; set; }

    /// <summary>Writes text as UTF-8, with a byte-order mark when asked.</summary>
    public static void WriteAllText(string path, string text, bool byteOrderMark)
    {
        var encoding = byteOrderMark ? WithBom : WithoutBom;
        var preamble = encoding.GetPreamble();
        var body = encoding.GetBytes(text);
        var bytes = new byte[preamble.Length + body.Length];
        preamble.CopyTo(bytes, 0);
        body.CopyTo(bytes, preamble.Length);
        WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Writes bytes through a temporary file that is moved over <paramref name="path"/>. Every failure the file
    /// system gives (a full disk, a file-size limit, a folder that cannot be written) is an <see cref="IOException"/>
    /// or an <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        var temp = Path.Combine(directory, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            try
            {
                using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            catch (ArgumentOutOfRangeException e)
            {
                // .NET reports a write past the file-size limit (EFBIG) this way; for the callers it is a failed write.
                throw new IOException("File too large : '" + temp + "'", e);
            }

            BeforeReplace?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        NativeFile.FlushDirectory(directory);
    }

    /// <summary>
    /// Deletes the temporary files of interrupted writes (".NAME.xxxxxxxx.tmp") in <paramref name="directory"/>;
    /// the files they were meant to replace are untouched. Returns the paths removed.
    /// </summary>
    public static IReadOnlyList<string> RemoveStaleTemporaryFiles(string directory)
    {
        var removed = new List<string>();
        if (!Directory.Exists(directory))
        {
            return removed;
        }

        try
        {
            foreach (var path in Directory.EnumerateFiles(directory, ".*.tmp"))
            {
                if (IsTemporaryName(Path.GetFileName(path)) && TryDelete(path))
                {
                    removed.Add(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return removed;
    }

    /// <summary>Whether a file name is one that <see cref="WriteAllBytes"/> gives its temporary files.</summary>
    internal static bool IsTemporaryName(string name)
    {
        // "." + target name + "." + 8 hexadecimal digits + ".tmp"
        const int Suffix = 1 + 8 + 4;
        if (name.Length < 1 + 1 + Suffix || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal) || name[^Suffix] != '.')
        {
            return false;
        }

        foreach (var c in name.AsSpan(name.Length - Suffix + 1, 8))
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
