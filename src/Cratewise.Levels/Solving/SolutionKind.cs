namespace Cratewise.Levels.Solving;

/// <summary>What a <see cref="SolutionSource"/> answered for a level.</summary>
public enum SolutionKind
{
    /// <summary>The solution that came with the level, checked move by move.</summary>
    Shipped,

    /// <summary>A solution of the move-optimal search: no solution has fewer moves.</summary>
    Optimal,

    /// <summary>A solution of the any-solution search, shortened; others may be shorter.</summary>
    Found,

    /// <summary>A search proved that the level cannot be won.</summary>
    Unsolvable,

    /// <summary>Every search reached its time or memory cap before it knew.</summary>
    GaveUp,

    /// <summary>The caller cancelled before an answer was found.</summary>
    Cancelled,
}
