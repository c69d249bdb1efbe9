/*
 * Checks PngDecoder in two ways. Good pictures, shipped ones and ones built here, must give the
 * same size and RGBA bytes as StbImageSharp. Damaged ones must fail with InvalidDataException, or
 * in the random test may also decode. Encode builds the test pictures from seeded random samples:
 * it filters the rows, compresses them and wraps the result with Chunk, which gets its checksum
 * from Crc. Its optional hooks alter the header, the filtered rows or the compressed data on the
 * way, so that a test can damage one stage and leave the others well formed.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Cratewise.Testing.Shared;

namespace Cratewise.Engine.MonoGame.Tests;

/// <summary>The picture decoder against a reference decoder, over the shipped pictures and every kind of PNG.</summary>
public sealed class PngDecoderTests
{
    [Fact]
    public void EveryShippedPictureDecodesAsTheReferenceDecoderDoes()
    {
        var files = Directory.GetFiles(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources"), "*.png", SearchOption.AllDirectories);
        // Without this, a wrong folder with no pictures would let the loop pass having compared
        // nothing.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            AssertSameAsReference(bytes, file);
        }
    }

    // Colour type, bit depth, interlaced, with transparency (palette alpha or a key colour).
    [Theory]
    [InlineData(0, 1, false, false)]
    [InlineData(0, 2, true, false)]
    [InlineData(0, 4, false, true)]
    [InlineData(0, 8, true, true)]
    [InlineData(0, 16, false, true)]
    [InlineData(2, 8, false, false)]
    [InlineData(2, 8, true, true)]
    [InlineData(2, 16, true, true)]
    [InlineData(3, 1, false, true)]
    [InlineData(3, 2, true, false)]
    [InlineData(3, 4, false, true)]
    [InlineData(3, 8, true, true)]
    [InlineData(4, 8, false, false)]
    [InlineData(4, 16, true, false)]
    [InlineData(6, 8, true, false)]
    [InlineData(6, 8, false, false)]
    [InlineData(6, 16, false, false)]
    public void EveryKindOfPngDecodesAsTheReferenceDecoderDoes(int colour, int depth, bool interlaced, bool transparency)
    {
        // Stored blocks, fixed codes (small pictures compressed fast) and dynamic codes, one block or many.
        foreach (var level in new[] { CompressionLevel.NoCompression, CompressionLevel.Fastest, CompressionLevel.Optimal })
        {
            // The smallest sizes leave some interlace passes without pixels, and the odd widths
            // end rows partway through a byte at low depths.
            foreach (var (w, h) in new[] { (1, 1), (3, 2), (13, 9), (40, 17), (300, 240) })
            {
                AssertSameAsReference(Encode(w, h, colour, depth, interlaced, transparency, seed: (w * 31) + h, level: level), $"{w}x{h} type {colour} depth {depth} {level}");
            }
        }
    }

    [Theory]
    [InlineData("signature")]
    [InlineData("no header")]
    [InlineData("huge")]
    [InlineData("too little data for its size")]
    [InlineData("bad depth")]
    [InlineData("no palette")]
    [InlineData("short data")]
    [InlineData("bad filter")]
    [InlineData("index past the palette")]
    [InlineData("damaged zlib")]
    public void ADamagedPictureIsRefusedWithAReason(string damage)
    {
        // The hooks run before the chunk checksums are computed, so a decoder cannot refuse these
        // pictures for a bad checksum alone. In the raw data r[0] is the first row's filter
        // number, where only 0 to 4 exist, and r[1] is its first pixel, here an index of 250 into
        // a palette of 7. The damaged zlib case keeps the two header bytes and overwrites the
        // rest.
        var png = damage switch
        {
            "signature" => [.. Encode(4, 4, 6, 8, false, false, 1)[..7], 0],
            "no header" => [.. Encode(4, 4, 6, 8, false, false, 1)[..8], .. Chunk("IEND", [])],
            "huge" => Encode(4, 4, 6, 8, false, false, 1, header: h => BinaryPrimitives.WriteUInt32BigEndian(h, 100_000)),
            "too little data for its size" => Encode(4, 4, 6, 8, false, false, 1, header: h => BinaryPrimitives.WriteUInt32BigEndian(h, 16000)),
            "bad depth" => Encode(4, 4, 6, 8, false, false, 1, header: h => h[8] = 4),
            "no palette" => Encode(4, 4, 3, 8, false, false, 1, palette: false),
            "short data" => Encode(4, 4, 6, 8, false, false, 1, raw: r => r[..^5]),
            "bad filter" => Encode(4, 4, 6, 8, false, false, 1, raw: r => { r[0] = 9; return r; }),
            "index past the palette" => Encode(4, 4, 3, 8, false, false, 1, raw: r => { r[1] = 250; return r; }),
            _ => Encode(4, 4, 6, 8, false, false, 1, compressed: c => { Array.Fill(c, (byte)0xFF, 2, c.Length - 2); return c; }),
        };

        var e = Assert.ThrowsAny<InvalidDataException>(() => PngDecoder.Decode(new MemoryStream(png)));

        Assert.Matches("[a-z]", e.Message);
    }

    [Fact]
    public void DamagedBytesAnywhereAreRefusedAsBadDataAndNeverAsAnotherFault()
    {
        byte[][] seeds =
        [
            File.ReadAllBytes(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "Sprite", "BoxAndEnd.png")),
            Encode(21, 13, 3, 2, true, true, 5),
            Encode(9, 30, 0, 16, false, true, 6, level: CompressionLevel.Fastest),
            Encode(17, 5, 6, 8, false, false, 7, level: CompressionLevel.NoCompression),
        ];
        // A fixed seed repeats the same 4000 inputs, so a failure can be reproduced.
        var random = new Random(2412);
        for (var i = 0; i < 4000; i++)
        {
            // Cloned so that damage does not pile up in the seed from one round to the next.
            var png = (byte[])seeds[i % seeds.Length].Clone();
            for (var n = random.Next(1, 6); n > 0; n--)
            {
                // Starts at 8 to spare the signature; otherwise many inputs would be turned away
                // before the chunks are read.
                png[random.Next(8, png.Length)] = (byte)random.Next(256);
            }

            try
            {
                // Keeps between half and all of the bytes, as the upper bound of Next is
                // exclusive. Damage that still decodes is accepted; an exception other than
                // InvalidDataException escapes and fails the test.
                PngDecoder.Decode(new MemoryStream(png[..random.Next(png.Length / 2, png.Length + 1)]));
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    private static void AssertSameAsReference(byte[] png, string what)
    {
        var expected = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);

        var (rgba, width, height) = PngDecoder.Decode(new MemoryStream(png));

        Assert.True((expected.Width, expected.Height) == (width, height), what);
        // The returned array may be longer than the picture, so only the first width * height * 4
        // bytes are compared.
        Assert.True(rgba.Length >= width * height * 4, what);
        Assert.True(expected.Data.AsSpan().SequenceEqual(rgba.AsSpan(0, width * height * 4)), what);
    }

    /// <summary>A PNG of random samples, each row with the next of the five filters.</summary>
    private static byte[] Encode(int w, int h, int colour, int depth, bool interlaced, bool transparency, int seed,
        Action<byte[]>? header = null, bool palette = true, Func<byte[], byte[]>? raw = null, Func<byte[], byte[]>? compressed = null, CompressionLevel level = CompressionLevel.Optimal)
    {
        var random = new Random(seed);
        var channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // At most 7 colours, so depths 4 and 8 can express indexes past the palette; depth 1 has 2
        // colours and depth 2 has 4.
        var paletteSize = colour == 3 ? Math.Min(1 << depth, 7) : 0;
        var max = colour == 3 ? paletteSize - 1 : (1 << depth) - 1;
        var samples = new int[h, w * channels];
        for (var y = 0; y < h; y++)
        {
            for (var i = 0; i < w * channels; i++)
            {
                samples[y, i] = random.Next(max + 1);
            }
        }

        // Some pixels take the key colour, so that transparency by key is seen.
        var key = Enumerable.Range(0, channels).Select(c => samples[0, c]).ToArray();
        var data = new MemoryStream();
        (int, int, int, int)[] passes = interlaced
            ? [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)]
            : [(0, 0, 1, 1)];
        var filterIndex = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // Rounds up to count the columns this pass takes: for a width of 13, start 4 and step
            // 8 give 16 / 8 = 2, columns 4 and 12. A width of 3 gives 6 / 8 = 0.
            var pw = (w - x0 + dx - 1) / dx;
            var ph = (h - y0 + dy - 1) / dy;
            if (pw <= 0 || ph <= 0)
            {
                // An empty pass adds nothing to the stream, not even filter bytes.
                continue;
            }

            // Rows fill whole bytes: 13 one-bit pixels take 2.
            var stride = ((pw * channels * depth) + 7) / 8;
            // Filters look back one whole pixel, or one byte where pixels are smaller than that.
            var bpp = Math.Max(1, channels * depth / 8);
            // Each pass is filtered as a picture of its own, so its first row has zeros above it.
            var above = new byte[stride];
            for (var py = 0; py < ph; py++)
            {
                var line = new byte[stride];
                var n = 0;
                for (var px = 0; px < pw; px++)
                {
                    for (var c = 0; c < channels; c++, n++)
                    {
                        var v = samples[y0 + (py * dy), ((x0 + (px * dx)) * channels) + c];
                        if (depth == 16)
                        {
                            line[n * 2] = (byte)(v >> 8);
                            line[(n * 2) + 1] = (byte)v;
                        }
                        else if (depth == 8)
                        {
                            line[n] = (byte)v;
                        }
                        else
                        {
                            // Packs samples from the high bits down: at depth 2, sample 5 goes to
                            // byte 1 with a shift of 4.
                            line[n * depth / 8] |= (byte)(v << (8 - depth - (n * depth % 8)));
                        }
                    }
                }

                // The count runs on across passes, so passes of only a few rows still meet
                // different filters.
                var filter = filterIndex++ % 5;
                data.WriteByte((byte)filter);
                for (var i = 0; i < stride; i++)
                {
                    // Both line and above hold unfiltered bytes, which is what the decoder has
                    // rebuilt when it undoes the filter.
                    int a = i >= bpp ? line[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    var p = a + b - c;
                    // The last arm is the Paeth predictor, which takes the neighbour nearest to p
                    // and settles ties in the order a, b, c. With a = 10, b = 20 and c = 12, p is
                    // 18 and b wins.
                    var predictor = filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c,
                    };
                    // The difference wraps at 256: 5 - 10 is stored as 251, and adding 10 back
                    // gives 5.
                    data.WriteByte((byte)(line[i] - predictor));
                }

                above = line;
            }
        }

        var rawBytes = raw?.Invoke(data.ToArray()) ?? data.ToArray();
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, level, leaveOpen: true))
        {
            z.Write(rawBytes);
        }

        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        (ihdr[8], ihdr[9], ihdr[12]) = ((byte)depth, (byte)colour, (byte)(interlaced ? 1 : 0));
        header?.Invoke(ihdr);
        var png = new List<byte>([137, 80, 78, 71, 13, 10, 26, 10]);
        png.AddRange(Chunk("IHDR", ihdr));
        // An ancillary chunk that the decoder has to step over.
        png.AddRange(Chunk("tEXt", "Comment\0skipped"u8.ToArray()));
        if (colour == 3 && palette)
        {
            png.AddRange(Chunk("PLTE", [.. Enumerable.Range(0, paletteSize * 3).Select(i => (byte)(i * 37))]));
        }

        if (transparency)
        {
            // A palette gets one alpha byte per entry, left out for the last, which PNG then
            // treats as opaque. Other types get the key colour as two bytes per channel, whatever
            // the depth.
            byte[] trns = colour == 3
                ? [.. Enumerable.Range(0, paletteSize - 1).Select(i => (byte)(i * 50))]
                : [.. key.SelectMany(k => new[] { (byte)(k >> 8), (byte)k })];
            png.AddRange(Chunk("tRNS", trns));
        }

        var zdata = compressed?.Invoke(packed.ToArray()) ?? packed.ToArray();
        // The zlib stream is split in the middle, so the decoder must join the IDAT bodies before
        // it can inflate them.
        png.AddRange(Chunk("IDAT", zdata[..(zdata.Length / 2)]));
        png.AddRange(Chunk("IDAT", zdata[(zdata.Length / 2)..]));
        png.AddRange(Chunk("IEND", []));
        return [.. png];
    }

    private static byte[] Chunk(string type, byte[] data)
    {
        // The 12 extra bytes are length, type and checksum, 4 each. The length counts the data
        // alone, while the checksum covers type and data.
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }

    /// <summary>
    /// CRC-32 as PNG uses it, bit by bit with the reflected polynomial; the register starts as all
    /// ones and is inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}
