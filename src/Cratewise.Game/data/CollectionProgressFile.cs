/// <summary>The content of "collections.json": a format version and the records by level key.</summary>
public sealed class CollectionProgressFile
{
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;

    public Dictionary<string, CollectionRecord> Levels { get; set; } = [];
}
