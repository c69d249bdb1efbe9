using System.Diagnostics;
using System.Globalization;
using Cratewise.Levels.Files;
using Cratewise.Testing.Shared;

namespace Cratewise.Benchmarks.Game;

/// <summary>
/// Hint latency from the start of every shipped level, as a player waits for it: a fresh search each time (no
/// book of earlier answers), the median of five runs per level after one warm-up. Prints every level, then the
/// median and the worst over the levels, and the hardest level's figure. Run with the argument "hint-latency".
/// </summary>
public static class HintLatencyReport
{
    private const int Runs = 5;

    public static void Run()
    {
        var latencies = new List<(int Level, double Ms, string Kind)>();
        for (var index = 1; index <= 60; index++)
        {
            var path = Path.Combine(Repository.LevelFolder, "level_" + index.ToString(CultureInfo.InvariantCulture) + ".json");
            var start = LevelFileFormat.ReadFile(path).ToBoard();
            var dead = new DeadCrates(start);
            var kind = HintSearch.Find(start, [], dead, HintLimits.Default, CancellationToken.None).Kind;
            var times = new double[Runs];
            for (var run = 0; run < Runs; run++)
            {
                var clock = Stopwatch.StartNew();
                _ = HintSearch.Find(start, [], new DeadCrates(start), HintLimits.Default, CancellationToken.None);
                times[run] = clock.Elapsed.TotalMilliseconds;
            }

            Array.Sort(times);
            latencies.Add((index, times[Runs / 2], kind.ToString()));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {index,2}: {times[Runs / 2],8:F2} ms  {kind}"));
        }

        var sorted = latencies.Select(l => l.Ms).Order().ToArray();
        var median = (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2;
        var worst = latencies.MaxBy(l => l.Ms);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hint latency over {latencies.Count} level starts: median {median:F2} ms, worst {worst.Ms:F2} ms (level {worst.Level}); goal: median under 50 ms, worst under 1000 ms"));
        var hardest = latencies.First(l => l.Level == 55);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hardest level (55, the most solver states from its start): {hardest.Ms:F2} ms"));
        Console.WriteLine(latencies.All(l => l.Kind == nameof(HintKind.Move)) ? "every start got a move" : "SOME START GOT NO MOVE");
    }
}
