using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using StbImageSharp;

namespace Cratewise.WindowTests;

/// <summary>
/// Pictures taken from the X server with xwd: what reaches the screen, not what the game believes it drew.
/// The result is an RGB <see cref="ImageResult"/>, three bytes a pixel, rows from the top.
/// </summary>
internal static class ScreenGrab
{
    /// <summary>The whole screen.</summary>
    public static ImageResult Root() => Decode(Xwd("-root"));

    /// <summary>The client area of one window, cut to the part of it that is on the screen.</summary>
    public static ImageResult Window(string windowId) => Decode(Xwd("-id", windowId));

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

    /// <summary>Saves the picture beside the test run and returns a sentence naming it, for failure messages.</summary>
    public static string Keep(ImageResult image, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), "cratewise-screen-" + name + ".png");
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
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            var row = xwd.AsSpan(pixels + (y * bytesPerLine));
            for (var x = 0; x < width; x++)
            {
                var p = row.Slice(x * bytesPerPixel, bytesPerPixel);
                uint value = bytesPerPixel == 4
                    ? (msbFirst ? BinaryPrimitives.ReadUInt32BigEndian(p) : BinaryPrimitives.ReadUInt32LittleEndian(p))
                    : (msbFirst ? (uint)((p[0] << 16) | (p[1] << 8) | p[2]) : (uint)((p[2] << 16) | (p[1] << 8) | p[0]));
                var o = ((y * width) + x) * 3;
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
