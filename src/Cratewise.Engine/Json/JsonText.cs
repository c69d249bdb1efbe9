using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cratewise.Engine.Json;

/// <summary>The JSON document reader: parse text into a document that can be indexed by key and changed.</summary>
public static class JsonText
{
    private static readonly JsonSerializerOptions Pretty = new()
    {
        WriteIndented = true,
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Parses JSON text (a byte-order mark allowed) into a document.</summary>
    /// <exception cref="JsonException">The text is not valid JSON.</exception>
    public static JsonNode? Parse(string text) =>
        JsonNode.Parse(JsonMapper.StripBom(text), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });

    /// <summary>A document as pretty-printed text.</summary>
    public static string Write(JsonNode node) => node.ToJsonString(Pretty);
}
