namespace Cratewise.Engine.MonoGame;

/// <summary>A decoded picture, premultiplied RGBA, with whether every pixel is fully opaque. Decoding needs no GPU.</summary>
internal sealed record Picture(byte[] Data, int Width, int Height, bool Opaque)
{
    public static Picture Decode(string path)
    {
        StbImageSharp.ImageResult image;
        using (var stream = File.OpenRead(path))
        {
            image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }

        var data = image.Data;
        var opaque = true;
        for (var i = 0; i < data.Length; i += 4)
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

        return new Picture(data, image.Width, image.Height, opaque);
    }
}
