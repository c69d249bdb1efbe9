using System.Globalization;
using System.Text;

namespace Cratewise.WindowBench;

/// <summary>
/// Frame times of the real window while a collection of many generated levels is opened and looked through, as a
/// player does it: C on the start screen opens the collections, the arrows and Enter open the collection's list,
/// then the list is scrolled by fast arrow keys and by the mouse wheel. The game draws every frame and reports
/// each one (CRATEWISE_DRAW_EVERY_FRAME=1, CRATEWISE_REPORT_FRAMES=1); a frame's time is the time from the report
/// of the frame before it, as this bench receives them.
/// </summary>
internal static class ListFrames
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Prints the frame times of each phase (median, 99th percentile, worst) against the goal of 50 ms.</summary>
    public static void Run(string gameDll, int count)
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-windowbench-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Path.Combine(data, "Collections"));
        var text = Generate(count);
        File.WriteAllText(Path.Combine(data, "Collections", "generated.txt"), text);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"collection: {count} levels, {text.Length / 1024} KiB"));
        var size = string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
        using var game = WindowProcess.Start(gameDll, ["--data-dir", data, "--size", size], drawEveryFrame: true, data, reportFrames: true);
        var (shown, _) = game.WaitFor("first frame shown", Patience);
        var (started, _) = game.WaitFor("start panel open", Patience);
        Thread.Sleep(1500);
        var window = Floor.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Cratewise$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        // The keyboard goes to the window under the pointer where no window manager gives focus.
        Floor.Xdotool("mousemove", "--window", window, "2", (Height / 2).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(300);
        using var screen = new XScreen();
        var rows = new List<(string Phase, double[] Frames)>
        {
            // The data folder's collections are read at start, off the main thread, during the loading screen.
            ("start-up, while the collection is read (first frame to the start screen)", Frames(game, shown, started)),
        };
        var (left, top, width, height) = Floor.Geometry(window);
        bool Moved(byte[] before) => !screen.Grab(left, top, width, height).AsSpan().SequenceEqual(before);

        var from = game.Elapsed;
        screen.Tap("c");
        game.WaitFor("panel open: PanelCollections", Patience, from);
        Thread.Sleep(500);
        screen.Tap("Down");
        Thread.Sleep(200);
        screen.Tap("Down");
        Thread.Sleep(200);
        screen.Tap("Return");
        game.WaitFor("panel open: PanelCollection", Patience, from);
        Thread.Sleep(3000);
        rows.Add(("collections screen and the list opened (from C to 3 s after)", Frames(game, from, game.Elapsed)));

        var list = screen.Grab(left, top, width, height);
        from = game.Elapsed;
        for (var i = 0; i < 400; i++)
        {
            screen.Tap("Down");
            Thread.Sleep(15);
        }

        for (var i = 0; i < 100; i++)
        {
            screen.Tap("Right");
            Thread.Sleep(15);
        }

        Thread.Sleep(500);
        rows.Add(("400 ↓ and 100 → taps, 15 ms apart", Frames(game, from, game.Elapsed)));
        Console.WriteLine("the list moved on screen under the keys: " + (Moved(list) ? "yes" : "no"));
        list = screen.Grab(left, top, width, height);

        // The wheel over the list, fast both ways.
        Floor.Xdotool("mousemove", "--window", window, (Width / 2).ToString(CultureInfo.InvariantCulture), (Height / 2).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(300);
        from = game.Elapsed;
        Floor.Xdotool("click", "--repeat", "600", "--delay", "5", "5");
        Thread.Sleep(300);
        Console.WriteLine("the list moved on screen under the wheel: " + (Moved(list) ? "yes" : "no"));
        Floor.Xdotool("click", "--repeat", "600", "--delay", "5", "4");
        Thread.Sleep(500);
        rows.Add(("1200 wheel steps, 5 ms apart", Frames(game, from, game.Elapsed)));

        Console.WriteLine();
        Console.WriteLine("| Phase | Frames | Median | 99th percentile | Worst | Goal | Met |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var (phase, frames) in rows)
        {
            var sorted = frames.Order().ToArray();
            double At(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
            var worst = sorted.Length == 0 ? double.NaN : sorted[^1];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {phase} | {sorted.Length} | {At(0.5):F1} ms | {At(0.99):F1} ms | {worst:F1} ms | worst ≤ 50 ms | {(worst <= 50 ? "yes" : "no")} |"));
        }
    }

    // The time of each drawn frame from the one before, in milliseconds.
    private static double[] Frames(WindowProcess game, TimeSpan from, TimeSpan to)
    {
        var lines = game.TimedLines("frame drawn:", from).Where(l => l.At <= to).Select(l => l.At).ToArray();
        return [.. lines.Zip(lines.Skip(1), (a, b) => (b - a).TotalMilliseconds)];
    }

    // Rooms of 6 to 20 cells a side (every hundredth 50 by 50) with pillars that never cut the floor apart, one to
    // four crates and as many goals, the figure in a corner.
    private static string Generate(int count)
    {
        var random = new Random(4711);
        var text = new StringBuilder("Title: Many rooms\nAuthor: Window bench\n\n");
        for (var n = 1; n <= count; n++)
        {
            var big = n % 100 == 0;
            var (w, h) = big ? (50, 50) : (random.Next(6, 21), random.Next(6, 21));
            var grid = new char[h, w];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var edge = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                    grid[y, x] = edge || (x % 2 == 0 && y % 2 == 0 && x < w - 2 && y < h - 2 && random.Next(4) == 0) ? '#' : ' ';
                }
            }

            var crates = random.Next(1, 5);
            for (int k = 0, y = 1; k < crates && y < h - 1; k++, y += 2)
            {
                (grid[y, w / 2], grid[y, w - 2]) = ('$', '.');
            }

            grid[h - 2, 1] = '@';
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    text.Append(grid[y, x]);
                }

                text.Append('\n');
            }

            text.Append("Title: Room ").Append(n.ToString(CultureInfo.InvariantCulture)).Append("\n\n");
        }

        return text.ToString();
    }
}
