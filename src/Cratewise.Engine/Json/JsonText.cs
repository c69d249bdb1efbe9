using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cratewise.Engine.Json;

/// <summary>
/// The JSON document reader: parse text into a document that can be indexed by key and changed. It reads by
/// the same rules as <see cref="JsonRecords"/>: leading byte-order marks, comments and trailing commas are
/// allowed, and when an object names a key twice the last value counts.
/// </summary>
public static class JsonText
{
    private static readonly JsonSerializerOptions Pretty = new()
    {
        WriteIndented = true,
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Parses JSON text (byte-order marks allowed) into a document.</summary>
    /// <exception cref="JsonException">The text is not valid JSON.</exception>
    public static JsonNode? Parse(string text)
    {
        // The node parser refuses a doubled key only when the object is first indexed, long after the read;
        // the document reader keeps every property, and building the nodes from it lets the last one win.
        using var document = JsonDocument.Parse(JsonRecords.StripBom(text), DocumentOptions);
        return ToNode(document.RootElement);
    }

    /// <summary>A document as pretty-printed text.</summary>
    public static string Write(JsonNode node) => node.ToJsonString(Pretty);

    private static JsonNode? ToNode(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var property in element.EnumerateObject())
                {
                    obj[property.Name] = ToNode(property.Value);
                }

                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (var item in element.EnumerateArray())
                {
                    array.Add(ToNode(item));
                }

                return array;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(element.Clone());
        }
    }
}
