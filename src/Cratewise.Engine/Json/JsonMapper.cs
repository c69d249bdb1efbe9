using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Cratewise.Engine.Storage;

namespace Cratewise.Engine.Json;

/// <summary>
/// Maps plain records to JSON text and back: public fields in declaration order, from the base class down
/// (a class's public properties, if any, before its fields), names as declared, enumerations as integers,
/// pretty-printed with two spaces and LF line ends. Files are written atomically as UTF-8 with a byte-order
/// mark and read with or without one. A key written twice in one object takes its last value, as in
/// <see cref="JsonText"/>.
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
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { BaseMembersFirst } },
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

    /// <summary>
    /// The serializer lists a derived class's own members before those it inherits; records are written as
    /// declared, from the base class down. Explicit orders still come first.
    /// </summary>
    private static void BaseMembersFirst(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
        {
            return;
        }

        var ordered = info.Properties
            .Select((property, index) => (property, index))
            .OrderBy(p => p.property.Order)
            .ThenBy(p => Depth((p.property.AttributeProvider as MemberInfo)?.DeclaringType))
            .ThenBy(p => p.index)
            .Select(p => p.property)
            .ToList();
        info.Properties.Clear();
        foreach (var property in ordered)
        {
            info.Properties.Add(property);
        }

        static int Depth(Type? type)
        {
            var depth = 0;
            for (var t = type?.BaseType; t is not null; t = t.BaseType)
            {
                depth++;
            }

            return depth;
        }
    }

    /// <summary>The text without its leading byte-order marks (a file saved twice through a careless editor has two).</summary>
    internal static string StripBom(string text) => text.TrimStart('\uFEFF');
}
