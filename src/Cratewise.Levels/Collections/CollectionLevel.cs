using Cratewise.Levels.Model;

namespace Cratewise.Levels.Collections;

/// <summary>
/// A level of a collection that loads: its place in the file, its title, author and comment where the file gives
/// them, its board (outside cells tidied away) and the key its progress is kept under.
/// </summary>
public sealed record CollectionLevel(int Number, string? Title, string? Author, string? Comment, Board Board, LevelKey Key)
    : CollectionEntry(Number)
{
    /// <summary>The best solution's counts from the level's "Best:" field, where the file gives one in its form.</summary>
    public LevelBest? Best { get; init; }

    /// <summary>
    /// The level's "Solution:" field in the <c>lurdLURD</c> notation, only when it replays on <see cref="Board"/> to
    /// a win.
    /// </summary>
    public string? Solution { get; init; }

    /// <summary>What the reader set aside from the level's fields and why (a malformed "Best:", a losing "Solution:").</summary>
    public IReadOnlyList<string> Remarks { get; init; } = [];
}
