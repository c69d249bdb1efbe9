namespace Cratewise.Levels.Collections;

/// <summary>
/// A whole collection as read: the header's title, author and description (the comment before the first level),
/// the levels that load and the levels that do not, each with its place in the file, and the name it was read under.
/// </summary>
public sealed class LevelCollection(
    string sourceName,
    string? title,
    string? author,
    string? description,
    IReadOnlyList<CollectionLevel> levels,
    IReadOnlyList<CollectionProblem> problems)
{
    public string SourceName { get; } = sourceName;

    public string? Title { get; } = title;

    public string? Author { get; } = author;

    public string? Description { get; } = description;

    public IReadOnlyList<CollectionLevel> Levels { get; } = levels;

    public IReadOnlyList<CollectionProblem> Problems { get; } = problems;

    /// <summary>Every level of the file, those with problems included.</summary>
    public int EntryCount => Levels.Count + Problems.Count;
}
