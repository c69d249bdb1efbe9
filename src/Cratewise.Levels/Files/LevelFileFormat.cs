/*
 * Converts a LevelFile to and from the bytes of a level file. Write streams the fields out by hand
 * in a fixed order, while Read parses the bytes into a JsonDocument and picks each field by key,
 * so key order does not matter on reading and unknown keys are ignored. Malformed JSON and fields
 * of the wrong shape surface as LevelFormatException. Only the form is checked here: whether the
 * points make a playable board is left to LevelFile.CheckRules.
 */
using System.Text;
using System.Text.Json;
using Cratewise.Levels.Model;

namespace Cratewise.Levels.Files;

/// <summary>
/// Reads and writes level files in the game's own form: UTF-8 with a byte-order mark, two-space indentation,
/// LF line ends, no newline after the closing brace, keys in the game's field order, types as integers.
/// </summary>
public static class LevelFileFormat
{
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The line end is set explicitly because the writer's default follows the platform, which
    /// would make the bytes differ between systems.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        IndentSize = 2,
        NewLine = "\n",
    };

    public static byte[] Write(LevelFile level)
    {
        using var stream = new MemoryStream();
        stream.Write(Bom);
        // The writer buffers its output, so this inner block must end, and flush it, before the
        // stream is copied to an array.
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("levelIndex", level.LevelIndex);
            w.WriteNumber("bestCount", level.BestCount);
            w.WriteNumber("AI", level.AI);
            w.WriteNumber("xAxis", level.XAxis);
            w.WriteNumber("yAxis", level.YAxis);
            w.WritePropertyName("playerPoint");
            // A null player point is written as x 0, y 0, type 0, so reading the file back yields
            // a point there and not null.
            WritePoint(w, level.PlayerPoint ?? default);
            w.WriteStartArray("boxGroup");
            foreach (var p in level.BoxGroup)
            {
                WritePoint(w, p);
            }

            w.WriteEndArray();
            w.WriteStartArray("points");
            foreach (var p in level.Points)
            {
                WritePoint(w, p);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    public static void WriteFile(string path, LevelFile level) => File.WriteAllBytes(path, Write(level));

    public static LevelFile ReadFile(string path) => Read(File.ReadAllBytes(path));

    public static LevelFile Read(ReadOnlySpan<byte> utf8)
    {
        // Read as the game reads: byte-order marks (even repeated), comments and trailing commas pass, text after
        // the object does not, and of a key written twice the last value counts.
        while (utf8.StartsWith(Bom))
        {
            utf8 = utf8[Bom.Length..];
        }

        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            using var doc = JsonDocument.ParseValue(ref reader);
            // ParseValue stops at the end of the first value. This extra read makes trailing text
            // fail, here or as a JsonException caught below.
            if (reader.Read())
            {
                throw new LevelFormatException("Text follows the level's JSON object.");
            }

            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new LevelFormatException("A level file holds one JSON object.");
            }

            return new LevelFile
            {
                LevelIndex = Int(root, "levelIndex"),
                BestCount = Int(root, "bestCount"),
                AI = Int(root, "AI"),
                XAxis = Int(root, "xAxis"),
                YAxis = Int(root, "yAxis"),
                PlayerPoint = PlayerPoint(root),
                BoxGroup = Points(root, "boxGroup"),
                Points = Points(root, "points"),
            };
        }
        catch (JsonException e)
        {
            throw new LevelFormatException($"Not valid JSON: {e.Message}", e);
        }
    }

    public static LevelFile Read(string text) => Read(Encoding.UTF8.GetBytes(text));

    private static void WritePoint(Utf8JsonWriter w, LevelPoint p)
    {
        w.WriteStartObject();
        w.WriteNumber("x", p.X);
        w.WriteNumber("y", p.Y);
        w.WriteNumber("type", (int)p.Type);
        w.WriteEndObject();
    }

    private static int Int(JsonElement obj, string key)
    {
        // Every value of a doubled key must be readable, as the game's mapper reads them all; the last one counts.
        int? last = null;
        foreach (var v in Occurrences(obj, key))
        {
            // The kind is tested first because TryGetInt32 throws on a non-number. Fractions,
            // exponents and values beyond int fail as well: 1.0 and 2147483648 are both refused.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
            {
                throw new LevelFormatException($"The key \"{key}\" is not a whole number.");
            }

            last = n;
        }

        return last ?? throw new LevelFormatException($"The key \"{key}\" is missing or not a whole number.");
    }

    private static List<LevelPoint> Points(JsonElement root, string key)
    {
        List<LevelPoint>? last = null;
        foreach (var arr in Occurrences(root, key))
        {
            if (arr.ValueKind != JsonValueKind.Array)
            {
                throw new LevelFormatException($"The key \"{key}\" is not an array.");
            }

            // Copied into a list at once, since the elements are unusable after Read disposes the
            // document. It also means a bad point in an array that a later one replaces still
            // fails.
            last = [.. arr.EnumerateArray().Select(ReadPoint)];
        }

        return last ?? throw new LevelFormatException($"The key \"{key}\" is missing or not an array.");
    }

    /// <summary>
    /// Unlike the other keys, this one may be missing or null; both give null, which CheckRules
    /// then reports. An object followed by a second "playerPoint" of null also gives null.
    /// </summary>
    private static LevelPoint? PlayerPoint(JsonElement root)
    {
        LevelPoint? last = null;
        foreach (var p in Occurrences(root, "playerPoint"))
        {
            last = p.ValueKind switch
            {
                JsonValueKind.Object => ReadPoint(p),
                JsonValueKind.Null => null,
                _ => throw new LevelFormatException("The key \"playerPoint\" is not an object."),
            };
        }

        return last;
    }

    /// <summary>
    /// Yields every value of the key in document order, where TryGetProperty would give just one.
    /// The match is case-sensitive, and the caller must already know that the element is an object.
    /// </summary>
    private static IEnumerable<JsonElement> Occurrences(JsonElement obj, string key) =>
        obj.EnumerateObject().Where(p => p.NameEquals(key)).Select(p => p.Value);

    /// <summary>
    /// The cast accepts any integer, so a type of 9 passes here and is refused later by the
    /// Enum.IsDefined test in CheckRules.
    /// </summary>
    private static LevelPoint ReadPoint(JsonElement p) =>
        p.ValueKind == JsonValueKind.Object
            ? new LevelPoint(Int(p, "x"), Int(p, "y"), (CellType)Int(p, "type"))
            : throw new LevelFormatException("A point is not a JSON object.");
}
