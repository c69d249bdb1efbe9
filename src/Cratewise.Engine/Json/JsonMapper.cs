using System.Text.Encodings.Web;
using System.Text.Json;
using Cratewise.Engine.Storage;

namespace Cratewise.Engine.Json;

/// <summary>
/// Maps plain records to JSON text and back: public fields (and properties) in declaration order, names as
/// declared, enumerations as integers, pretty-printed with two spaces and LF line ends. Files are written
/// atomically as UTF-8 with a byte-order mark and read with or without one.
/// </summary>
public static class JsonMapper
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        IndentSize = 2,
        NewLine = "\n",
        PropertyNameCaseInsensitive = false,
        // The files are read by people and by this game, never embedded in a web page: only what JSON itself
        // requires is escaped, so quotes stay \" and Chinese text stays readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The pretty-printed JSON text of <paramref name="value"/>.</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The record read from JSON text; a leading byte-order mark is ignored.</summary>
    /// <exception cref="JsonException">The text is not valid JSON for <typeparamref name="T"/>.</exception>
    public static T? FromJson<T>(string text) => JsonSerializer.Deserialize<T>(StripBom(text), Options);

    /// <summary>Writes <paramref name="value"/> to a file as JSON, replacing the file atomically.</summary>
    public static void WriteFile<T>(string path, T value) => AtomicFile.WriteAllText(path, ToJson(value), byteOrderMark: true);

    /// <summary>Reads a JSON file into a record.</summary>
    public static T? ReadFile<T>(string path) => FromJson<T>(File.ReadAllText(path));

    internal static string StripBom(string text) => text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
}
