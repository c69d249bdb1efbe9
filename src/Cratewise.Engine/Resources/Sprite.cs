/*
 * Describes a PNG by its size and borders without decoding any pixels. Read is the only way to
 * make one: it checks the header, takes the size from it, adds borders from the optional JSON
 * file, then calls the private constructor. Bad input throws, so no half-filled sprite is
 * returned.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Cratewise.Engine.Resources;

/// <summary>A PNG image with its pixel size and optional nine-slice borders (from a "Name.slice.json" beside it).</summary>
public sealed class Sprite : Asset
{
    private Sprite(string path, string file, int width, int height, SpriteBorder border)
        : base(path, file)
    {
        Width = width;
        Height = height;
        Border = border;
    }

    public int Width { get; }

    public int Height { get; }

    public SpriteBorder Border { get; }

    /// <summary>Larger picture files are not read.</summary>
    public const long MaxBytes = 64L << 20;

    internal static Sprite Read(string path, string file)
    {
        // 24 bytes reach just past the height: 8 of signature, 4 of chunk length, 4 of chunk type,
        // then 4 each for width and height.
        Span<byte> header = stackalloc byte[24];
        using (var stream = Storage.NativeFile.OpenRegular(file, MaxBytes))
        {
            // A file shorter than 24 bytes throws EndOfStreamException here, before the signature
            // check.
            stream.ReadExactly(header);
        }

        // PNG signature, then the IHDR chunk whose first fields are width and height (big-endian).
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature))
        {
            throw new InvalidDataException($"{file} is not a PNG file");
        }

        // Bytes 00 00 01 00 give 256.
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        var border = default(SpriteBorder);
        // Replaces the extension, so "BOX.png" looks for "BOX.slice.json".
        var sliceFile = System.IO.Path.ChangeExtension(file, ".slice.json");
        if (File.Exists(sliceFile))
        {
            using var doc = JsonDocument.Parse(Storage.NativeFile.ReadAllText(sliceFile, TextAsset.MaxBytes));
            var r = doc.RootElement;
            border = new SpriteBorder(Get(r, "left"), Get(r, "top"), Get(r, "right"), Get(r, "bottom"));
        }

        return new Sprite(path, file, width, height, border);

        // An absent side counts as 0; a value that is not a whole number throws.
        static int Get(JsonElement e, string key) => e.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
    }
}
