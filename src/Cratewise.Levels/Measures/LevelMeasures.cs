namespace Cratewise.Levels.Measures;

/// <summary>
/// How hard a level is, by what it asks of a player rather than by its length in moves. Pushes count single-cell
/// pushes; the figure's walking is free, so two positions with the same boxes where the figure can walk from one
/// to the other are one position.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item><see cref="Pushes"/>: the fewest pushes that win the level, found by a complete A* search over push
/// positions whose bound is the assignment below (<see cref="PushesProven"/>); where that search stops at its
/// budget, the pushes of the best solution known, from <see cref="Solving.AnySolver"/>.</item>
/// <item><see cref="AssignmentPushes"/>: on the board without other boxes, the pushes a box needs to reach each goal
/// (the figure walking freely behind it); the least total over all ways of giving each box its own goal.</item>
/// <item><see cref="Slack"/>: <see cref="Pushes"/> minus <see cref="AssignmentPushes"/>, the pushes spent on
/// detours: 0 when every box can go its own shortest way to its own goal.</item>
/// <item><see cref="Traps"/> and <see cref="Freedom"/>: see their records; only in <see cref="MeasureMode.Full"/>.</item>
/// </list>
/// </remarks>
public sealed record LevelMeasures
{
    public required MeasureMode Mode { get; init; }

    public required int Boxes { get; init; }

    /// <summary>A solution is known.</summary>
    public required bool Solvable { get; init; }

    /// <summary>A search went through every position without a win: the level cannot be won.</summary>
    public required bool ProvenUnsolvable { get; init; }

    /// <summary>The fewest pushes when <see cref="PushesProven"/>, else the best known; -1 when no solution is known.</summary>
    public required int Pushes { get; init; }

    public required bool PushesProven { get; init; }

    /// <summary>The least total of the boxes' empty-board push distances to distinct goals; -1 when no such matching exists.</summary>
    public required int AssignmentPushes { get; init; }

    /// <summary>The fewest moves, pushes included, where <see cref="Solving.MoveSolver"/> finished; else null.</summary>
    public int? Moves { get; init; }

    public TrapMeasures? Traps { get; init; }

    public FreedomMeasures? Freedom { get; init; }

    public required SolverEffort Effort { get; init; }

    /// <summary>The time limit ended a part of the measurement; the parts not done are null or incomplete.</summary>
    public bool TimedOut { get; init; }

    public TimeSpan Elapsed { get; init; }

    /// <summary><see cref="Pushes"/> minus <see cref="AssignmentPushes"/>; exact only with <see cref="PushesProven"/>; -1 without a solution.</summary>
    public int Slack => Pushes >= 0 && AssignmentPushes >= 0 ? Pushes - AssignmentPushes : -1;
}
