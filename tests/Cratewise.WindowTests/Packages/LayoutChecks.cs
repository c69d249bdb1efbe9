/*
 * Checks an unpacked build folder by reading its files, without starting the game, so builds for
 * other platforms can be checked on the machine that runs the tests. File kinds are told by their
 * first bytes, and the game's assemblies by their PE headers. The expected resources come from the
 * repository's own tree, so a new asset needs no change here, while a new licence file must be
 * added to the list.
 */
using System.Reflection.PortableExecutable;
using Cratewise.Testing.Shared;

namespace Cratewise.WindowTests.Packages;

/// <summary>What every unpacked build must hold, whichever platform it is for.</summary>
internal static class LayoutChecks
{
    public static readonly byte[] Elf = [0x7F, (byte)'E', (byte)'L', (byte)'F'];

    /// <summary>
    /// The bytes as they lie in a little-endian file, whose magic number reads 0xFEEDFACF.
    /// </summary>
    public static readonly byte[] MachO64 = [0xCF, 0xFA, 0xED, 0xFE];

    public static readonly byte[] Pe = "MZ"u8.ToArray();

    /// <summary>
    /// A file shorter than the magic gives false, not an exception, because the number of bytes
    /// read is compared first.
    /// </summary>
    public static bool StartsWith(string file, byte[] magic)
    {
        var head = new byte[magic.Length];
        using var stream = File.OpenRead(file);
        return stream.Read(head) == head.Length && head.AsSpan().SequenceEqual(magic);
    }

    public static void ExecutableFile(string file, byte[] magic)
    {
        Assert.True(File.Exists(file), file + " is there");
        Assert.True(StartsWith(file, magic), file + " starts as it should");
        // Windows has no Unix file mode to read, so the platform test must come first and
        // short-circuit.
        Assert.True(OperatingSystem.IsWindows() || (File.GetUnixFileMode(file) & UnixFileMode.UserExecute) != 0, file + " is executable");
    }

    /// <summary>
    /// The game's assemblies compiled ahead of time for <paramref name="rid"/> (a ReadyToRun image's machine field
    /// is the processor's, mixed with a value for the operating system), the runtime bundled, every resource and
    /// level of the repository, no debugging or documentation files, and the player's README naming the version.
    /// </summary>
    public static void GameFiles(string folder, string rid)
    {
        // The exclusive or gives 0x8664 ^ 0x7B79 = 0xFD1D for linux-x64 and 0xAA64 ^ 0x4644 =
        // 0xEC20 for osx-arm64; Windows keeps the plain processor value.
        var machine = rid switch
        {
            "linux-x64" => (ushort)Machine.Amd64 ^ 0x7B79,
            "win-x64" => (ushort)Machine.Amd64,
            "osx-x64" => (ushort)Machine.Amd64 ^ 0x4644,
            "osx-arm64" => (ushort)Machine.Arm64 ^ 0x4644,
            _ => throw new ArgumentOutOfRangeException(nameof(rid)),
        };
        foreach (var assembly in new[] { "Cratewise.dll", "Cratewise.Game.dll", "Cratewise.Engine.dll", "Cratewise.Engine.MonoGame.dll", "MonoGame.Framework.dll" })
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(folder, assembly)));
            // An assembly holding only IL has an empty directory here; ahead-of-time compilation
            // fills it with the ReadyToRun header.
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, assembly + " is compiled ahead of time");
            Assert.Equal(machine, (int)pe.PEHeaders.CoffHeader.Machine);
        }

        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(folder, "Cratewise.runtimeconfig.json")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, "System.Private.CoreLib.dll")), "the runtime is bundled");

        foreach (var (from, to) in new[] { ("resources", "resources"), ("assets", "assets") })
        {
            var source = Path.Combine(Repository.Root, "src", "Cratewise.Game", from);
            // Relative paths, sorted the same way on both sides, make a missing file and a surplus
            // one both fail. Only names are compared, not contents.
            var expected = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(source, f)).Order(StringComparer.Ordinal).ToList();
            var packed = Path.Combine(folder, to);
            var actual = Directory.EnumerateFiles(packed, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(packed, f)).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(expected, actual);
        }

        // Only the folder's top level is searched.
        Assert.Empty(Directory.EnumerateFiles(folder, "*.pdb").Concat(Directory.EnumerateFiles(folder, "Cratewise*.xml")));
    }

    /// <summary>The README and a licence file for each thing bundled, each named in the licences' index.</summary>
    public static void Licences(string top)
    {
        var readme = File.ReadAllText(Path.Combine(top, "README.txt"));
        Assert.Contains("Cratewise " + Archives.Version, readme, StringComparison.Ordinal);
        Assert.DoesNotContain("@VERSION@", readme, StringComparison.Ordinal);
        var licences = Path.Combine(top, "LICENSES");
        var index = File.ReadAllText(Path.Combine(licences, "README.txt"));
        string[] files =
        [
            "MonoGame.txt", "FontStashSharp.txt", "Stb.txt", "NVorbis.txt", "SDL2.txt", "OpenAL-Soft.txt",
            "LGPL-2.txt", "dotnet-runtime.txt", "dotnet-runtime-third-party-notices.txt", "Font-OFL.txt",
        ];
        Assert.All(files, f =>
        {
            Assert.Contains(f, index, StringComparison.Ordinal);
            Assert.True(new FileInfo(Path.Combine(licences, f)).Length > 500, f + " holds a licence text");
        });
        // The one extra file is the index, README.txt, so a licence file added to the package but
        // not to the list fails here.
        Assert.Equal(files.Length + 1, Directory.GetFiles(licences).Length);
    }
}
