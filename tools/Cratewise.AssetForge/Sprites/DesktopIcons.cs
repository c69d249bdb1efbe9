using System.Buffers.Binary;
using System.Text;
using Cratewise.AssetForge.Drawing;
using SkiaSharp;

namespace Cratewise.AssetForge.Sprites;

/// <summary>
/// The game's icon for the desktops it is installed on: the window icon's drawing at the sizes a Linux icon
/// theme looks for, the macOS bundle's and the Windows executable's icon files made of the same pictures, and the bitmap the framework gives
/// the window when the executable carries it.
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

    /// <summary>The Windows icon file the executable carries (its icon in Explorer, the taskbar and shortcuts).</summary>
    public const string IcoPath = IconsPath + "/Cratewise.ico";

    /// <summary>The sides of the Windows icon file's entries, the sizes Windows draws icons at.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The window icon, embedded in the executable as "Icon.bmp", where the framework looks for it.</summary>
    public const string WindowIconPath = "src/Cratewise.Desktop/Icon.bmp";

    /// <summary>The side of the window icon.</summary>
    public const int WindowIconSize = 256;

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
        foreach (var size in LinuxSizes.Concat(IcnsEntries.Select(e => e.Size)).Concat(IcoSizes).Distinct())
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

    /// <summary>
    /// An .ico file of PNG entries: the 6-byte directory header (0, type 1, count), a 16-byte entry per picture
    /// (side, with 0 for 256; no palette; one plane; 32 bits; length; offset), then the PNGs, all little-endian.
    /// </summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        const int Header = 6;
        const int Entry = 16;
        var offset = Header + (Entry * IcoSizes.Length);
        var bytes = new byte[offset + IcoSizes.Sum(s => pngs[s].Length)];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)IcoSizes.Length);
        for (var i = 0; i < IcoSizes.Length; i++)
        {
            var (size, png) = (IcoSizes[i], pngs[IcoSizes[i]]);
            var entry = span[(Header + (i * Entry))..];
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }

        return bytes;
    }

    /// <summary>
    /// A 32-bit BMP with alpha: the 14-byte file header, a 124-byte version 5 info header with the four channel
    /// masks (blue in the low byte, alpha in the high one) and sRGB colour, then the rows bottom up, all little-endian.
    /// </summary>
    public static byte[] Bmp(SKBitmap bitmap)
    {
        const int FileHeader = 14;
        const int InfoHeader = 124;
        var (width, height) = (bitmap.Width, bitmap.Height);
        var bytes = new byte[FileHeader + InfoHeader + (width * height * 4)];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("BM", span);
        BinaryPrimitives.WriteInt32LittleEndian(span[2..], bytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span[10..], FileHeader + InfoHeader);
        var info = span[FileHeader..];
        BinaryPrimitives.WriteInt32LittleEndian(info, InfoHeader);
        BinaryPrimitives.WriteInt32LittleEndian(info[4..], width);
        BinaryPrimitives.WriteInt32LittleEndian(info[8..], height);
        BinaryPrimitives.WriteInt16LittleEndian(info[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(info[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(info[16..], 3);
        BinaryPrimitives.WriteInt32LittleEndian(info[20..], width * height * 4);
        BinaryPrimitives.WriteInt32LittleEndian(info[24..], 2835);
        BinaryPrimitives.WriteInt32LittleEndian(info[28..], 2835);
        BinaryPrimitives.WriteUInt32LittleEndian(info[40..], 0x00FF0000);
        BinaryPrimitives.WriteUInt32LittleEndian(info[44..], 0x0000FF00);
        BinaryPrimitives.WriteUInt32LittleEndian(info[48..], 0x000000FF);
        BinaryPrimitives.WriteUInt32LittleEndian(info[52..], 0xFF000000);
        Encoding.ASCII.GetBytes("BGRs", info[56..]);
        BinaryPrimitives.WriteInt32LittleEndian(info[108..], 4);
        var pixels = span[(FileHeader + InfoHeader)..];
        for (var y = 0; y < height; y++)
        {
            var row = pixels[((height - 1 - y) * width * 4)..];
            for (var x = 0; x < width; x++)
            {
                var colour = bitmap.GetPixel(x, y);
                row[(x * 4) + 0] = colour.Blue;
                row[(x * 4) + 1] = colour.Green;
                row[(x * 4) + 2] = colour.Red;
                row[(x * 4) + 3] = colour.Alpha;
            }
        }

        return bytes;
    }
}
