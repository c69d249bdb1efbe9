using Cratewise.Levels.Model;
namespace Cratewise.Levels.Generation;

/// <summary>
/// A generated level with the numbers that chose it: the optimum in moves and pushes, how often the solution turns
/// to another box, how many first pushes lead into a dead end, the seed that made it and its attempt number.
/// </summary>
public sealed record GeneratedLevel(
    Board Board,
    int Moves,
    int Pushes,
    int BoxChanges,
    int Traps,
    string Solution,
    ulong Seed,
    int Attempt,
    double Score,
    long CheckerStates);
