using BenchmarkDotNet.Attributes;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Testing.Shared;

namespace Cratewise.Benchmarks.Game;

/// <summary>
/// A hint from a level's start (the dead-crate check, the capped solve and the check of its solution against the
/// board model) beside its floor, the bare solve of the same board; on the first level, a middle one and the
/// hardest (level 55, the most states from its start). The latency over every shipped level is
/// <see cref="HintLatencyReport"/>.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
[MemoryDiagnoser]
public class HintBenchmarks
{
    private Board start = null!;
    private DeadCrates dead = null!;

    [Params(1, 30, 55)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        start = LevelFileFormat.ReadFile(Path.Combine(Repository.LevelFolder, $"level_{Level}.json")).ToBoard();
        dead = new DeadCrates(start);
    }

    [Benchmark(Baseline = true)]
    public int Solver() => new MoveSolver(start).Solve().Moves;

    [Benchmark]
    public HintKind Hint() => HintSearch.Find(start, [], dead, HintLimits.Default, CancellationToken.None).Kind;
}
