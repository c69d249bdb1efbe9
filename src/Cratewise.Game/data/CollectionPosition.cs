/// <summary>
/// A play left unfinished: its moves from the level's start as a <c>lurdLURD</c> string, which rebuild the position
/// and its undo history, and the moves that redo would still replay from there (the next one first).
/// </summary>
public sealed class CollectionPosition
{
    public string Moves { get; set; } = string.Empty;

    public string Redo { get; set; } = string.Empty;
}
