using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Cratewise.Levels.Collections;

/// <summary>
/// Reads a file that must be an ordinary one of a bounded size: a pipe or a device in its place is refused at once
/// rather than blocking on a writer or reading forever, and a file over the limit is refused before any of it is read.
/// </summary>
internal static partial class RegularFile
{
    private static readonly bool Unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
    private static readonly int OpenNonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
    private static readonly int OpenCloseOnExec = OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;

    /// <summary>The bytes of <paramref name="path"/>; a <see cref="CollectionFileException"/> with the reason otherwise.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (Directory.Exists(path))
        {
            throw new CollectionFileException(path + " is a folder, not a collection file.");
        }

        try
        {
            using var stream = Open(path);
            if (!stream.CanSeek)
            {
                throw new CollectionFileException(path + " is not an ordinary file.");
            }

            var length = stream.Length;
            if (length > maxBytes)
            {
                throw new CollectionFileException(string.Create(
                    System.Globalization.CultureInfo.InvariantCulture,
                    $"{path} is {length} bytes, more than the {maxBytes >> 20} MB a collection file may have."));
            }

            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            Span<byte> probe = stackalloc byte[1];
            return stream.Read(probe) == 0 ? bytes : throw new CollectionFileException(path + " is not an ordinary file.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new CollectionFileException(path + " cannot be read: " + e.Message, e);
        }
    }

    private static FileStream Open(string path)
    {
        if (Unix)
        {
            int fd;
            try
            {
                fd = OpenNative(path, OpenNonBlocking | OpenCloseOnExec);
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

        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int OpenNative(string path, int flags);
}
