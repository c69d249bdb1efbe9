using BenchmarkDotNet.Attributes;
using Cratewise.Levels.Files;
using Cratewise.Levels.Measures;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Text;
using Cratewise.Testing.Shared;

namespace Cratewise.Benchmarks.Levels;

/// <summary>
/// The difficulty measures in their cheap and full modes on the shipped level with the most solver states and on
/// a 20×16 room with 10 crates, beside the any-solution solver alone on the same board (the first thing both modes
/// run, so the floor neither can go below). The measures are printed once per board at setup.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class MeasureBenchmarks
{
    private const string Room = " ###################\n##                 #\n#     #            #\n#       #          #\n#   # #        ##  #\n#                  #\n#   #        $  $ ##\n# ##             $@#\n#       #     .. ###\n#     #       .... #\n#          # $.*.* #\n#    #      #      #\n#      # #$ ##$$$  #\n#          # #     #\n#    #    #    #   #\n####################";

    private Board board = null!;

    [Params("shipped 55", "room 20x16")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        board = Level.StartsWith("shipped", StringComparison.Ordinal)
            ? LevelFileFormat.ReadFile(Path.Combine(Repository.LevelFolder, "level_55.json")).ToBoard()
            : TextLevelFormat.ParseSingle(Room);
        var m = LevelMeter.Measure(board);
        Console.WriteLine($"// {Level}: {m.Pushes} pushes, slack {m.Slack}, {m.Traps?.HiddenTraps} hidden traps of {m.Traps?.LegalPushes} pushes ({m.Traps?.Undecided} undecided), freedom {m.Freedom?.Share:0.00}, {m.Elapsed.TotalSeconds:0.0} s");
    }

    [Benchmark(Baseline = true)]
    public int AnySolverAlone() => new AnySolver(board).Solve(MeasureOptions.Full.Limits).Pushes;

    [Benchmark]
    public int Cheap() => LevelMeter.Measure(board, MeasureOptions.Cheap).Pushes;

    [Benchmark]
    public int Full() => LevelMeter.Measure(board).Pushes;
}
