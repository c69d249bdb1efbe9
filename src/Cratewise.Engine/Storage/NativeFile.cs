using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Cratewise.Engine.Storage;

/// <summary>The few file operations .NET does not offer on Unix: flushing a directory, and opening without blocking.</summary>
internal static partial class NativeFile
{
    private static readonly bool Unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
    private static readonly int OpenNonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
    private static readonly int OpenCloseOnExec = OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;

    /// <summary>
    /// Makes a rename inside <paramref name="directory"/> durable: until the directory itself is flushed, a power
    /// cut can bring back the old entry even though the new file's bytes are on disk. Best effort.
    /// </summary>
    public static void FlushDirectory(string directory)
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
    /// place of the file fails at once with an <see cref="IOException"/> instead of waiting forever for a writer.
    /// </summary>
    public static string ReadAllText(string path)
    {
        if (!Unix)
        {
            return File.ReadAllText(path);
        }

        int fd;
        try
        {
            fd = Open(path, OpenNonBlocking | OpenCloseOnExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.ReadAllText(path);
        }

        if (fd < 0)
        {
            // Let .NET report the failure with its usual exception and message.
            return File.ReadAllText(path);
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 1);
        if (!stream.CanSeek)
        {
            throw new IOException(path + " is not a regular file");
        }

        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, bufferSize: 1 << 16);
        return reader.ReadToEnd();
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
