/*
 * Checks the desktop icons that the first generator run writes: the PNG set, the icns bundle and
 * the window bitmap. The PNGs are checked for size and transparency, the icns file is walked entry
 * by entry, and two 256-pixel outputs are compared with the skin's AppIcon. The tests share the
 * output of ForgeRuns and only read it.
 */
using System.Buffers.Binary;
using System.Text;
using SkiaSharp;

namespace Cratewise.AssetForge.Tests;

[Collection(ForgeCollection.Name)]
public sealed class DesktopIconTests(ForgeRuns runs)
{
    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void EachLinuxIconIsASquareOfItsSizeWithTransparentCornersAndAnOpaqueMiddle(int size)
    {
        var path = $"packaging/icons/cratewise-{size}.png";
        // The run must also report the file, under this relative path with forward slashes.
        Assert.Contains(path, runs.FirstFiles);
        using var icon = SKBitmap.Decode(Path.Combine(runs.First, path));
        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0, icon.GetPixel(0, 0).Alpha);
        Assert.Equal(0, icon.GetPixel(size - 1, size - 1).Alpha);
        Assert.Equal(255, icon.GetPixel(size / 2, size / 2).Alpha);
    }

    /// <summary>The bundle's icon file holds every entry macOS looks for, each a PNG of the side its type stands for.</summary>
    [Fact]
    public void TheIcnsFileHoldsEveryEntryAsAPngOfItsSide()
    {
        var bytes = File.ReadAllBytes(Path.Combine(runs.First, "packaging/icons/Cratewise.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(bytes, 0, 4));
        // Bytes 4 to 7 hold the big-endian length of the whole file, its 8-byte header included.
        Assert.Equal(bytes.Length, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(4)));
        var sides = new Dictionary<string, int>();
        for (var at = 8; at < bytes.Length;)
        {
            var type = Encoding.ASCII.GetString(bytes, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 4));
            // An entry's length counts its own 8-byte header, so 9 is the least that leaves any
            // picture data. The upper bound keeps the slice inside the file, and a positive length
            // makes sure the loop advances.
            Assert.InRange(length, 9, bytes.Length - at);
            using var picture = SKBitmap.Decode(bytes.AsSpan(at + 8, length - 8));
            Assert.NotNull(picture);
            Assert.Equal(picture.Width, picture.Height);
            // Add throws on a repeated type, so a duplicate entry fails the test. Sides may
            // repeat: icp5 and ic11 are both 32.
            sides.Add(type, picture.Width);
            at += length;
        }

        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        };
        // Sorting both by type makes the order of entries in the file irrelevant, while a missing,
        // extra or wrongly sized one still fails.
        Assert.Equal(expected.OrderBy(e => e.Key), sides.OrderBy(e => e.Key));
    }

    /// <summary>Each size is drawn afresh, not scaled from the window icon, and still shows the same picture.</summary>
    [Fact]
    public void TheLargeIconIsTheWindowIconsDrawing()
    {
        using var large = SKBitmap.Decode(Path.Combine(runs.First, "packaging/icons/cratewise-256.png"));
        using var window = SKBitmap.Decode(runs.Resource("Skin/AppIcon.png"));
        Assert.Equal(window.Pixels, large.Pixels);
    }

    /// <summary>The bitmap the window gets is the window icon's drawing, the right way up, with its transparency.</summary>
    [Fact]
    public void TheWindowBitmapIsTheWindowIconsDrawing()
    {
        using var bitmap = SKBitmap.Decode(Path.Combine(runs.First, "src/Cratewise.Desktop/Icon.bmp"));
        using var window = SKBitmap.Decode(runs.Resource("Skin/AppIcon.png"));
        // Pixels is a flat array, so the size needs its own check: a 128 by 512 picture has as
        // many pixels as a 256 by 256 one.
        Assert.Equal((256, 256), (bitmap.Width, bitmap.Height));
        Assert.Equal(window.Pixels, bitmap.Pixels);
    }
}
