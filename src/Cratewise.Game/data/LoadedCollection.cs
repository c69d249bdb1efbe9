using Cratewise.Engine.UI;
using Cratewise.Levels.Collections;

/// <summary>
/// A collection the game has open: the file it lives in, its header and its levels, which grow while a large file
/// is still being read (<see cref="IsComplete"/> tells when it is whole). Changed on the main thread only.
/// </summary>
public sealed class LoadedCollection
{
    private readonly List<CollectionLevel> levels = [];
    private readonly List<CollectionProblem> problems = [];

    public LoadedCollection(string file, string? title, string? author, string? description)
    {
        File = file;
        Title = string.IsNullOrWhiteSpace(title) ? Path.GetFileNameWithoutExtension(file) : title.Trim();
        Author = string.IsNullOrWhiteSpace(author) ? null : author.Trim();
        Description = string.IsNullOrWhiteSpace(description) ? null : description.Trim();
    }

    /// <summary>The file in the data folder's "Collections" folder the collection was read from.</summary>
    public string File { get; }

    public string Title { get; internal set; }

    public string? Author { get; internal set; }

    public string? Description { get; internal set; }

    /// <summary>The levels that can be played, in file order.</summary>
    public IReadOnlyList<CollectionLevel> Levels => levels;

    /// <summary>The levels that cannot, each with its number and reason.</summary>
    public IReadOnlyList<CollectionProblem> Problems => problems;

    /// <summary>A level editor's grid played at once: nothing of its play is recorded, and leaving it goes back to the editor.</summary>
    public bool IsTestPlay { get; init; }

    /// <summary>
    /// A set that comes with the game (a file of the package's "Collections" folder, or the levels of the day): its
    /// titles are the game's own texts, shown in the language played, and nothing the player brings in replaces it.
    /// </summary>
    public bool IsBuiltIn { get; init; }

    /// <summary>The collection's title in the language played: a built-in set's through the game's texts, a player's as it is.</summary>
    public string ShownTitle => IsBuiltIn ? Translation.Of(Title) : Title;

    /// <summary>A level's title in the language played, as <see cref="ShownTitle"/> is; none when the level has none.</summary>
    public string? ShownTitleOf(CollectionLevel level) =>
        string.IsNullOrWhiteSpace(level.Title) ? null : IsBuiltIn ? Translation.Of(level.Title.Trim()) : level.Title.Trim();

    /// <summary>Whether the whole file has been read.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>Counts every change, so a screen showing the collection can tell it has more to show.</summary>
    public int Revision { get; private set; }

    public void Add(IEnumerable<CollectionEntry> entries)
    {
        foreach (var entry in entries)
        {
            switch (entry)
            {
                case CollectionLevel level:
                    levels.Add(level);
                    break;
                case CollectionProblem problem:
                    problems.Add(problem);
                    break;
                default:
                    break;
            }
        }

        Revision++;
    }

    public void Finish()
    {
        IsComplete = true;
        Revision++;
    }
}
