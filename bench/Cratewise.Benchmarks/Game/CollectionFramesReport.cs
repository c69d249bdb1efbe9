using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Cratewise.Benchmarks.Game;

/// <summary>
/// Frame times while a collection of 10,000 generated levels is opened and looked through, as a player would: the
/// collections screen opened while the file is still being read, its list opened, then scrolled from the first
/// level to the last by the arrow keys and back by the mouse wheel. Each frame is an update and a draw through the
/// test host; the worst frame is set beside the goal of 50 ms and beside a frame of the level selection. Run with
/// the argument "collection-frames".
/// </summary>
public static class CollectionFramesReport
{
    private const int Levels = 10_000;
    private const string Works = "UIRoot/WorksStation/";

    public static void Run()
    {
        using var selection = PlayHost.OnLevelSelection();
        var baseline = Times(selection, 120, _ => { });

        using var play = PlayHost.Empty();
        var folder = Path.Combine(play.Test.UserDataDirectory, "Collections");
        Directory.CreateDirectory(folder);
        var text = Generate(Levels);
        File.WriteAllText(Path.Combine(folder, "generated.txt"), text);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"collection: {Levels} levels, {text.Length / 1024} KiB"));

        play.Test.Restart("Enter");
        play.Test.Step();
        var opening = new List<double>();
        var clock = Stopwatch.StartNew();
        play.Test.Click(Works + "PanelStart/CollectionsBtn");
        play.Frame();
        opening.Add(clock.Elapsed.TotalMilliseconds);
        var library = CollectionLibrary.Instance;
        PanelCollection? list = null;
        var until = DateTime.UtcNow.AddSeconds(60);
        while ((list is null || !library.Collections[0].IsComplete) && DateTime.UtcNow < until)
        {
            clock.Restart();
            if (list is null && library.Collections.Count > 0)
            {
                PanelCollections.Open(library.Collections[0]);
                list = WindowManager.Instance.Find<PanelCollection>();
            }

            play.Frame();
            opening.Add(clock.Elapsed.TotalMilliseconds);
        }

        if (list is null || list.Collection is not { IsComplete: true } shown)
        {
            throw new InvalidOperationException("the collection did not open");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"read and listed while it was read: {shown.Levels.Count} levels over {opening.Count} frames"));
        var down = Times(play, Levels / 4, _ => list.Move(0, -1));
        var group = play.Test.Find(Works + "PanelCollection/LevelGroup")!.Transform.WorldRect.Center;
        var up = Times(play, 2_000, _ => play.Test.Scroll(group, 3f));

        Report("level selection (baseline)", baseline);
        Report("opening while read", [.. opening]);
        Report("arrow keys, first to last", down);
        Report("mouse wheel, back up", up);
        var worst = new[] { opening.Max(), down.Max(), up.Max() }.Max();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst frame {worst:F2} ms; goal: no frame over 50 ms -> {(worst <= 50 ? "met" : "NOT MET")}"));
    }

    private static double[] Times(PlayHost play, int frames, Action<int> before)
    {
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var clock = Stopwatch.StartNew();
            before(i);
            play.Frame();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }

        return times;
    }

    private static void Report(string what, double[] times)
    {
        var sorted = times.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-28} frames {sorted.Length,6}  median {sorted[sorted.Length / 2],7:F3} ms  p99 {sorted[(int)(sorted.Length * 0.99)],7:F3} ms  max {sorted[^1],7:F3} ms"));
    }

    // Rooms of 6 to 20 cells a side (every hundredth 50 × 50) with one to four crates: a seeded, repeatable file.
    private static string Generate(int count)
    {
        var random = new Random(37);
        var text = new StringBuilder("Title: Generated\nAuthor: Benchmark\n\n");
        for (var n = 1; n <= count; n++)
        {
            var large = n % 100 == 0;
            var w = large ? 50 : random.Next(6, 21);
            var h = large ? 50 : random.Next(6, 21);
            var rows = new char[h][];
            for (var y = 0; y < h; y++)
            {
                rows[y] = new char[w];
                for (var x = 0; x < w; x++)
                {
                    rows[y][x] = x == 0 || y == 0 || x == w - 1 || y == h - 1 ? '#' : random.NextDouble() < 0.1 ? '#' : ' ';
                }
            }

            var crates = random.Next(1, 5);
            var placed = 0;
            for (var y = 2; y < h - 2 && placed < crates; y += 2)
            {
                rows[y][2] = '$';
                rows[y][w - 3] = '.';
                rows[y][1] = ' ';
                rows[y][3] = ' ';
                placed++;
            }

            rows[1][1] = '@';
            foreach (var row in rows)
            {
                text.Append(row).Append('\n');
            }

            text.Append("Title: Room ").Append(n.ToString(CultureInfo.InvariantCulture)).Append("\n\n");
        }

        return text.ToString();
    }
}
