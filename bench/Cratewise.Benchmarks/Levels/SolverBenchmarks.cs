using BenchmarkDotNet.Attributes;
using Cratewise.Levels;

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
        board = LevelFileFormat.ReadFile(Path.Combine(LevelFolder(), $"level_{Level}.json")).ToBoard();
        var solved = new MoveSolver(board).Solve();
        var check = StepChecker.Check(board);
        Console.WriteLine($"// level {Level}: {solved.Moves} moves, solver expanded {solved.Expanded:N0} states, checker visited {check.StatesVisited:N0}");
    }

    [Benchmark(Baseline = true)]
    public int Checker() => StepChecker.Check(board).Moves;

    [Benchmark]
    public int Solver() => new MoveSolver(board).Solve().Moves;

    private static string LevelFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cratewise.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Cratewise.Game", "assets", "Level");
            }
        }

        throw new DirectoryNotFoundException("No Cratewise.slnx above " + AppContext.BaseDirectory);
    }
}
