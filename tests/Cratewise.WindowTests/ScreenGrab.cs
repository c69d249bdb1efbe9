using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using StbImageSharp;

namespace Cratewise.WindowTests;

/// <summary>
/// Pictures taken from the X server with xwd: what reaches the screen, not what the game believes it drew. Every
/// window test reads the screen through here.
/// The result is an RGB <see cref="ImageResult"/>, three bytes a pixel, rows from the top.
/// </summary>
internal static class ScreenGrab
{
    /// <summary>The whole screen.</summary>
    public static ImageResult Root() => Decode(Xwd("-root"));

    /// <summary>The client area of one window, cut to the part of it that is on the screen.</summary>
    public static ImageResult Window(string windowId) => Decode(Xwd("-id", windowId));

    /// <summary>
    /// A rectangle of the whole screen as the root window shows it, whatever lies over the window there; the
    /// part of the rectangle off the screen is black.
    /// </summary>
    public static ImageResult RootArea(int left, int top, int width, int height) => Cut(Root(), left, top, width, height);

    /// <summary>A rectangle of a picture, black where it reaches past the picture's edges.</summary>
    public static ImageResult Cut(ImageResult image, int left, int top, int width, int height)
    {
        var rgb = new byte[width * height * 3];
        var x0 = Math.Max(0, -left);
        var x1 = Math.Min(width, image.Width - left);
        for (var y = Math.Max(0, -top); y < Math.Min(height, image.Height - top) && x1 > x0; y++)
        {
            image.Data.AsSpan((((top + y) * image.Width) + left + x0) * 3, (x1 - x0) * 3).CopyTo(rgb.AsSpan(((y * width) + x0) * 3));
        }

        return new ImageResult { Width = width, Height = height, Comp = ColorComponents.RedGreenBlue, SourceComp = ColorComponents.RedGreenBlue, Data = rgb };
    }

    /// <summary>
    /// How many pixels of the rectangle at (x, y), <paramref name="width"/> by <paramref name="height"/>, lie within
    /// <paramref name="tolerance"/> of the colour in every channel; the part of the rectangle off the picture counts none.
    /// </summary>
    public static int CountNear(ImageResult image, int x, int y, int width, int height, int r, int g, int b, int tolerance)
    {
        var count = 0;
        for (var py = Math.Max(0, y); py < Math.Min(image.Height, y + height); py++)
        {
            for (var px = Math.Max(0, x); px < Math.Min(image.Width, x + width); px++)
            {
                if (IsNear(image, px, py, r, g, b, tolerance))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Grabs until <paramref name="ready"/> holds (the game draws a change on its next frames) and returns that
    /// picture; after <paramref name="seconds"/> returns the last one, for the caller's assertions to describe.
    /// </summary>
    public static ImageResult Until(Func<ImageResult> grab, Func<ImageResult, bool> ready, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var image = grab();
        while (!ready(image) && DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
            image = grab();
        }

        return image;
    }

    /// <summary>True when no corner of the picture is pure black, the colour of a window area no frame has reached.</summary>
    public static bool DrawnToTheCorners(ImageResult image) =>
        new[] { (2, 2), (image.Width - 3, 2), (2, image.Height - 3), (image.Width - 3, image.Height - 3) }
            .All(p => !IsNear(image, p.Item1, p.Item2, 0, 0, 0, 2));

    /// <summary>
    /// Saves the picture beside the test run and returns a sentence naming it, for failure messages. The name holds
    /// the process's number: test runs on other displays save theirs beside it at the same time.
    /// </summary>
    public static string Keep(ImageResult image, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture, $"cratewise-screen-{name}-{Environment.ProcessId}.png"));
        SavePng(image, path);
        return " (" + name + ": " + path + ")";
    }

    /// <summary>The screen's pixel at (x, y) as a hex colour, for failure messages.</summary>
    public static string Hex(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return string.Create(CultureInfo.InvariantCulture, $"#{image.Data[i]:X2}{image.Data[i + 1]:X2}{image.Data[i + 2]:X2}");
    }

    /// <summary>True when the pixel at (x, y) is within <paramref name="tolerance"/> of the colour in every channel.</summary>
    public static bool IsNear(ImageResult image, int x, int y, int r, int g, int b, int tolerance = 12)
    {
        var i = ((y * image.Width) + x) * 3;
        return Math.Abs(image.Data[i] - r) <= tolerance && Math.Abs(image.Data[i + 1] - g) <= tolerance && Math.Abs(image.Data[i + 2] - b) <= tolerance;
    }

    /// <summary>Writes the picture as a PNG (for looking at a failure).</summary>
    public static void SavePng(ImageResult image, string path)
    {
        using var file = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(image.Data, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, file);
    }

    private static byte[] Xwd(params string[] args)
    {
        var info = new ProcessStartInfo("xwd") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-silent");
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info) ?? throw new InvalidOperationException("xwd did not start");
        using var output = new MemoryStream();
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(output);
        Assert.True(p.WaitForExit(30_000), "xwd hung");
        Assert.True(p.ExitCode == 0, $"xwd {string.Join(' ', args)} failed: {error.Result}");
        return output.ToArray();
    }

    /// <summary>Decodes an XWD file in Z-pixmap format with 24 or 32 bits a pixel (what a TrueColor screen gives).</summary>
    internal static ImageResult Decode(byte[] xwd)
    {
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(xwd.AsSpan(index * 4));
        var headerSize = (int)Field(0);
        var format = Field(2);
        var width = (int)Field(4);
        var height = (int)Field(5);
        var msbFirst = Field(7) == 1;
        var bitsPerPixel = (int)Field(11);
        var bytesPerLine = (int)Field(12);
        var (redMask, greenMask, blueMask) = (Field(14), Field(15), Field(16));
        var colours = (int)Field(19);
        Assert.True(format == 2 && bitsPerPixel is 24 or 32, $"xwd gave format {format} with {bitsPerPixel} bits a pixel; the window tests need a TrueColor screen");

        var pixels = headerSize + (colours * 12);
        var bytesPerPixel = bitsPerPixel / 8;
        Assert.True(xwd.Length >= pixels + ((long)bytesPerLine * height), $"xwd gave {xwd.Length} bytes, fewer than a {width}x{height} picture needs");
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            var row = xwd.AsSpan(pixels + (y * bytesPerLine), width * bytesPerPixel);
            var o = y * width * 3;
            for (var at = 0; at < row.Length; at += bytesPerPixel, o += 3)
            {
                uint value = bytesPerPixel == 4
                    ? (msbFirst ? BinaryPrimitives.ReadUInt32BigEndian(row[at..]) : BinaryPrimitives.ReadUInt32LittleEndian(row[at..]))
                    : (msbFirst ? (uint)((row[at] << 16) | (row[at + 1] << 8) | row[at + 2]) : (uint)((row[at + 2] << 16) | (row[at + 1] << 8) | row[at]));
                rgb[o] = Channel(value, redMask);
                rgb[o + 1] = Channel(value, greenMask);
                rgb[o + 2] = Channel(value, blueMask);
            }
        }

        return new ImageResult { Width = width, Height = height, Comp = ColorComponents.RedGreenBlue, SourceComp = ColorComponents.RedGreenBlue, Data = rgb };
    }

    private static byte Channel(uint value, uint mask)
    {
        if (mask == 0)
        {
            return 0;
        }

        var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        var max = mask >> shift;
        return (byte)((((value & mask) >> shift) * 255) / max);
    }
}
