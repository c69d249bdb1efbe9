/*
 * Decompresses picture data in one pass, with the output itself serving as the window for back
 * references. Inflate checks the header and makes an instance for that one stream; Run then reads
 * block after block until the last one or until the output is full. Compressed blocks first have
 * their two tables filled through Build, by FixedCodes or DynamicCodes, and only then can Codes
 * decode symbols with them. Everything is read through a shared bit buffer that Fill tops up,
 * except stored blocks, which hand the buffered bytes back and copy straight from the input.
 */
namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Reads a zlib stream (a two-byte header, then deflate blocks: stored, fixed and dynamic Huffman codes) into a
/// buffer of known size, in managed memory. Pictures need nothing more, and the framework's compression library
/// with its native zlib held about 0.8 MiB resident for it.
/// </summary>
internal sealed class Inflater
{
    /// <summary>
    /// Indexed by the length symbol minus 257, in step with LengthExtra: the extra bits read are
    /// added to the base. Symbol 266 has index 9, base 13 and one extra bit, so it means 13 or 14.
    /// </summary>
    private static readonly ushort[] LengthBase = [3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258];
    private static readonly byte[] LengthExtra = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0];
    /// <summary>
    /// Indexed by the distance code, in step with DistanceExtra. Code 10 has base 33 and four extra
    /// bits, which covers 33 to 48.
    /// </summary>
    private static readonly ushort[] DistanceBase = [1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577];
    private static readonly byte[] DistanceExtra = [0, 0, 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13];
    /// <summary>
    /// The order in which a dynamic block sends the lengths of its code-length code: the first
    /// 3-bit value belongs to symbol 16, the next to 17, and so on.
    /// </summary>
    private static readonly byte[] CodeLengthOrder = [16, 17, 18, 0, 8, 7, 9, 6, 10, 5, 11, 4, 12, 3, 13, 2, 14, 1, 15];

    private readonly byte[] input;
    private readonly int end;
    /// <summary>
    /// The next input byte to load, ahead of what has been decoded by the bits still buffered. Fill
    /// moves it beyond end when it pads.
    /// </summary>
    private int position;
    /// <summary>
    /// The next unread bit is the lowest one; new bytes are put in above the bitCount bits already
    /// held.
    /// </summary>
    private ulong bits;
    private int bitCount;
    /// <summary>
    /// How many of the buffered bits are padding. They lie above the real ones, so bitCount -
    /// overrun is the number of bits that may be used.
    /// </summary>
    private int overrun;

    // A code's table holds, at every index whose low bits are a code (read least significant bit first), the
    // symbol shifted left by 4 and the code's length; 0 where no code is.
    private readonly int[] literals = new int[1 << 15];
    private readonly int[] distances = new int[1 << 15];
    /// <summary>
    /// How many bits index each table at present. Build returns it, and it must be stored together
    /// with every refill of the table.
    /// </summary>
    private int literalBits;
    private int distanceBits;

    private Inflater(byte[] input, int length)
    {
        this.input = input;
        end = length;
    }

    /// <summary>Fills <paramref name="output"/> from the first <paramref name="length"/> bytes of a zlib stream; what follows is not read.</summary>
    /// <exception cref="InvalidDataException">The stream is damaged or ends before the buffer is full.</exception>
    public static void Inflate(byte[] zlib, int length, byte[] output)
    {
        // The low four bits must name deflate (8), the two bytes read as one big-endian number
        // must divide by 31, and a preset dictionary (0x20) is refused. For 0x78 0x9C, 0x789C is
        // 30876 = 31 * 996. The length test comes first because the others read both bytes.
        if (length < 2 || (zlib[0] & 0x0F) != 8 || ((zlib[0] << 8) | zlib[1]) % 31 != 0 || (zlib[1] & 0x20) != 0)
        {
            throw new InvalidDataException("the picture's compressed data has no zlib header");
        }

        var inflater = new Inflater(zlib, length) { position = 2 };
        var written = inflater.Run(output);
        if (written < output.Length)
        {
            throw PngDecoder.EndsEarly();
        }
    }

    private int Run(byte[] output)
    {
        var at = 0;
        var last = false;
        while (!last && at < output.Length)
        {
            // Three bits open each block, and their order matters: the last-block flag, then two
            // bits for the kind.
            last = Bits(1) == 1;
            switch (Bits(2))
            {
                case 0:
                    at = Stored(output, at);
                    break;
                case 1:
                    FixedCodes();
                    at = Codes(output, at);
                    break;
                case 2:
                    DynamicCodes();
                    at = Codes(output, at);
                    break;
                default:
                    throw new InvalidDataException("the picture's compressed data has a block of an unknown kind");
            }
        }

        return at;
    }

    /// <summary>
    /// Copies an uncompressed block and returns the new write position. Its header and data start
    /// on a whole byte of the input.
    /// </summary>
    private int Stored(byte[] output, int at)
    {
        // To the next whole byte; what the bit buffer holds beyond it is given back to the input.
        bits >>= bitCount & 7;
        bitCount -= bitCount & 7;
        // Whole bytes loaded too early are returned: with 13 bits buffered, 5 are dropped and
        // position steps back by 1. Padding had moved position as well, so the step back undoes it
        // and overrun can start again at 0.
        position -= bitCount / 8;
        bits = 0;
        bitCount = 0;
        overrun = 0;
        if (position + 4 > end)
        {
            throw PngDecoder.EndsEarly();
        }

        var length = input[position] | (input[position + 1] << 8);
        var complement = input[position + 2] | (input[position + 3] << 8);
        position += 4;
        // The length is stored twice, the second time with every bit inverted: 5 is written as 05
        // 00 FA FF.
        if (length != (~complement & 0xFFFF))
        {
            throw new InvalidDataException("a stored block of the picture's compressed data is damaged");
        }

        // A block longer than the room left is cut to fit. Only the bytes really copied have to be
        // present in the input.
        var take = Math.Min(length, output.Length - at);
        if (position + take > end)
        {
            throw PngDecoder.EndsEarly();
        }

        input.AsSpan(position, take).CopyTo(output.AsSpan(at));
        position += length;
        return at + take;
    }

    /// <summary>
    /// Decodes symbols with the current tables and returns the new write position, at the
    /// end-of-block symbol or once the output is full. Both tables must have been built for this
    /// block.
    /// </summary>
    private int Codes(byte[] output, int at)
    {
        while (true)
        {
            var symbol = Decode(literals, literalBits);
            if (symbol < 256)
            {
                if (at == output.Length)
                {
                    return at;
                }

                output[at++] = (byte)symbol;
                continue;
            }

            if (symbol == 256)
            {
                return at;
            }

            symbol -= 257;
            // The fixed code also gives codes to symbols 286 and 287, which have no length; they
            // arrive here as 29 and 30 and are refused.
            if (symbol >= LengthBase.Length)
            {
                throw new InvalidDataException("the picture's compressed data has an unknown length code");
            }

            // The stream's order is length symbol, its extra bits, distance code, its extra bits,
            // so these reads cannot be rearranged.
            var length = LengthBase[symbol] + Bits(LengthExtra[symbol]);
            var code = Decode(distances, distanceBits);
            if (code >= DistanceBase.Length)
            {
                throw new InvalidDataException("the picture's compressed data has an unknown distance code");
            }

            var distance = DistanceBase[code] + Bits(DistanceExtra[code]);
            // at counts everything written so far, so a reference may reach into earlier blocks
            // but not before the first byte.
            if (distance > at)
            {
                throw new InvalidDataException("the picture's compressed data refers back before its start");
            }

            var stop = Math.Min(at + length, output.Length);
            // Copied byte by byte because source and target may overlap, and the copy must then
            // read bytes it has just written: after "ab", distance 2 and length 5 add "ababa". A
            // block copy would not repeat the pattern.
            for (; at < stop; at++)
            {
                output[at] = output[at - distance];
            }

            if (at == output.Length)
            {
                return at;
            }
        }
    }

    private void FixedCodes()
    {
        // The lengths are set by the format: 288 literal and length symbols, then 30 distance
        // codes of 5 bits. Two 5-bit patterns stay without a symbol, and Decode refuses them. The
        // tables are filled anew for each fixed block because a dynamic block may have overwritten
        // them.
        Span<byte> lengths = stackalloc byte[288 + 30];
        lengths[..144].Fill(8);
        lengths[144..256].Fill(9);
        lengths[256..280].Fill(7);
        lengths[280..288].Fill(8);
        lengths[288..].Fill(5);
        literalBits = Build(lengths[..288], literals);
        distanceBits = Build(lengths[288..], distances);
    }

    private void DynamicCodes()
    {
        // The counts are sent less their minimum, giving 257 to 288 literal lengths, 1 to 32
        // distance lengths and 4 to 19 code-length lengths.
        var literalCount = Bits(5) + 257;
        var distanceCount = Bits(5) + 1;
        var lengthCodeCount = Bits(4) + 4;
        Span<byte> lengthCodeLengths = stackalloc byte[19];
        for (var i = 0; i < lengthCodeCount; i++)
        {
            lengthCodeLengths[CodeLengthOrder[i]] = (byte)Bits(3);
        }

        // The code lengths' own code is built in the distances' table, which is built again right after.
        var lengthBits = Build(lengthCodeLengths, distances);
        // Both sets of lengths are read as one run, since a repeat may start in the literals and
        // go on into the distances. They are split only when the tables are built.
        Span<byte> lengths = stackalloc byte[literalCount + distanceCount];
        for (var i = 0; i < lengths.Length;)
        {
            var symbol = Decode(distances, lengthBits);
            int repeat;
            byte value = 0;
            // Symbols below 16 are lengths themselves. 16 repeats the previous length 3 to 6
            // times, 17 gives 3 to 10 zeros and 18 gives 11 to 138 zeros.
            switch (symbol)
            {
                case < 16:
                    lengths[i++] = (byte)symbol;
                    continue;
                case 16:
                    if (i == 0)
                    {
                        throw new InvalidDataException("the picture's compressed data repeats a code length before the first");
                    }

                    value = lengths[i - 1];
                    repeat = 3 + Bits(2);
                    break;
                case 17:
                    repeat = 3 + Bits(3);
                    break;
                default:
                    repeat = 11 + Bits(7);
                    break;
            }

            // Tested before the fill, because Slice would otherwise throw an exception other than
            // the InvalidDataException callers are promised.
            if (i + repeat > lengths.Length)
            {
                throw new InvalidDataException("the picture's compressed data has too many code lengths");
            }

            lengths.Slice(i, repeat).Fill(value);
            i += repeat;
        }

        // Symbol 256 is the only one that ends a block. The index exists, as there are at least
        // 257 literal lengths.
        if (lengths[256] == 0)
        {
            throw new InvalidDataException("the picture's compressed data has no end-of-block code");
        }

        literalBits = Build(lengths[..literalCount], literals);
        distanceBits = Build(lengths[literalCount..], distances);
    }

    /// <summary>Fills a table from a canonical code's lengths; the number of bits the table is indexed by.</summary>
    private static int Build(ReadOnlySpan<byte> lengths, int[] table)
    {
        // Indexed by code length; the callers pass lengths of at most 15.
        Span<int> count = stackalloc int[16];
        foreach (var length in lengths)
        {
            count[length]++;
        }

        // Symbols of length 0 have no code, and counting them would shift the first code of every
        // length.
        count[0] = 0;
        // The table is indexed by only as many bits as the longest code has, but at least 1. A set
        // with no codes at all is accepted and gives two empty entries, so it is an error only if
        // something is decoded with it.
        var maxBits = 15;
        while (maxBits > 1 && count[maxBits] == 0)
        {
            maxBits--;
        }

        Span<int> next = stackalloc int[16];
        var left = 1;
        for (int bits = 1, code = 0; bits <= 15; bits++)
        {
            // left is the number of codes still free at this length. Three codes of length 1 give
            // 2 - 3 = -1, which cannot be. Codes left over are accepted, and their table entries
            // stay 0.
            left = (left << 1) - count[bits];
            if (left < 0)
            {
                throw new InvalidDataException("the picture's compressed data has an impossible code");
            }

            // The first code of each length follows from the counts of the shorter ones. Lengths
            // 2, 1, 3, 3 give the starts 0, 10 and 110 in binary, so the four symbols get 10, 0,
            // 110 and 111.
            code = (code + count[bits - 1]) << 1;
            next[bits] = code;
        }

        var size = 1 << maxBits;
        // Entries beyond size may remain from an earlier block, but Decode masks its index to the
        // returned number of bits and does not reach them.
        table.AsSpan(0, size).Clear();
        for (var symbol = 0; symbol < lengths.Length; symbol++)
        {
            int length = lengths[symbol];
            if (length == 0)
            {
                continue;
            }

            // Symbols of equal length take consecutive codes in symbol order, so this loop must
            // run upwards.
            var code = next[length]++;
            var reversed = 0;
            // Codes come with their highest bit first while the buffer gives its lowest bit first,
            // so the code is turned round: 110 becomes 011.
            for (var b = 0; b < length; b++)
            {
                reversed = (reversed << 1) | ((code >> b) & 1);
            }

            var entry = (symbol << 4) | length;
            // Every index that ends in the code gets the entry, whatever the bits above it. In a
            // 3-bit table the code 10, reversed to 01, fills indexes 1 and 5.
            for (var i = reversed; i < size; i += 1 << length)
            {
                table[i] = entry;
            }
        }

        return maxBits;
    }

    private int Decode(int[] table, int tableBits)
    {
        // Asks for as many bits as the longest code has, though the code found may be shorter.
        // Near the end of the input this may load padding, which is no error as long as the code
        // itself fits in the real bits: with 3 left, a 3-bit code passes and a 4-bit one ends
        // early.
        Fill(tableBits);
        var entry = table[(int)(bits & ((1UL << tableBits) - 1))];
        var length = entry & 15;
        if (length == 0 || length > bitCount - overrun)
        {
            throw length == 0 ? new InvalidDataException("the picture's compressed data has an unknown code") : PngDecoder.EndsEarly();
        }

        // Only the bits of the code found are used up; the others looked at stay for the next
        // read.
        bits >>= length;
        bitCount -= length;
        return entry >> 4;
    }

    private int Bits(int count)
    {
        // Many length and distance codes have no extra bits; they pass 0 and take nothing from the
        // stream.
        if (count == 0)
        {
            return 0;
        }

        Fill(count);
        if (count > bitCount - overrun)
        {
            throw PngDecoder.EndsEarly();
        }

        // The first bit read is the lowest of the value, the reverse of how Huffman codes are
        // sent.
        var value = (int)(bits & ((1UL << count) - 1));
        bits >>= count;
        bitCount -= count;
        return value;
    }

    private void Fill(int needed)
    {
        // No caller needs more than 15 bits at once, so at most 22 are held and the shift stays
        // well inside the 64-bit buffer.
        while (bitCount < needed)
        {
            // Past the end the buffer is padded with zero bits, counted so that using them is an error.
            ulong next = 0;
            if (position < end)
            {
                next = input[position];
            }
            else
            {
                overrun += 8;
            }

            // Moves on for padding too, because Stored steps back by all the whole bytes buffered,
            // real or not.
            position++;
            bits |= next << bitCount;
            bitCount += 8;
        }
    }
}
