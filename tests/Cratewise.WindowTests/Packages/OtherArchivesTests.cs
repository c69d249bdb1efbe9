/*
 * Unpacks the Windows and macOS archives and reads their executables, icons and property list as
 * data. The checks common to all builds come from LayoutChecks; the code here adds what belongs to
 * one platform, parsing just enough of the ICO, PE resource and Mach-O formats by byte offset.
 * Each test unpacks its own copy and deletes it in a finally block, even when a check fails.
 */
using System.Xml.Linq;

namespace Cratewise.WindowTests.Packages;

/// <summary>The Windows and macOS archives cannot run here; their layout is checked instead.</summary>
public sealed class OtherArchivesTests
{
    [Fact]
    public void TheWindowsArchiveHoldsTheExecutableItsNativeLibrariesAssetsAndLicences()
    {
        var unpacked = Archives.Unpack(Archives.Path("win-x64"));
        try
        {
            var game = Path.Combine(unpacked, $"Cratewise-{Archives.Version}-win-x64");
            foreach (var native in new[] { "Cratewise.exe", "SDL2.dll", "openal.dll", "coreclr.dll", "hostfxr.dll" })
            {
                Assert.True(LayoutChecks.StartsWith(Path.Combine(game, native), LayoutChecks.Pe), native + " is a Windows executable");
            }

            LayoutChecks.GameFiles(game, "win-x64");
            LayoutChecks.Licences(game);
            Assert.Contains("\r\n", File.ReadAllText(Path.Combine(game, "README.txt")), StringComparison.Ordinal);

            // The executable carries the game's icon: icon and icon group resources, the icon file's pictures among them.
            var exe = File.ReadAllBytes(Path.Combine(game, "Cratewise.exe"));
            // Type 3 is a single icon picture and type 14 an icon group; further types, such as
            // version information, are allowed.
            Assert.Superset(new HashSet<int> { 3, 14 }, ResourceTypes(exe));
            var ico = File.ReadAllBytes(Path.Combine(Cratewise.Testing.Shared.Repository.Root, "packaging", "icons", "Cratewise.ico"));
            // An ICO file opens with a 6-byte header whose last two bytes are the picture count,
            // followed by one 16-byte entry for each picture.
            var count = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            for (var i = 0; i < count; i++)
            {
                // Within an entry the picture's length is at byte 8 and its file offset at byte
                // 12, so for picture 1 they are read at 30 and 34.
                var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + (i * 16) + 8));
                var offset = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + (i * 16) + 12));
                // Pictures are stored in the executable unchanged, so a plain byte search finds
                // each one wherever the resource tree puts it.
                Assert.True(exe.AsSpan().IndexOf(ico.AsSpan(offset, length)) >= 0, $"the icon's picture {i} is in Cratewise.exe");
            }
        }
        finally
        {
            Directory.Delete(unpacked, recursive: true);
        }
    }

    /// <summary>The numeric resource types at the top of a Windows executable's resource tree.</summary>
    private static HashSet<int> ResourceTypes(byte[] exe)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(new MemoryStream(exe));
        var table = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(table.Size > 0, "Cratewise.exe has resources");
        // The data starts at the resource directory itself, so the offsets below count from the
        // root of the tree.
        var data = pe.GetSectionData(table.RelativeVirtualAddress).GetContent().ToArray();
        var named = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(12));
        var numbered = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(14));
        // The 16-byte root header is followed by 8-byte entries, named ones first, so the range
        // skips those. With no named and two numbered entries, the ids are read at 16 and 24.
        return [.. Enumerable.Range(named, numbered).Select(i => (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(16 + (i * 8))))];
    }

    /// <summary>
    /// The processor numbers are Mach-O's: 0x01000000 marks 64-bit, added to 12 for ARM or 7 for
    /// x86.
    /// </summary>
    [Theory]
    [InlineData("osx-arm64", 0x0100000C)]
    [InlineData("osx-x64", 0x01000007)]
    public void TheMacArchiveHoldsAnAppBundleWithItsPlistIconAndLibrariesForItsProcessor(string rid, int cpuType)
    {
        var unpacked = Archives.Unpack(Archives.Path(rid));
        try
        {
            var top = Path.Combine(unpacked, $"Cratewise-{Archives.Version}-{rid}");
            var contents = Path.Combine(top, "Cratewise.app", "Contents");
            var plist = XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
            // A property list's dict holds each key followed by its value as siblings, so the
            // value is the element after the matching key.
            string Value(string key) => plist[plist.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;

            Assert.Equal(("Cratewise", "APPL", "org.cratewise.Cratewise", Archives.Version), (Value("CFBundleExecutable"), Value("CFBundlePackageType"), Value("CFBundleIdentifier"), Value("CFBundleShortVersionString")));
            Assert.True(new FileInfo(Path.Combine(contents, "Resources", Value("CFBundleIconFile") + ".icns")).Length > 1000, "the bundle's icon");
            // The comparison is exact, so even a line end after the eight characters fails.
            Assert.Equal("APPL????", File.ReadAllText(Path.Combine(contents, "PkgInfo")));

            var macOs = Path.Combine(contents, "MacOS");
            // This demands a thin 64-bit file for the game's own executable; the libraries in the
            // loop below may be universal.
            LayoutChecks.ExecutableFile(Path.Combine(macOs, "Cratewise"), LayoutChecks.MachO64);
            foreach (var binary in new[] { "Cratewise", "libSDL2-2.0.0.dylib", "libopenal.dylib", "libcoreclr.dylib" })
            {
                Assert.True(IsMachOFor(Path.Combine(macOs, binary), cpuType), binary + " is built for " + rid);
            }

            LayoutChecks.GameFiles(macOs, rid);
            LayoutChecks.Licences(top);
        }
        finally
        {
            Directory.Delete(unpacked, recursive: true);
        }
    }

    /// <summary>A thin 64-bit Mach-O file for the processor, or a universal one that holds a slice for it.</summary>
    private static bool IsMachOFor(string file, int cpuType)
    {
        var head = new byte[4096];
        using (var stream = File.OpenRead(file))
        {
            // A single Read may return less than asked for. 64 bytes cover the header and two
            // slices (8 + 2 × 20 = 48), and a shorter file leaves zeros instead of throwing.
            stream.ReadAtLeast(head, 64, throwOnEndOfStream: false);
        }

        if (head.AsSpan(0, 4).SequenceEqual(LayoutChecks.MachO64))
        {
            // In a thin file the processor type follows the 4-byte magic, little-endian like the
            // magic matched above.
            return BitConverter.ToInt32(head, 4) == cpuType;
        }

        // A universal file: big-endian magic 0xCAFEBABE, a count, then (cputype, subtype, offset, size, align) per slice.
        if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head) != 0xCAFEBABE)
        {
            return false;
        }

        var slices = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(4));
        // Slice records are 20 bytes long and start at byte 8, so the second slice's processor
        // type is read at 28. One matching slice is enough.
        return Enumerable.Range(0, slices).Any(i => System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(8 + (i * 20))) == cpuType);
    }
}
