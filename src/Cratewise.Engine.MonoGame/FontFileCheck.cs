using System.Buffers.Binary;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Checks a font file's structure before the rasterizer reads it: the rasterizer trusts every offset in the
/// file, so a damaged or truncated font would make it read outside the file's bytes. Checked: the table
/// directory, that every table lies inside the file and matches its checksum, that the tables the rasterizer
/// needs are there, and the offsets of those tables it follows.
/// </summary>
public static class FontFileCheck
{
    /// <summary>Larger font files are not read.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>
    /// The dots are needed because Path.GetExtension returns the extension with its dot. The
    /// comparison ignores case, so "A.TTF" is checked too.
    /// </summary>
    private static readonly string[] Extensions = [".otf", ".ttf"];

    /// <summary>
    /// The first font file under the "Fonts" folder of <paramref name="roots"/> that cannot be used, as a message
    /// naming the file and what is wrong with it; null when every one is sound.
    /// </summary>
    public static string? FirstBrokenFont(IEnumerable<string> roots) => FirstBrokenFont(roots, []);

    /// <summary>
    /// Like <see cref="FirstBrokenFont(IEnumerable{string})"/>, and a font file of <paramref name="required"/> (file
    /// names) missing from the first root's "Fonts" folder is broken too: without it every text would be invisible.
    /// </summary>
    public static string? FirstBrokenFont(IEnumerable<string> roots, IReadOnlyList<string> required)
    {
        var first = true;
        foreach (var root in roots)
        {
            if (first)
            {
                first = false;
                foreach (var name in required)
                {
                    var path = Path.Combine(root, "Fonts", name);
                    if (!File.Exists(path))
                    {
                        return $"the font file {path} is missing; the installation is damaged: install Cratewise again";
                    }
                }
            }

            var folder = Path.Combine(root, "Fonts");
            if (!Directory.Exists(folder))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(folder).Where(f => Extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase)).Order(StringComparer.Ordinal))
            {
                string? problem;
                try
                {
                    problem = Problem(Storage.NativeFile.ReadAllBytes(file, MaxBytes));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = e.Message;
                }

                if (problem is not null)
                {
                    return $"the font file {file} is broken ({problem}); the installation is damaged: install Cratewise again";
                }
            }
        }

        return null;
    }

    /// <summary>What is wrong with the font file's bytes, or null when the rasterizer can be given them.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        // The table directory starts at byte 12, so a shorter file could not even hold the fields
        // read below.
        if (font.Length < 12)
        {
            return "too short to be a font";
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
        {
            return "not an OpenType or TrueType font";
        }

        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        // Each directory record takes 16 bytes after the 12-byte header: 10 tables need 12 + 160 =
        // 172 bytes. Passing this test is what lets the loop slice every record without a check of
        // its own.
        if (tableCount == 0 || 12 + (16 * tableCount) > font.Length)
        {
            return "its table directory is cut short";
        }

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < tableCount; i++)
        {
            var record = font.Slice(12 + (16 * i), 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // The length is compared with what remains after the offset, because a sum of the two
            // could wrap around in 32 bits. The first test keeps the subtraction from wrapping: in
            // a file of 1000 bytes, offset 900 allows a length of at most 100.
            if (offset > (uint)font.Length || length > (uint)font.Length - offset)
            {
                return $"its table '{tag}' reaches past the end of the file";
            }

            // This must come after the range test, since Slice throws on a range outside the file.
            // Both values are then no larger than font.Length, so the casts to int lose nothing.
            if (Checksum(font.Slice((int)offset, (int)length), tag == "head") != checksum)
            {
                return $"its table '{tag}' is damaged (checksum)";
            }

            tables[tag] = ((int)offset, (int)length);
        }

        // Once these names are known to be present, the lookups by index further down cannot
        // throw.
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
        {
            if (!tables.ContainsKey(needed))
            {
                return $"it has no '{needed}' table";
            }
        }

        var head = Table(font, tables["head"]);
        // The 54 bytes cover the mark at byte 12 and the loca format at byte 50, which is read
        // near the end of this method.
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != 0x5F0F3CF5)
        {
            return "its 'head' table is not one";
        }

        var maxp = Table(font, tables["maxp"]);
        var hhea = Table(font, tables["hhea"]);
        // The lengths reach just past the last fields read below: bytes 4 and 5 of 'maxp', bytes
        // 34 and 35 of 'hhea'.
        if (maxp.Length < 6 || hhea.Length < 36)
        {
            return "its 'maxp' or 'hhea' table is cut short";
        }

        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        // The first metrics glyphs take 4 bytes each and the remaining ones 2: 100 glyphs with 40
        // full metrics need 160 + 120 = 280 bytes. Refusing metrics > glyphs first keeps the
        // second term from going negative.
        if (metrics == 0 || metrics > glyphs || Table(font, tables["hmtx"]).Length < (4 * metrics) + (2 * (glyphs - metrics)))
        {
            return "its 'hmtx' table does not match its glyph count";
        }

        // The outlines are looked at only when 'cmap' gave no reason. A font with both kinds of
        // outline is checked by its 'glyf' table alone. The space in "CFF " belongs to the tag,
        // which is four characters long.
        return CheckCmap(Table(font, tables["cmap"]))
            ?? (tables.ContainsKey("glyf") ? CheckGlyphLocations(font, tables, glyphs, BinaryPrimitives.ReadInt16BigEndian(head[50..]))
                : tables.TryGetValue("CFF ", out var cff) ? CheckCff(Table(font, cff))
                : "it has neither 'glyf' nor 'CFF ' outlines");
    }

    /// <summary>
    /// Makes no check of its own: it takes ranges that Problem has already held against the file's
    /// length.
    /// </summary>
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) table) => font.Slice(table.Offset, table.Length);

    /// <summary>
    /// Adds the table up as big-endian 32-bit words, with missing bytes of the last word taken as
    /// zero. The five bytes 01 02 03 04 05 give 0x01020304 + 0x05000000 = 0x06020304.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (var j = 0; j < 4; j++)
            {
                word = (word << 8) | (i + j < table.Length ? table[i + j] : 0u);
            }

            // The head table's checksum is taken with its checksum adjustment (bytes 8 to 11) as zero.
            sum += isHead && i == 8 ? 0 : word;
        }

        return sum;
    }

    private static string? CheckCmap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4)
        {
            return "its 'cmap' table is cut short";
        }

        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        // Four bytes of header are followed by 8 bytes for each subtable record, so 3 records need
        // 28 bytes.
        if (4 + (8 * count) > cmap.Length)
        {
            return "its 'cmap' table is cut short";
        }

        for (var i = 0; i < count; i++)
        {
            // The offset is the second half of the 8-byte record and counts from the start of
            // 'cmap', not of the file.
            var offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + (8 * i) + 4)..]);
            if (offset + 4 > (uint)cmap.Length)
            {
                return "its 'cmap' table points outside itself";
            }

            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)offset..]);
            // Formats 8 to 13 keep a 32-bit length after a reserved word, format 14 right after the format.
            var length = format is 8 or 10 or 12 or 13
                ? (offset + 8 <= (uint)cmap.Length ? BinaryPrimitives.ReadUInt32BigEndian(cmap[((int)offset + 4)..]) : uint.MaxValue)
                : format == 14
                ? (offset + 6 <= (uint)cmap.Length ? BinaryPrimitives.ReadUInt32BigEndian(cmap[((int)offset + 2)..]) : uint.MaxValue)
                : BinaryPrimitives.ReadUInt16BigEndian(cmap[((int)offset + 2)..]);
            // Where the 32-bit length field itself does not fit, length was set to uint.MaxValue,
            // which always fails this test.
            if (length > (uint)cmap.Length - offset)
            {
                return "its 'cmap' table points outside itself";
            }
        }

        return null;
    }

    /// <summary>
    /// The caller must have found 'glyf' in tables, since it is looked up here without a test. Any
    /// longOffsets other than 0 means 4-byte entries.
    /// </summary>
    private static string? CheckGlyphLocations(ReadOnlySpan<byte> font, Dictionary<string, (int Offset, int Length)> tables, int glyphs, short longOffsets)
    {
        if (!tables.TryGetValue("loca", out var locaTable))
        {
            return "it has no 'loca' table";
        }

        var loca = Table(font, locaTable);
        var glyfLength = (uint)tables["glyf"].Length;
        var size = longOffsets == 0 ? 2 : 4;
        // There is one entry more than there are glyphs, because a glyph ends where the next entry
        // begins. 100 glyphs with 2-byte entries need 202 bytes.
        if (loca.Length < (glyphs + 1) * size)
        {
            return "its 'loca' table is cut short";
        }

        uint last = 0;
        for (var i = 0; i <= glyphs; i++)
        {
            // Two-byte entries hold half the real offset, so a stored 300 means byte 600.
            var at = size == 2 ? BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * i)..]) * 2u : BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * i)..]);
            // Offsets may not decrease, or a glyph would have a negative length. Equal neighbours
            // are allowed and mean an empty glyph: 0, 120, 120, 300 passes for a 'glyf' table of
            // 300 bytes, while 120 followed by 100 does not.
            if (at < last || at > glyfLength)
            {
                return "its 'loca' table points outside the glyphs";
            }

            last = at;
        }

        return null;
    }

    private static string? CheckCff(ReadOnlySpan<byte> cff)
    {
        if (cff.Length < 4 || cff[0] != 1)
        {
            return "its 'CFF ' table is not one";
        }

        // The header, then the name, top dictionary, string and global subroutine indexes, one after another.
        var at = (int)cff[2];
        // An index does not say where the next one starts, so each has to be measured by SkipIndex
        // before the next can be found.
        for (var index = 0; index < 4; index++)
        {
            if (SkipIndex(cff, at) is not { } next)
            {
                return "its 'CFF ' table is cut short";
            }

            at = next;
        }

        return null;
    }

    /// <summary>
    /// Returns the position just after the index that starts at at, or null when it does not fit in
    /// the table. An index is a 2-byte count, a byte giving the size of an offset, count + 1
    /// offsets and then the data.
    /// </summary>
    private static int? SkipIndex(ReadOnlySpan<byte> cff, int at)
    {
        if (at + 2 > cff.Length)
        {
            return null;
        }

        int count = BinaryPrimitives.ReadUInt16BigEndian(cff[at..]);
        // An empty index consists of its count alone, without an offset size or offsets.
        if (count == 0)
        {
            return at + 2;
        }

        if (at + 3 > cff.Length)
        {
            return null;
        }

        int offSize = cff[at + 2];
        var offsets = at + 3;
        if (offSize is < 1 or > 4 || offsets + ((count + 1) * offSize) > cff.Length)
        {
            return null;
        }

        // Held as a long because a 4-byte offset can exceed the range of int.
        long lastOffset = 0;
        for (var j = 0; j < offSize; j++)
        {
            lastOffset = (lastOffset << 8) | cff[offsets + (count * offSize) + j];
        }

        // Offsets count from the byte before the data, hence the - 1. With at 4, two entries and
        // 1-byte offsets 1, 4 and 9, offsets is 7 and the data starts at 10, so the index ends at
        // 7 + 3 - 1 + 9 = 18.
        var end = offsets + ((count + 1) * offSize) - 1 + lastOffset;
        return end > cff.Length ? null : (int)end;
    }
}
