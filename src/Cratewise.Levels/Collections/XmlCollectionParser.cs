/*
 * Walks the document once, front to back, and turns it into a lazy stream of numbered entries.
 * Entries owns the reader and passes it to NextLevel, which moves it to the next level, loads that
 * one element into memory and leaves the reader just past it; ReadLevel then hands its rows and
 * texts to LevelBuilder. The collection's title, author and description are filled in as a side
 * effect of that walk, so they are final only once Entries has been enumerated to its end.
 */
using System.Xml;
using System.Xml.Linq;

namespace Cratewise.Levels.Collections;

/// <summary>
/// The XML collection form: a <c>LevelCollection</c> element (the root or under it) of <c>Level</c> elements, each
/// with <c>L</c> rows and optional <c>Id</c> (its title), <c>Width</c>, <c>Height</c>, <c>Copyright</c>,
/// <c>Title</c> and <c>Author</c>; <c>Title</c>, <c>Author</c>, <c>Description</c> and <c>Copyright</c> outside the
/// levels describe the collection. Document type definitions are skipped, never processed, and nothing outside
/// the text is fetched. A document that breaks off ends the collection with a problem after the levels before it.
/// </summary>
internal sealed class XmlCollectionParser(string text)
{
    /// <summary>
    /// Going over either character limit raises an XmlException, which NextLevel turns into a
    /// problem entry like any other broken document.
    /// </summary>
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        MaxCharactersFromEntities = 1024,
        MaxCharactersInDocument = CollectionLimits.MaxFileBytes * 2,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    public string? Title { get; private set; }

    public string? Author { get; private set; }

    public string? Description { get; private set; }

    public IEnumerable<CollectionEntry> Entries()
    {
        using var reader = XmlReader.Create(new StringReader(text), Settings);
        var number = 0;
        while (true)
        {
            var (level, error) = NextLevel(reader);
            // The problem takes the next number, so a document that breaks after two entries
            // reports it as entry 3.
            if (error is not null)
            {
                yield return new CollectionProblem(++number, error);
                yield break;
            }

            if (level is null)
            {
                yield break;
            }

            yield return ReadLevel(++number, level);
        }
    }

    /// <summary>
    /// Matches without regard to case or namespace, and gives null only when the attribute is
    /// missing; an empty one gives an empty string, which stops a ?? chain.
    /// </summary>
    private static string? Attribute(XElement element, string name) =>
        element.Attributes().FirstOrDefault(a => a.Name.LocalName.Equals(name, StringComparison.OrdinalIgnoreCase))?.Value;

    private static string? Child(XElement element, string name) =>
        element.Elements().FirstOrDefault(e => e.Name.LocalName.Equals(name, StringComparison.OrdinalIgnoreCase))?.Value;

    private static CollectionEntry ReadLevel(int number, XElement level)
    {
        var rows = new List<(string, int)>();
        foreach (var row in level.Elements().Where(e => e.Name.LocalName == "L"))
        {
            // Line numbers count from 1 in the whole text, so 0 marks a row whose place is
            // unknown.
            var line = ((IXmlLineInfo)row).HasLineInfo() ? ((IXmlLineInfo)row).LineNumber : 0;
            rows.Add((LevelBuilder.ExpandTabs(row.Value).TrimEnd(), line));
        }

        var title = Attribute(level, "Id") ?? Attribute(level, "Title") ?? Child(level, "Title");
        var author = Attribute(level, "Author") ?? Child(level, "Author") ?? Attribute(level, "Copyright");
        var comment = Child(level, "Comment") ?? Child(level, "Description");
        return LevelBuilder.Build(number, rows, title, author, comment);
    }

    /// <summary>The next <c>Level</c> element, none at the end, or the reason the document cannot be read further.</summary>
    private (XElement? Level, string? Error) NextLevel(XmlReader reader)
    {
        try
        {
            // Only the first call may read here. Later calls start on the node after the last
            // level, and another read would skip the second of two adjacent Level elements.
            if (reader.ReadState == ReadState.Initial)
            {
                reader.Read();
            }

            while (!reader.EOF)
            {
                if (reader.NodeType != XmlNodeType.Element)
                {
                    reader.Read();
                    continue;
                }

                switch (reader.LocalName)
                {
                    case "Level":
                        XElement level;
                        using (var subtree = reader.ReadSubtree())
                        {
                            level = XElement.Load(subtree, LoadOptions.SetLineInfo | LoadOptions.PreserveWhitespace);
                        }

                        // Closing the subtree leaves the reader on the level's last node. For an
                        // empty Level that is the element itself, which would be loaded again
                        // without this step.
                        reader.Read();
                        return (level, null);
                    case "LevelCollection":
                        Author ??= reader.GetAttribute("Author") ?? reader.GetAttribute("Copyright");
                        Title ??= reader.GetAttribute("Title");
                        reader.Read();
                        break;
                    case "Title" or "Author" or "Description" or "Copyright":
                        // The name is taken first because ReadFrom moves the reader past the
                        // element, which is also why no Read follows.
                        var name = reader.LocalName;
                        var value = ((XElement)XNode.ReadFrom(reader)).Value.Trim();
                        switch (name)
                        {
                            case "Title":
                                Title ??= Blank(value);
                                break;
                            case "Author" or "Copyright":
                                Author ??= Blank(value);
                                break;
                            default:
                                Description ??= Blank(value);
                                break;
                        }

                        break;
                    default:
                        reader.Read();
                        break;
                }
            }

            return (null, null);
        }
        catch (XmlException e)
        {
            return (null, "The XML cannot be read further: " + e.Message);
        }
    }

    /// <summary>
    /// Null lets ??= pass over an empty element, so a later one can still supply the value.
    /// </summary>
    private static string? Blank(string value) => value.Length == 0 ? null : value;
}
