using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Cratewise.Engine.Storage;

/// <summary>
/// The few file operations .NET does not offer on Unix: flushing a directory, and reading a file that must be a
/// regular one of a bounded size without blocking on a pipe or reading a device forever.
/// </summary>
public static partial class NativeFile
{
    private static readonly bool Unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
    private static readonly int OpenNonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
    private static readonly int OpenCloseOnExec = OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;

    /// <summary>
    /// Makes a rename inside <paramref name="directory"/> durable: until the directory itself is flushed, a power
    /// cut can bring back the old entry even though the new file's bytes are on disk. Best effort.
    /// </summary>
    internal static void FlushDirectory(string directory)
    {
        if (!Unix)
        {
            return;
        }

        try
        {
            var fd = Open(directory, OpenCloseOnExec);
            if (fd >= 0)
            {
                _ = Fsync(fd);
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// The whole text of a file, like <see cref="File.ReadAllText(string)"/>, except that a pipe or device in
    /// place of the file fails at once with an <see cref="IOException"/> instead of waiting forever for a writer,
    /// and so does a file larger than <paramref name="maxBytes"/> (before any of it is read).
    /// </summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <inheritdoc cref="ReadAllText(string, long)"/>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRegular(path, maxBytes);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        Span<byte> probe = stackalloc byte[1];
        if (stream.Read(probe) != 0)
        {
            throw new IOException(path + " is not a regular file");
        }

        return bytes;
    }

    /// <summary>
    /// Opens a file for reading that must be a regular one of at most <paramref name="maxBytes"/>: a pipe or a
    /// device in its place, or a larger file, fails at once with an <see cref="IOException"/>.
    /// </summary>
    public static FileStream OpenRegular(string path, long maxBytes)
    {
        var stream = OpenForReading(path);
        try
        {
            if (!stream.CanSeek)
            {
                throw new IOException(path + " is not a regular file");
            }

            var length = stream.Length;
            if (length > maxBytes)
            {
                throw new IOException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path} is {length} bytes, more than the {maxBytes} this file may have"));
            }

            // A device that seeks (/dev/zero) reports no length and never ends: an empty file must really be empty.
            if (length == 0)
            {
                Span<byte> probe = stackalloc byte[1];
                if (stream.Read(probe) != 0)
                {
                    throw new IOException(path + " is not a regular file");
                }

                stream.Position = 0;
            }

            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static FileStream OpenForReading(string path)
    {
        if (Unix)
        {
            int fd;
            try
            {
                fd = Open(path, OpenNonBlocking | OpenCloseOnExec);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                fd = -1;
            }

            if (fd >= 0)
            {
                return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 1);
            }
        }

        // Let .NET report the failure with its usual exception and message.
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Close(int fd);
}
