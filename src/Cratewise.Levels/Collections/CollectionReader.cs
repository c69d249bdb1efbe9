namespace Cratewise.Levels.Collections;

/// <summary>
/// The one reader of level collections for the game, the editor and the level tool. A file's content decides how
/// it is read, never its name: its text encoding (a UTF-8 or UTF-16 byte-order mark, else UTF-8 when the bytes
/// are valid UTF-8, else Latin-1) and its form (XML when the text starts with '&lt;', else the plain-text notation
/// of <see cref="Text.TextLevelFormat"/> with titles, fields and comments). Levels that cannot be played are
/// listed as problems with their place in the file; the others load.
/// </summary>
public static class CollectionReader
{
    /// <summary>
    /// The whole collection in <paramref name="data"/>. Throws <see cref="CollectionFileException"/> when it holds
    /// no level at all, not even one with a problem.
    /// </summary>
    public static LevelCollection Read(byte[] data, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(data);
        return ReadText(TextDecoding.Decode(data), sourceName);
    }

    /// <summary>The collection in text already decoded (a pasted level or collection); otherwise as <see cref="Read"/>.</summary>
    public static LevelCollection ReadText(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var levels = new List<CollectionLevel>();
        var problems = new List<CollectionProblem>();
        var parser = Parser(text);
        foreach (var entry in parser.Entries)
        {
            if (entry is CollectionLevel level)
            {
                levels.Add(level);
            }
            else
            {
                problems.Add((CollectionProblem)entry);
            }
        }

        if (levels.Count + problems.Count == 0)
        {
            throw new CollectionFileException(sourceName + " holds no level.");
        }

        var (title, author, description) = parser.Header();
        return new LevelCollection(sourceName, title, author, description, levels, problems);
    }

    /// <summary>
    /// The levels and problems of <paramref name="data"/> one by one as they are read, in file order, for a caller
    /// that lists a large collection while it is read. Yields nothing for a file without levels.
    /// </summary>
    public static IEnumerable<CollectionEntry> ReadEntries(byte[] data, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(data);
        _ = sourceName;
        return Parser(TextDecoding.Decode(data)).Entries;
    }

    /// <summary>
    /// The collection file at <paramref name="path"/>, read whole. A path that is not an ordinary file (a folder,
    /// a pipe, a device) or is larger than <see cref="CollectionLimits.MaxFileBytes"/> is refused unread with a
    /// <see cref="CollectionFileException"/> saying why, as is a file that cannot be read or holds no level.
    /// </summary>
    public static LevelCollection ReadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Read(ReadFileBytes(path), path);
    }

    /// <summary>The bytes of the collection file at <paramref name="path"/>, refused as <see cref="ReadFile"/> refuses it.</summary>
    public static byte[] ReadFileBytes(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return RegularFile.ReadAllBytes(path, CollectionLimits.MaxFileBytes);
    }

    private static (IEnumerable<CollectionEntry> Entries, Func<(string?, string?, string?)> Header) Parser(string text)
    {
        if (text.AsSpan().TrimStart().StartsWith("<", StringComparison.Ordinal))
        {
            var xml = new XmlCollectionParser(text);
            return (xml.Entries(), () => (xml.Title, xml.Author, xml.Description));
        }

        var plain = new TextCollectionParser(text);
        return (plain.Entries(), () => (plain.Title, plain.Author, plain.Description));
    }
}
