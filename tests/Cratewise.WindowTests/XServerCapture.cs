/*
 * Takes one snapshot of the whole screen and answers questions about its pixels. Take runs xwd and
 * hands its bytes to the constructor, which reads the layout from the header once; Pixel then
 * decodes straight from those bytes on each call, and CountNear is built on Pixel. A later change
 * on the screen needs a new Take.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Cratewise.WindowTests;

/// <summary>The pixels the X server shows, read with <c>xwd -root</c>: what reached the screen, not the game's own capture.</summary>
internal sealed class XServerCapture
{
    private readonly byte[] data;
    private readonly int offset;
    private readonly int bytesPerLine;
    private readonly int bytesPerPixel;
    private readonly bool littleEndian;
    private readonly uint redMask;
    private readonly uint greenMask;
    private readonly uint blueMask;

    private XServerCapture(byte[] data)
    {
        this.data = data;
        // Header fields are 32-bit big-endian numbers, whatever byte order the pixels use.
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(index * 4, 4));
        var headerSize = (int)Field(0);
        Width = (int)Field(4);
        Height = (int)Field(5);
        littleEndian = Field(7) == 0;
        bytesPerPixel = (int)Field(11) / 8;
        bytesPerLine = (int)Field(12);
        redMask = Field(14);
        greenMask = Field(15);
        blueMask = Field(16);
        var colours = (int)Field(19);
        // Pixels follow the header and a colour table of 12 bytes an entry: 256 colours move them
        // 3,072 bytes on.
        offset = headerSize + (colours * 12);
        Assert.True(bytesPerPixel is 3 or 4, "xwd gave " + (bytesPerPixel * 8) + " bits per pixel");
    }

    public int Width { get; }

    public int Height { get; }

    public static XServerCapture Take()
    {
        using var process = Process.Start(new ProcessStartInfo("xwd", "-root -silent") { RedirectStandardOutput = true, UseShellExecute = false })!;
        using var buffer = new MemoryStream();
        // Emptying the pipe first lets xwd finish; a picture larger than the pipe would block it.
        process.StandardOutput.BaseStream.CopyTo(buffer);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return new XServerCapture(buffer.ToArray());
    }

    public (int R, int G, int B) Pixel(int x, int y)
    {
        // Rows are stepped by bytesPerLine, as they may end in padding.
        var at = offset + (y * bytesPerLine) + (x * bytesPerPixel);
        var span = data.AsSpan(at, bytesPerPixel);
        uint value = 0;
        for (var i = 0; i < bytesPerPixel; i++)
        {
            // Takes the most significant byte first: little-endian 10 20 30 00 (hex) becomes
            // 0x00302010, so a red mask of 0xFF0000 gives 0x30.
            var b = littleEndian ? span[bytesPerPixel - 1 - i] : span[i];
            value = (value << 8) | b;
        }

        return (Channel(value, redMask), Channel(value, greenMask), Channel(value, blueMask));
    }

    /// <summary>How many pixels of a rectangle lie within <paramref name="tolerance"/> of a colour.</summary>
    public int CountNear(int x, int y, int width, int height, (int R, int G, int B) colour, int tolerance = 36)
    {
        var count = 0;
        // The rectangle is not cut to the picture, so callers keep it inside; a zero width or
        // height counts 0.
        for (var py = y; py < y + height; py++)
        {
            for (var px = x; px < x + width; px++)
            {
                var (r, g, b) = Pixel(px, py);
                if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static int Channel(uint value, uint mask)
    {
        if (mask == 0)
        {
            return 0;
        }

        // Scales the masked bits to 0..255, taking the mask as one unbroken run: for 0xF800, shift
        // 11 and 5 bits, raw 31 gives 255 and raw 16 gives 131.
        var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        var bits = System.Numerics.BitOperations.PopCount(mask);
        var raw = (value & mask) >> shift;
        return (int)(raw * 255 / ((1u << bits) - 1));
    }
}
