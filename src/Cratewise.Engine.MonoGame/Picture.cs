namespace Cratewise.Engine.MonoGame;

/// <summary>
/// A decoded picture, premultiplied RGBA, with whether every pixel is fully opaque. Decoding needs no GPU. The
/// pixels are the first <see cref="Length"/> bytes of <see cref="Data"/>, which may be longer.
/// </summary>
internal sealed record Picture(byte[] Data, int Width, int Height, bool Opaque)
{
    public static Picture Decode(string path)
    {
        byte[] data;
        int width, height;
        using (var stream = Storage.NativeFile.OpenRegular(path, Resources.Sprite.MaxBytes))
        {
            try
            {
                (data, width, height) = PngDecoder.Decode(stream);
            }
            catch (InvalidDataException e)
            {
                throw new IOException($"{path} is not a whole PNG picture ({Reason(e.Message)})", e);
            }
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
