using BenchmarkDotNet.Attributes;
using Cratewise.Levels.Text;
using Cratewise.Testing.Shared;

namespace Cratewise.Benchmarks.Game;

/// <summary>
/// The dead-crate marks worked out after every move (dead cells and the freeze test) on the sample collection's
/// 20×20 room with 24 crates, beside a bare pass over the same cells (the floor); the goal is well under 1 ms.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
[MemoryDiagnoser]
public class DeadCratesBenchmarks
{
    private readonly List<(int X, int Y)> found = [];
    private readonly HashSet<(int, int)> path = [];
    private DeadCrates dead = null!;
    private BoardPlay board = null!;

    [GlobalSetup]
    public void Setup()
    {
        var start = TextLevelFormat.Parse(File.ReadAllText(Path.Combine(Repository.Root, "samples", "Levels", "solver-bench.txt")))
            .Single(l => l.Title!.StartsWith("Scrambled 13 ", StringComparison.Ordinal)).Board;
        dead = new DeadCrates(start);
        board = new BoardPlay(start);
    }

    [Benchmark(Baseline = true)]
    public int CellPass()
    {
        var boxes = 0;
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                boxes += board[x, y] == GridType.BOX ? 1 : 0;
            }
        }

        return boxes;
    }

    [Benchmark]
    public int MarksAfterAMove()
    {
        dead.FindInto(board, found, path);
        return found.Count;
    }
}
