using System.Text.Json.Serialization;

/// <summary>The compiled reader and writer of "collections.json" (camel-case names, indented, unknown keys skipped).</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(CollectionProgressFile))]
internal sealed partial class CollectionProgressJson : JsonSerializerContext;
