using StbImageSharp;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// A decoded picture, premultiplied RGBA, with whether every pixel is fully opaque. Decoding needs no GPU. The
/// pixels are the first <see cref="Length"/> bytes of <see cref="Data"/>, which may be longer.
/// </summary>
internal sealed record Picture(byte[] Data, int Width, int Height, bool Opaque)
{
    private static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The widest and tallest picture decoded; larger ones are refused before any pixel is read.</summary>
    public const int MaxSide = 16384;

    /// <summary>Decodes a PNG file (through StbImageSharp) to premultiplied RGBA.</summary>
    /// <exception cref="IOException">The file cannot be read or is not a whole PNG picture (the message says why).</exception>
    public static Picture Decode(string path)
    {
        byte[] data;
        int width, height;
        var bytes = Storage.NativeFile.ReadAllBytes(path, Resources.Sprite.MaxBytes);
        try
        {
            if (!bytes.AsSpan().StartsWith(PngSignature))
            {
                throw new InvalidDataException("not a PNG file");
            }

            if (ImageInfo.FromStream(new MemoryStream(bytes, writable: false)) is not { } info)
            {
                throw new InvalidDataException("the picture's header is damaged");
            }

            if (info.Width is <= 0 or > MaxSide || info.Height is <= 0 or > MaxSide)
            {
                throw new InvalidDataException($"{info.Width}×{info.Height} is larger than {MaxSide}×{MaxSide}");
            }

            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            (data, width, height) = (image.Data, image.Width, image.Height);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IndexOutOfRangeException or ArgumentException or OverflowException or NullReferenceException)
        {
            // The decoder says what it met in its own words (or fails on the damage itself): either way the file
            // is refused as bad data, with a reason fit for the log.
            throw new IOException($"{path} is not a whole PNG picture ({Reason(e.Message)})", e);
        }

        var opaque = true;
        var length = width * height * 4;
        for (var i = 0; i < length; i += 4)
        {
            var a = data[i + 3];
            if (a != 255)
            {
                opaque = false;
                data[i] = (byte)((data[i] * a) / 255);
                data[i + 1] = (byte)((data[i + 1] * a) / 255);
                data[i + 2] = (byte)((data[i + 2] * a) / 255);
            }
        }

        return new Picture(data, width, height, opaque);
    }

    /// <summary>The bytes of <see cref="Data"/> that are pixels.</summary>
    public int Length => Width * Height * 4;

    /// <summary>A decoder message fit for a log line: NUL bytes and other control characters dropped, never empty.</summary>
    internal static string Reason(string message)
    {
        var clean = new string([.. message.Where(c => !char.IsControl(c))]).Trim();
        return clean.Length > 0 ? clean : "the picture data is damaged or ends early";
    }
}
