namespace Cratewise.Levels.Measures;

/// <summary>
/// What the solvers spent on the level: the states <see cref="Solving.AnySolver"/> expanded before it found a
/// solution (or gave up) and its time; the fewest-push search's states and time; and the states and time of
/// <see cref="Solving.MoveSolver"/>, null where it did not finish (too large a board, its budget, or not run in
/// the cheap mode).
/// </summary>
public sealed record SolverEffort(
    long AnySolverStates,
    TimeSpan AnySolverTime,
    long PushSearchStates,
    TimeSpan PushSearchTime,
    long? MoveSolverStates,
    TimeSpan MoveSolverTime);
