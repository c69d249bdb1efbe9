using BenchmarkDotNet.Attributes;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Testing.Shared;

namespace Cratewise.Benchmarks.Levels;

/// <summary>
/// The move-optimal solver against the exhaustive checker on the shipped levels with the largest state spaces.
/// States expanded by the solver and visited by the checker are printed once per level at setup.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private Board board = null!;

    [Params(44, 47, 54, 55, 59)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        board = LevelFileFormat.ReadFile(Path.Combine(Repository.LevelFolder, $"level_{Level}.json")).ToBoard();
        var solved = new MoveSolver(board).Solve();
        var check = StepChecker.Check(board);
        Console.WriteLine($"// level {Level}: {solved.Moves} moves, solver expanded {solved.Expanded:N0} states, checker visited {check.StatesVisited:N0}");
    }

    [Benchmark(Baseline = true)]
    public int Checker() => StepChecker.Check(board).Moves;

    [Benchmark]
    public int Solver() => new MoveSolver(board).Solve().Moves;
}
