using System.Text.Json;
using System.Text.Json.Serialization;
using Cratewise.Engine.Json;

/// <summary>
/// The records the game keeps in JSON files (the progress file, level files) and the shapes it reads from the
/// ad-ID configuration, with their readers and writers generated at build time.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = true,
    IndentSize = 2,
    NewLine = "\n",
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(PlayerInfo))]
[JsonSerializable(typeof(Level))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(string[][]))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(int[][]))]
public partial class GameRecords : JsonSerializerContext
{
    /// <summary>The context the game's files are read and written with.</summary>
    public static GameRecords Files { get; } = new(JsonRecords.CreateOptions());

    /// <summary>The pretty-printed JSON text of a record.</summary>
    public static string ToJson<T>(T value) => JsonRecords.ToJson(value, Files);

    /// <summary>A record read from JSON text (with or without a byte-order mark).</summary>
    /// <exception cref="JsonException">The text is not valid JSON for <typeparamref name="T"/>.</exception>
    public static T? FromJson<T>(string text) => JsonRecords.FromJson<T>(text, Files);
}
