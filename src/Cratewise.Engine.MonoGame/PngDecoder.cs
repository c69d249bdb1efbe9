using System.Buffers.Binary;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Decodes a PNG picture to straight (not premultiplied) 8-bit RGBA rows, top row first: every colour type and
/// bit depth of the format, palette and single-colour transparency, and interlaced pictures; 16-bit samples keep
/// their high byte, gamma and colour-space chunks are not applied. All of it runs in managed memory (the
/// compressed data through the engine's own <see cref="Inflater"/>), so pictures decoded on a pool thread at
/// start-up leave nothing in that thread's C heap arena, which the C library never gives back.
/// </summary>
internal static class PngDecoder
{
    /// <summary>The widest and tallest picture decoded; larger ones are refused before any pixel is read.</summary>
    public const int MaxSide = 16384;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The refusal of a picture (or of its compressed data) that stops before all of it is there.</summary>
    internal static InvalidDataException EndsEarly() => new("the picture data ends early");

    /// <summary>
    /// Decodes a whole picture. The pixels are the first <c>Width × Height × 4</c> bytes of the array, which may be
    /// a little longer: 8-bit RGBA pictures (every picture the game ships) are unfiltered where they were inflated,
    /// so that a picture costs one buffer of its size and a row more, not two.
    /// </summary>
    /// <exception cref="InvalidDataException">The data is not a whole PNG picture (the message says why).</exception>
    public static (byte[] Rgba, int Width, int Height) Decode(Stream stream)
    {
        Span<byte> head = stackalloc byte[8];
        if (!TryReadExactly(stream, head) || !head.SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        Header? header = null;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        int[]? keyColour = null;
        using var compressed = new MemoryStream(stream.CanSeek ? (int)Math.Clamp(stream.Length - stream.Position, 0, 1 << 24) : 0);
        while (true)
        {
            if (!TryReadExactly(stream, head))
            {
                throw EndsEarly();
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(head);
            var type = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
            if (length > int.MaxValue)
            {
                throw new InvalidDataException("a chunk is longer than the format allows");
            }

            if (type == Chunk("IEND"))
            {
                break;
            }

            if (type == Chunk("IDAT"))
            {
                if (header is null)
                {
                    throw new InvalidDataException("picture data comes before the header");
                }

                Copy(stream, compressed, (int)length);
            }
            else
            {
                var data = ReadChunk(stream, (int)length, type);
                if (type == Chunk("IHDR"))
                {
                    header = Header.Read(data);
                }
                else if (type == Chunk("PLTE"))
                {
                    if (data.Length % 3 != 0 || data.Length > 256 * 3)
                    {
                        throw new InvalidDataException("the palette is damaged");
                    }

                    palette = data;
                }
                else if (type == Chunk("tRNS") && header is { } h)
                {
                    (paletteAlpha, keyColour) = h.ColourType switch
                    {
                        3 => (data, null),
                        0 when data.Length >= 2 => (null, [BinaryPrimitives.ReadUInt16BigEndian(data)]),
                        2 when data.Length >= 6 => (null, new int[] { BinaryPrimitives.ReadUInt16BigEndian(data), BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(2)), BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4)) }),
                        _ => (paletteAlpha, keyColour),
                    };
                }
            }

            SkipExactly(stream, 4); // the chunk's CRC
        }

        if (header is not { } hd)
        {
            throw new InvalidDataException("the picture has no header");
        }

        if (hd.ColourType == 3 && palette is null)
        {
            throw new InvalidDataException("a palette picture has no palette");
        }

        var passes = hd.Interlaced ? Adam7 : [(0, 0, 1, 1)];
        long rawLength = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            var (w, rows) = PassSize(hd, x0, y0, dx, dy);
            rawLength += w > 0 && rows > 0 ? rows * (Stride(hd, w) + 1) : 0;
        }

        // Deflate packs at most 258 bytes into a code of two bits or more, about 1,032 to one: a picture whose data
        // cannot hold its pixels ends early, and is refused before its buffers are made.
        if (rawLength > (compressed.Length * 1032L) + 1024)
        {
            throw EndsEarly();
        }

        var raw = new byte[rawLength];
        Inflater.Inflate(compressed.GetBuffer(), (int)compressed.Length, raw);
        if (hd is { ColourType: 6, BitDepth: 8, Interlaced: false })
        {
            UnfilterInPlace(raw, hd.Width * 4, hd.Height);
            return (raw, hd.Width, hd.Height);
        }

        var rgba = new byte[(long)hd.Width * hd.Height * 4];
        var pixels = new PixelWriter(hd, rgba, palette, paletteAlpha, keyColour);
        var offset = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            var (w, rows) = PassSize(hd, x0, y0, dx, dy);
            if (w > 0 && rows > 0)
            {
                offset = ReadPass(raw, offset, hd, w, rows, (row, y) => pixels.Write(row, w, x0, dx, y0 + (y * dy)));
            }
        }

        return (rgba, hd.Width, hd.Height);
    }

    /// <summary>Adam7's passes: first column and row, then the steps between them.</summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    private static uint Chunk(string name) =>
        (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);

    private static (int Width, int Rows) PassSize(Header header, int x0, int y0, int dx, int dy) =>
        ((header.Width - x0 + dx - 1) / dx, (header.Height - y0 + dy - 1) / dy);

    private static int Stride(Header header, int width) => (int)((((long)width * header.Channels * header.BitDepth) + 7) / 8);

    /// <summary>Unfilters one pass (or the whole picture) row by row against the row above; where the next pass starts.</summary>
    private static int ReadPass(byte[] raw, int offset, Header header, int width, int rows, Action<byte[], int> row)
    {
        var stride = Stride(header, width);
        var bpp = Math.Max(1, header.Channels * header.BitDepth / 8);
        var current = new byte[stride + 1];
        var previous = new byte[stride + 1];
        for (var y = 0; y < rows; y++, offset += stride + 1)
        {
            raw.AsSpan(offset, stride + 1).CopyTo(current);
            Unfilter(current[0], current.AsSpan(1), previous.AsSpan(1), bpp);
            row(current, y);
            (current, previous) = (previous, current);
        }

        return offset;
    }

    /// <summary>
    /// Unfilters rows of <paramref name="stride"/> bytes, each after its filter byte, and moves each one down to
    /// where it lies without the filter bytes: row y's data starts y + 1 bytes past its place, so moving it never
    /// touches a row not read yet, and the row above it, which unfiltering reads, is already in its place.
    /// </summary>
    private static void UnfilterInPlace(byte[] buffer, int stride, int rows)
    {
        var firstAbove = new byte[stride];
        for (var y = 0; y < rows; y++)
        {
            var from = y * (stride + 1);
            var line = buffer.AsSpan(from + 1, stride);
            Unfilter(buffer[from], line, y == 0 ? firstAbove : buffer.AsSpan((y - 1) * stride, stride), 4);
            line.CopyTo(buffer.AsSpan(y * stride, stride));
        }
    }

    private static void Unfilter(byte filter, Span<byte> line, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = bpp; i < line.Length; i++)
                {
                    line[i] += line[i - bpp];
                }

                break;
            case 2:
                for (var i = 0; i < line.Length; i++)
                {
                    line[i] += above[i];
                }

                break;
            case 3:
                for (var i = 0; i < line.Length; i++)
                {
                    var left = i >= bpp ? line[i - bpp] : 0;
                    line[i] += (byte)((left + above[i]) >> 1);
                }

                break;
            case 4:
                for (var i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }

                break;
            default:
                throw new InvalidDataException("a row has an unknown filter");
        }
    }

    private static byte[] ReadChunk(Stream stream, int length, uint type)
    {
        // Only the header, palette and transparency chunks are kept; anything else is read past in pieces.
        if (type != Chunk("IHDR") && type != Chunk("PLTE") && type != Chunk("tRNS"))
        {
            SkipExactly(stream, length);
            return [];
        }

        if (length > 256 * 3)
        {
            throw new InvalidDataException("a chunk is longer than the format allows");
        }

        var data = new byte[length];
        if (!TryReadExactly(stream, data))
        {
            throw EndsEarly();
        }

        return data;
    }

    private static void Copy(Stream from, Stream to, int length)
    {
        Span<byte> buffer = stackalloc byte[4096];
        while (length > 0)
        {
            var read = from.Read(buffer[..Math.Min(buffer.Length, length)]);
            if (read == 0)
            {
                throw EndsEarly();
            }

            to.Write(buffer[..read]);
            length -= read;
        }
    }

    private static void SkipExactly(Stream stream, int length) => Copy(stream, Stream.Null, length);

    private static bool TryReadExactly(Stream stream, Span<byte> into) => stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColourType, bool Interlaced)
    {
        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

        public static Header Read(byte[] data)
        {
            if (data.Length != 13)
            {
                throw new InvalidDataException("the header is damaged");
            }

            var width = BinaryPrimitives.ReadUInt32BigEndian(data);
            var height = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(4));
            int depth = data[8], colour = data[9];
            if (width == 0 || height == 0 || width > MaxSide || height > MaxSide)
            {
                throw new InvalidDataException($"the picture is {width} × {height} pixels; at most {MaxSide} a side is read");
            }

            var valid = colour switch
            {
                0 => depth is 1 or 2 or 4 or 8 or 16,
                3 => depth is 1 or 2 or 4 or 8,
                2 or 4 or 6 => depth is 8 or 16,
                _ => false,
            };
            if (!valid || data[10] != 0 || data[11] != 0 || data[12] > 1)
            {
                throw new InvalidDataException($"colour type {colour} at {depth} bits is not a kind of PNG picture");
            }

            return new Header((int)width, (int)height, depth, colour, data[12] == 1);
        }
    }

    /// <summary>Turns unfiltered rows of samples into RGBA pixels of the whole picture.</summary>
    private sealed class PixelWriter(Header header, byte[] rgba, byte[]? palette, byte[]? paletteAlpha, int[]? keyColour)
    {
        public void Write(byte[] row, int count, int x0, int dx, int y)
        {
            var line = row.AsSpan(1);
            var depth = header.BitDepth;
            var at = ((y * header.Width) + x0) * 4;
            for (var i = 0; i < count; i++, at += dx * 4)
            {
                byte r, g, b, a = 255;
                switch (header.ColourType)
                {
                    case 0:
                    {
                        var raw = Sample(line, i, depth);
                        r = g = b = Scale(raw, depth);
                        if (keyColour is [var key] && raw == key)
                        {
                            a = 0;
                        }

                        break;
                    }

                    case 3:
                    {
                        var index = Sample(line, i, depth);
                        if (index * 3 + 2 >= palette!.Length)
                        {
                            throw new InvalidDataException("a pixel names a colour the palette does not have");
                        }

                        (r, g, b) = (palette[index * 3], palette[(index * 3) + 1], palette[(index * 3) + 2]);
                        a = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    }

                    case 2:
                    {
                        int rr = Sample(line, i * 3, depth), gg = Sample(line, (i * 3) + 1, depth), bb = Sample(line, (i * 3) + 2, depth);
                        (r, g, b) = (Scale(rr, depth), Scale(gg, depth), Scale(bb, depth));
                        if (keyColour is [var kr, var kg, var kb] && rr == kr && gg == kg && bb == kb)
                        {
                            a = 0;
                        }

                        break;
                    }

                    case 4:
                        r = g = b = Scale(Sample(line, i * 2, depth), depth);
                        a = Scale(Sample(line, (i * 2) + 1, depth), depth);
                        break;
                    default:
                        (r, g, b) = (Scale(Sample(line, i * 4, depth), depth), Scale(Sample(line, (i * 4) + 1, depth), depth), Scale(Sample(line, (i * 4) + 2, depth), depth));
                        a = Scale(Sample(line, (i * 4) + 3, depth), depth);
                        break;
                }

                rgba[at] = r;
                rgba[at + 1] = g;
                rgba[at + 2] = b;
                rgba[at + 3] = a;
            }
        }

        /// <summary>The n-th sample of a row, at its own precision.</summary>
        private static int Sample(ReadOnlySpan<byte> line, int n, int depth) => depth switch
        {
            8 => line[n],
            16 => (line[n * 2] << 8) | line[(n * 2) + 1],
            _ => (line[n * depth / 8] >> (8 - depth - (n * depth % 8))) & ((1 << depth) - 1),
        };

        /// <summary>A sample as 8 bits: low depths spread over the whole range, 16 bits keep the high byte.</summary>
        private static byte Scale(int sample, int depth) => depth switch
        {
            8 => (byte)sample,
            16 => (byte)(sample >> 8),
            _ => (byte)(sample * 255 / ((1 << depth) - 1)),
        };
    }
}
