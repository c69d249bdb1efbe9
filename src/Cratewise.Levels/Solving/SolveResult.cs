namespace Cratewise.Levels.Solving;

/// <summary>
/// What the solver found: whether the level can be solved, the fewest moves (pushes included), the pushes of the
/// move-optimal solution with the fewest pushes, the move string (u d l r, capitals for pushes) and the number of
/// states expanded.
/// </summary>
public sealed record SolveResult(bool Solved, int Moves, int Pushes, string Solution, long Expanded, bool LimitReached)
{
    public static SolveResult Unsolvable(long expanded, bool limitReached) => new(false, -1, -1, string.Empty, expanded, limitReached);
}
