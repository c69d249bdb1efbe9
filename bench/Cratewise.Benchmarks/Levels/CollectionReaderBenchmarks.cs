using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Cratewise.Levels.Collections;

namespace Cratewise.Benchmarks.Levels;

/// <summary>
/// Reading a generated collection of 10,000 levels (rooms of 6×5 to 14×12 cells, 1 to 6 crates, each with a title
/// and an author): the whole file at once and as a stream of entries, beside a floor that only decodes the bytes
/// and splits them into lines. Setup prints the time to the first entry and the longest wait between two entries,
/// which is what a screen listing the levels as they arrive sees.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class CollectionReaderBenchmarks
{
    public const int Levels = 10_000;

    private byte[] file = [];

    [GlobalSetup]
    public void Setup()
    {
        file = Encoding.UTF8.GetBytes(Generate(Levels, seed: 1));
        var clock = Stopwatch.StartNew();
        TimeSpan first = TimeSpan.Zero, longest = TimeSpan.Zero, last = TimeSpan.Zero;
        var count = 0;
        foreach (var _ in CollectionReader.ReadEntries(file, "generated"))
        {
            var now = clock.Elapsed;
            if (count++ == 0)
            {
                first = now;
            }
            else
            {
                longest = now - last > longest ? now - last : longest;
            }

            last = now;
        }

        Console.WriteLine($"// {count:N0} levels in {file.Length / 1024:N0} KiB: first entry after {first.TotalMilliseconds:F1} ms, longest wait between entries {longest.TotalMilliseconds:F2} ms, all in {last.TotalMilliseconds:F0} ms");
    }

    /// <summary>The floor: the bytes decoded and split into lines, nothing read from them.</summary>
    [Benchmark(Baseline = true)]
    public int DecodeAndSplit() => Encoding.UTF8.GetString(file).ReplaceLineEndings("\n").Split('\n').Length;

    [Benchmark]
    public int ReadWhole() => CollectionReader.Read(file, "generated").Levels.Count;

    [Benchmark]
    public int FirstEntry() => CollectionReader.ReadEntries(file, "generated").First().Number;

    /// <summary>A collection of <paramref name="count"/> closed rooms with as many goals as crates, the same for a seed.</summary>
    public static string Generate(int count, int seed)
    {
        var random = new Random(seed);
        var sb = new StringBuilder();
        sb.Append("Title: Generated\nAuthor: Cratewise benchmarks\n\n");
        for (var n = 1; n <= count; n++)
        {
            int width = random.Next(6, 15), height = random.Next(5, 13);
            var crates = Math.Min(random.Next(1, 7), (((width - 2) * (height - 2)) - 1) / 2);
            var grid = new char[height, width];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    grid[y, x] = x == 0 || y == 0 || x == width - 1 || y == height - 1 ? '#' : ' ';
                }
            }

            void Put(char c)
            {
                while (true)
                {
                    int x = random.Next(1, width - 1), y = random.Next(1, height - 1);
                    if (grid[y, x] == ' ')
                    {
                        grid[y, x] = c;
                        return;
                    }
                }
            }

            Put('@');
            for (var k = 0; k < crates; k++)
            {
                Put('$');
                Put('.');
            }

            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    sb.Append(grid[y, x]);
                }

                sb.Append('\n');
            }

            sb.Append("Title: Room ").Append(n).Append("\nAuthor: Generator\n\n");
        }

        return sb.ToString();
    }
}
