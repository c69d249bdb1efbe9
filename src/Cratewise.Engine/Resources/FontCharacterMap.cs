/*
 * Collects the code points that a font maps to a glyph other than 0, the missing-glyph entry. Read
 * finds the cmap table in the font's directory, ReadCmap walks its subtables, and the two format
 * readers add to one shared set, so the result is the union of the subtables read. Numbers in the
 * file are big-endian.
 */
using System.Buffers.Binary;

namespace Cratewise.Engine.Resources;

/// <summary>The characters an OpenType or TrueType font has glyphs for, read from its "cmap" table.</summary>
internal static class FontCharacterMap
{
    public static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        var result = new HashSet<int>();
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < tables; i++)
        {
            // Table records of 16 bytes follow a 12-byte header; the tag comes first and the
            // table's offset from the file start is at byte 8.
            var record = font[(12 + (i * 16))..];
            if (record[..4].SequenceEqual("cmap"u8))
            {
                ReadCmap(font, (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), result);
                break;
            }
        }

        return result;
    }

    private static void ReadCmap(ReadOnlySpan<byte> font, int cmap, HashSet<int> result)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        for (var i = 0; i < count; i++)
        {
            var entry = font[(cmap + 4 + (i * 8))..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(entry);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(entry[4..]);
            // Only the Unicode (0) and Windows (3) platforms are read; other platforms may key
            // their subtables by a different character encoding.
            if (platform is not (0 or 3))
            {
                continue;
            }

            var format = BinaryPrimitives.ReadUInt16BigEndian(font[offset..]);
            if (format == 4)
            {
                ReadFormat4(font[offset..], result);
            }
            else if (format == 12)
            {
                ReadFormat12(font[offset..], result);
            }
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> table, HashSet<int> result)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        var ends = 14;
        // The extra 2 skips a padding word between the end codes and the start codes. With 3
        // segments, ends begin at 14, starts at 22, deltas at 28 and range offsets at 34.
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(table[(ends + (s * 2))..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(table[(starts + (s * 2))..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(table[(deltas + (s * 2))..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[(rangeOffsets + (s * 2))..]);
            // 0xFFFF is left out because the format closes its segment list with that code, which
            // is no real character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // A range offset counts from the position of its own entry, hence the s * 2;
                    // each character then takes 2 bytes in the glyph array.
                    var at = rangeOffsets + (s * 2) + rangeOffset + ((c - start) * 2);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(table[at..]);
                    // Zero already means no glyph here, so the delta must not be added to it.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    result.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> table, HashSet<int> result)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
        for (var g = 0; g < groups; g++)
        {
            var group = table[(16 + (g * 12))..];
            var start = BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            var firstGlyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            for (var c = start; c <= end; c++)
            {
                // Glyphs run on from the group's first one, so a group starting at glyph 0 loses
                // only its first character.
                if (firstGlyph + (c - start) != 0)
                {
                    result.Add((int)c);
                }
            }
        }
    }
}
