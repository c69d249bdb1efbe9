using System.Buffers.Binary;
using System.Text;
using Cratewise.AssetForge.Drawing;
using SkiaSharp;

namespace Cratewise.AssetForge.Sprites;

/// <summary>
/// The game's icon for the desktops it is installed on: the window icon's drawing at the sizes a Linux icon
/// theme looks for, and the macOS bundle's icon file made of the same pictures.
/// </summary>
internal static class DesktopIcons
{
    /// <summary>Where the icons go, relative to the output root.</summary>
    public const string IconsPath = "packaging/icons";

    /// <summary>The hicolor theme's usual application icon sizes.</summary>
    public static readonly int[] LinuxSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// The entries of the macOS icon file, each a PNG of the given side: 16 to 512 points at one and two
    /// pixels per point (icp4 16, icp5 32, icp6 64, ic07 128, ic08 256, ic09 512, ic10 1024 = 512@2x,
    /// ic11 32 = 16@2x, ic12 64 = 32@2x, ic13 256 = 128@2x, ic14 512 = 256@2x).
    /// </summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public static string PngPath(int size) => $"{IconsPath}/cratewise-{size}.png";

    public const string IcnsPath = IconsPath + "/Cratewise.icns";

    /// <summary>The icon drawn afresh at <paramref name="size"/> pixels (not scaled from another size).</summary>
    public static SKBitmap Render(int size) => SpriteCanvas.Render(size, size, canvas =>
    {
        canvas.Scale(size / 256f);
        SkinSprites.AppIcon(canvas);
    });

    /// <summary>The icon at every side the Linux sizes and the icon file need, smallest first.</summary>
    public static SortedDictionary<int, SKBitmap> RenderAll()
    {
        var icons = new SortedDictionary<int, SKBitmap>();
        foreach (var size in LinuxSizes.Concat(IcnsEntries.Select(e => e.Size)).Distinct())
        {
            icons[size] = Render(size);
        }

        return icons;
    }

    /// <summary>An .icns file: "icns", the whole length, then each entry's type, length (its 8 header bytes included) and PNG, all big-endian.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var stream = new MemoryStream();
        var header = new byte[8];
        stream.Write(header);
        foreach (var (type, size) in IcnsEntries)
        {
            var png = pngs[size];
            Encoding.ASCII.GetBytes(type, header);
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), png.Length + 8);
            stream.Write(header);
            stream.Write(png);
        }

        var bytes = stream.ToArray();
        Encoding.ASCII.GetBytes("icns", bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }
}
