using System.Text.Json;
using System.Text.Json.Serialization;
using Cratewise.Engine.Json;

namespace Cratewise.Engine.Tests;

/// <summary>The records the engine's tests write and read, with the options the game's files use.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = true,
    IndentSize = 2,
    NewLine = "\n",
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(JsonRecordsTests.Record))]
[JsonSerializable(typeof(string[][]))]
[JsonSerializable(typeof(BadFileTests.Pair))]
[JsonSerializable(typeof(StorageTests.Healthy))]
[JsonSerializable(typeof(StorageTests.Failing))]
internal sealed partial class TestRecords : JsonSerializerContext
{
    public static TestRecords Files { get; } = new(JsonRecords.CreateOptions());
}
