using SkiaSharp;

namespace Cratewise.AssetForge.Drawing;

/// <summary>Draws at twice the output size and box-filters down, which gives clean anti-aliased edges.</summary>
internal static class SpriteCanvas
{
    public const int Oversample = 2;

    /// <summary>Renders a sprite; <paramref name="draw"/> works in output pixels.</summary>
    public static SKBitmap Render(int width, int height, Action<SKCanvas> draw)
    {
        var bigInfo = new SKImageInfo(width * Oversample, height * Oversample, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var big = new SKBitmap(bigInfo);
        using (var canvas = new SKCanvas(big))
        {
            canvas.Clear(new SKColor(0, 0, 0, 0));
            canvas.Scale(Oversample);
            draw(canvas);
            canvas.Flush();
        }

        return Downsample(big, width, height);
    }

    /// <summary>Averages each 2×2 block in premultiplied space, so transparent edges carry no colour fringe.</summary>
    private static SKBitmap Downsample(SKBitmap big, int width, int height)
    {
        var result = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var src = big.GetPixelSpan();
        var dst = result.GetPixelSpan();
        var srcStride = big.RowBytes;
        var dstStride = result.RowBytes;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var a = (y * 2 * srcStride) + (x * 2 * 4);
                var b = a + srcStride;
                var o = (y * dstStride) + (x * 4);
                for (var ch = 0; ch < 4; ch++)
                {
                    var sum = src[a + ch] + src[a + 4 + ch] + src[b + ch] + src[b + 4 + ch];
                    dst[o + ch] = (byte)((sum + 2) / 4);
                }
            }
        }

        return result;
    }

    /// <summary>Draws <paramref name="bitmap"/> scaled into <paramref name="dest"/> with cubic filtering.</summary>
    public static void DrawScaled(SKCanvas canvas, SKBitmap bitmap, SKRect dest)
    {
        using var image = SKImage.FromBitmap(bitmap);
        var sampling = dest.Width < bitmap.Width
            ? new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)
            : new SKSamplingOptions(SKCubicResampler.Mitchell);
        canvas.DrawImage(image, dest, sampling);
    }

    /// <summary>PNG bytes of the bitmap; the encoder gives the same bytes for the same pixels.</summary>
    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
