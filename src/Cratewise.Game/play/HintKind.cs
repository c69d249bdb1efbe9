/// <summary>What a hint found for a position.</summary>
public enum HintKind
{
    /// <summary>The next move of a move-optimal solution.</summary>
    Move,

    /// <summary>No crate stands off a goal: nothing is left to do.</summary>
    Won,

    /// <summary>The position can no longer be won; the answer may carry the undos back to one that can.</summary>
    NoSolution,

    /// <summary>The solver reached its time or memory cap before it knew.</summary>
    GaveUp,
}
