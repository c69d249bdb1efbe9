namespace Cratewise.Levels.Solving;

/// <summary>
/// The exhaustive checker's finding: the fewest moves, the fewest pushes among the shortest solutions, and how many
/// distinct states it visited.
/// </summary>
public sealed record CheckResult(bool Solved, int Moves, int Pushes, long StatesVisited, bool LimitReached)
{
    /// <summary>The search gave up (<see cref="LimitReached"/>) because its tables reached their memory cap.</summary>
    public bool MemoryLimitReached { get; init; }
}
