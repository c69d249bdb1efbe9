using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Cratewise.Engine.Json;

/// <summary>
/// Plain records to JSON text and back through a source-generated <see cref="JsonSerializerContext"/>: public
/// fields in declaration order, names as declared, enumerations as integers, pretty-printed with two spaces and
/// LF line ends, only what JSON requires escaped (Chinese text stays readable). Reading skips a leading
/// byte-order mark, comments and trailing commas; a key written twice takes its last value and keys the record
/// does not have are skipped. A value of the wrong kind is a <see cref="JsonException"/> naming its path.
/// </summary>
public static class JsonRecords
{
    /// <summary>
    /// The options a context for record files is made with (its generation attribute should say the same:
    /// fields included, indented by two spaces, LF, comments and trailing commas allowed).
    /// </summary>
    public static JsonSerializerOptions CreateOptions() => new()
    {
        IncludeFields = true,
        WriteIndented = true,
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The pretty-printed JSON text of <paramref name="value"/>.</summary>
    public static string ToJson<T>(T value, JsonSerializerContext context) => JsonSerializer.Serialize(value, TypeInfo<T>(context));

    /// <summary>The record read from JSON text; leading byte-order marks are ignored.</summary>
    /// <exception cref="JsonException">The text is not valid JSON for <typeparamref name="T"/>.</exception>
    public static T? FromJson<T>(string text, JsonSerializerContext context) => JsonSerializer.Deserialize(StripBom(text), TypeInfo<T>(context));

    /// <summary>The text without its leading byte-order marks (a file saved twice through a careless editor has two).</summary>
    internal static string StripBom(string text) => text.TrimStart('\uFEFF');

    private static JsonTypeInfo<T> TypeInfo<T>(JsonSerializerContext context) =>
        context.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
        ?? throw new NotSupportedException("the type " + typeof(T) + " is not among the records of " + context.GetType().Name);
}
