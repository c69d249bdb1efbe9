using Cratewise.Levels.Model;

namespace Cratewise.Levels.Collections;

/// <summary>
/// A level of a collection that loads: its place in the file, its title, author and comment where the file gives
/// them, its board (outside cells tidied away) and the key its progress is kept under.
/// </summary>
public sealed record CollectionLevel(int Number, string? Title, string? Author, string? Comment, Board Board, LevelKey Key)
    : CollectionEntry(Number);
