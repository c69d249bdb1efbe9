/// <summary>
/// What the player has earned on one level of a collection, kept under the level's key: solved or not, the fewest
/// moves and the fewest pushes of any win (each on its own), the solution with the fewest moves and the one with
/// the fewest pushes as <c>lurdLURD</c> move strings, and the position of a play left unfinished.
/// </summary>
public sealed class CollectionRecord
{
    public bool Solved { get; set; }

    public int BestMoves { get; set; }

    public int BestPushes { get; set; }

    /// <summary>The win with the fewest moves (fewer pushes among equals).</summary>
    public string? FewestMoves { get; set; }

    /// <summary>The win with the fewest pushes (fewer moves among equals).</summary>
    public string? FewestPushes { get; set; }

    /// <summary>The play left unfinished, to continue the next time the level is opened; none when there is none.</summary>
    public CollectionPosition? Unfinished { get; set; }
}
