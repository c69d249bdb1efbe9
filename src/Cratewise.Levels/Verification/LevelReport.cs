using Cratewise.Levels.Generation;
using Cratewise.Levels.Solving;
namespace Cratewise.Levels.Verification;

/// <summary>
/// The verdict on one level file, with the numbers both searches found. A level whose search stopped at a cap
/// before it could decide is <see cref="NotProven"/>, not failed: nothing wrong was found, nothing was proven.
/// </summary>
public sealed record LevelReport(
    string File,
    int LevelIndex,
    int BestCount,
    int AI,
    int Width,
    int Height,
    int Boxes,
    SolveResult? Solver,
    CheckResult? Checker,
    TimeSpan SolverTime,
    TimeSpan CheckerTime,
    IReadOnlyList<string> Problems)
{
    /// <summary>Why a search could not decide (it reached its memory or state cap), or null.</summary>
    public string? NotProven { get; init; }

    /// <summary>Something wrong was found.</summary>
    public bool Failed => Problems.Count > 0;

    public bool Ok => Problems.Count == 0 && NotProven is null;

    public string Rank => DifficultyRank.Of(BestCount);
}
