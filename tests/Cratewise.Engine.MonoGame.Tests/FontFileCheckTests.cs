/*
 * Tests that FontFileCheck accepts sound fonts and gives the reason for refusing broken ones.
 * Problem is tried on bytes in memory, with the damaged fonts made from the shipped one, and
 * FirstBrokenFont on a temporary resource root with a Fonts folder. Both answer null when nothing
 * is wrong.
 */
using Cratewise.Testing.Shared;

namespace Cratewise.Engine.MonoGame.Tests;

/// <summary>The font check that runs before the rasterizer reads a font file.</summary>
public sealed class FontFileCheckTests
{
    /// <summary>
    /// Shared by the tests and read once, so no test may write into it.
    /// </summary>
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "Fonts", "CratewiseSans.otf"));

    [Fact]
    public void TheShippedFontAndASystemTrueTypeFontPass()
    {
        Assert.Null(FontFileCheck.Problem(Shipped));
        // Fonts that are not installed are skipped; on such a machine only the shipped font is
        // tested.
        foreach (var system in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf" }.Where(File.Exists))
        {
            Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(system)));
        }
    }

    [Theory]
    [InlineData("random bytes", "not an OpenType or TrueType font")]
    [InlineData("cut in half", "reaches past the end of the file")]
    [InlineData("cut after the directory", "reaches past the end of the file")]
    [InlineData("one byte changed in the outlines", "is damaged (checksum)")]
    [InlineData("empty", "too short")]
    public void ABrokenFontIsRefusedWithTheReason(string damage, string reason)
    {
        // The random bytes are as long as the real font, so length cannot be why they are refused.
        // Offset 30,000 must lie in the outline data, so check it when the shipped font changes.
        // An unknown damage name falls through to the empty font.
        var font = damage switch
        {
            "random bytes" => RandomBytes(Shipped.Length),
            "cut in half" => Shipped[..(Shipped.Length / 2)],
            "cut after the directory" => Shipped[..200],
            "one byte changed in the outlines" => Changed(Shipped, 30_000),
            _ => [],
        };

        Assert.Contains(reason, FontFileCheck.Problem(font), StringComparison.Ordinal);
    }

    [Fact]
    public void TheStartUpCheckNamesTheBrokenFile()
    {
        var root = Path.Combine(Path.GetTempPath(), "cratewise-fonts-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "Fonts"));
        try
        {
            File.WriteAllBytes(Path.Combine(root, "Fonts", "CratewiseSans.otf"), Shipped);
            Assert.Null(FontFileCheck.FirstBrokenFont([root]));

            var broken = Path.Combine(root, "Fonts", "Other.ttf");
            // Only the start of the message is compared, up to the bracket where the reason
            // begins.
            File.WriteAllBytes(broken, RandomBytes(5000));
            Assert.StartsWith("the font file " + broken + " is broken (", FontFileCheck.FirstBrokenFont([root]), StringComparison.Ordinal);

            // The shipped font gone is as broken as a damaged one: every text would be invisible.
            File.Delete(broken);
            var shipped = Path.Combine(root, "Fonts", "CratewiseSans.otf");
            // The random file had to go first, or it would be reported instead. The second
            // argument lists fonts that must exist: null while the file is there, "missing" once
            // it is deleted.
            Assert.Null(FontFileCheck.FirstBrokenFont([root], ["CratewiseSans.otf"]));
            File.Delete(shipped);
            Assert.Equal("the font file " + shipped + " is missing; the installation is damaged: install Cratewise again", FontFileCheck.FirstBrokenFont([root], ["CratewiseSans.otf"]));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(23).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Changed(byte[] font, int at)
    {
        // Works on a copy to keep Shipped intact. XOR with a value other than zero is sure to
        // change the byte: 0x00 becomes 0x5A.
        var copy = font.ToArray();
        copy[at] ^= 0x5A;
        return copy;
    }
}
