using Cratewise.Levels.Generation;
using Cratewise.Levels.Solving;
namespace Cratewise.Levels.Verification;

/// <summary>The verdict on one level file, with the numbers both searches found.</summary>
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
    public bool Ok => Problems.Count == 0;

    public string Rank => DifficultyRank.Of(BestCount);
}
