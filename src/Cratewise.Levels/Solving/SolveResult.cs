namespace Cratewise.Levels.Solving;

/// <summary>
/// What the solver found: whether the level can be solved, the fewest moves (pushes included), the pushes of the
/// move-optimal solution with the fewest pushes, the move string (u d l r, capitals for pushes) and the number of
/// states expanded. <see cref="LimitReached"/> means the search gave up before it could decide;
/// <see cref="MemoryLimitReached"/> says it was its memory cap that stopped it.
/// </summary>
public sealed record SolveResult(bool Solved, int Moves, int Pushes, string Solution, long Expanded, bool LimitReached)
{
    /// <summary>The search gave up because its tables reached <see cref="SearchLimits.MaxMemoryBytes"/>.</summary>
    public bool MemoryLimitReached { get; init; }

    /// <summary>The search gave up because its cancellation token (a caller's cancel or a time limit) fired.</summary>
    public bool Cancelled { get; init; }

    /// <summary>The most bytes the search's own tables held at once, where the search counts them; 0 otherwise.</summary>
    public long PeakMemoryBytes { get; init; }

    public static SolveResult Unsolvable(long expanded, bool limitReached) => new(false, -1, -1, string.Empty, expanded, limitReached);

    /// <summary>The search stopped at its memory cap after <paramref name="expanded"/> states.</summary>
    public static SolveResult OutOfMemory(long expanded) => Unsolvable(expanded, true) with { MemoryLimitReached = true };
}
