using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Cratewise.Testing.Shared;

namespace Cratewise.WindowBench;

/// <summary>
/// The game against the floor of the display at one window size: idle CPU and memory beside the clear-only app
/// and the picture-and-sound app, and the CPU of playing (a key every 100 ms on level 1's board) beside the
/// clear-only app drawing every frame and the picture app drawing its picture every frame.
/// </summary>
internal sealed class Floor(string gameDll, string emptyDll, IReadOnlyList<string> pictureAndSound)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>One run of every figure at <paramref name="width"/>×<paramref name="height"/>.</summary>
    public Dictionary<string, double> Run(int width, int height, double seconds)
    {
        var size = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
        var figures = new Dictionary<string, double>();
        void Put(string name, double value)
        {
            figures[name] = value;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {size} {name}: {value:F2}"));
        }

        using (var game = StartGame(size))
        {
            var (cpu, rss, peak) = Idle(game);
            Put("game idle CPU %", cpu);
            Put("game MiB at 20 s", rss);
            Put("game peak MiB", peak);
            var window = EnterLevelOne(width, height);
            var (slideMs, slideFrames, slideShare) = Slides(game, window, cpu, seconds);
            Put("game CPU ms per slide frame", slideMs);
            Put("game frames per slide", slideFrames);
            Put("game share of the window drawn per slide frame %", 100 * slideShare / ((double)width * height));
            var (playCpu, moves) = Play(game, window, seconds);
            Put("game playing CPU %", playCpu);
            Put("game CPU ms per move", 10 * (playCpu - cpu) * seconds / Math.Max(1, moves));
        }

        using (var clear = WindowProcess.Start(emptyDll, ["--size", size], drawEveryFrame: false))
        {
            var (cpu, rss, peak) = Idle(clear);
            Put("clear-only idle CPU %", cpu);
            Put("clear-only MiB at 20 s", rss);
            Put("clear-only peak MiB", peak);
        }

        using (var floor = WindowProcess.Start(emptyDll, ["--size", size, .. pictureAndSound], drawEveryFrame: true))
        {
            var (_, rss, peak) = Idle(floor);
            Put("picture-and-sound MiB at 20 s", rss);
            Put("picture-and-sound peak MiB", peak);
            Put("picture CPU ms per frame", PerFrame(floor, seconds));
        }

        using (var clear = WindowProcess.Start(emptyDll, ["--size", size], drawEveryFrame: true))
        {
            clear.WaitFor("first frame shown", Patience);
            Thread.Sleep(3000);
            var (wall0, cpu0) = (clear.Elapsed, clear.CpuTime());
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            Put("clear-only every frame CPU %", 100 * (clear.CpuTime() - cpu0).TotalSeconds / (clear.Elapsed - wall0).TotalSeconds);
        }

        return figures;
    }

    private WindowProcess StartGame(string size)
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-windowbench-" + Guid.NewGuid().ToString("N")[..10]);
        return WindowProcess.Start(gameDll, ["--data-dir", data, "--size", size], drawEveryFrame: false, data, reportFrames: true);
    }

    /// <summary>CPU (percent of a core) from 10 s to 25 s after start, resident and peak MiB at 20 s.</summary>
    private static (double Cpu, double Rss, double Peak) Idle(WindowProcess run)
    {
        run.WaitFor("first frame shown", Patience);
        SleepUntil(run, TimeSpan.FromSeconds(10));
        var (wall0, cpu0) = (run.Elapsed, run.CpuTime());
        SleepUntil(run, TimeSpan.FromSeconds(20));
        var (rss, peak) = (run.ResidentMiB(), run.PeakMiB());
        SleepUntil(run, TimeSpan.FromSeconds(25));
        return (100 * (run.CpuTime() - cpu0).TotalSeconds / (run.Elapsed - wall0).TotalSeconds, rss, peak);
    }

    /// <summary>CPU milliseconds per drawn frame of an app that reports its drawn frames.</summary>
    private static double PerFrame(WindowProcess run, double seconds)
    {
        var (at0, line0) = run.WaitFor("frames drawn:", Patience, run.Elapsed);
        var cpu0 = run.CpuTime();
        var (_, line1) = run.WaitFor("frames drawn:", Patience, at0 + TimeSpan.FromSeconds(seconds));
        var frames = Count(line1) - Count(line0);
        return (run.CpuTime() - cpu0).TotalMilliseconds / frames;

        static long Count(string line) =>
            long.Parse(line[(line.IndexOf(':', StringComparison.Ordinal) + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
    }

    /// <summary>From the start screen to level 1's board by clicks; the pointer is then put off the window's canvas. Returns the window's id.</summary>
    private static string EnterLevelOne(int width, int height)
    {
        var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Cratewise$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        foreach (var (at, wait) in new[] { (At("PanelStart", "StartBtn"), 1500), (LevelOne(), 1500), (At("PanelPreview", "Buttons/StartBtn"), 2500) })
        {
            var (x, y) = ToWindow(at, width, height);
            Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(150);
            Xdotool("mousedown", "1");
            Thread.Sleep(100);
            Xdotool("mouseup", "1");
            Thread.Sleep(wait);
        }

        var rest = ToWindow((-500f, 0f), width, height);
        Xdotool("mousemove", "--window", window, rest.X.ToString(CultureInfo.InvariantCulture), rest.Y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(1000);
        return window;
    }

    /// <summary>
    /// Walks the figure up and down on level 1's board, a key every 300 ms so that each slide runs to its end and
    /// the board comes to rest: CPU milliseconds per drawn frame (less the idle CPU of the same time), drawn frames
    /// per key and the pixels drawn per frame, over <paramref name="seconds"/>.
    /// </summary>
    private static (double CpuMsPerFrame, double FramesPerMove, double PixelsPerFrame) Slides(WindowProcess run, string window, double idleCpu, double seconds)
    {
        var start = run.Elapsed;
        var (wall0, cpu0) = (run.Elapsed, run.CpuTime());
        var clock = Stopwatch.StartNew();
        var moves = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Xdotool("key", "--window", window, moves % 2 == 0 ? "Up" : "Down");
            moves++;
            var next = TimeSpan.FromMilliseconds(300 * moves) - clock.Elapsed;
            if (next > TimeSpan.Zero)
            {
                Thread.Sleep(next);
            }
        }

        var (wall1, cpu1) = (run.Elapsed, run.CpuTime());
        var frames = run.LinesSince("frame drawn:", start);
        var pixels = frames.Select(l => long.Parse(l[(l.IndexOf('(', StringComparison.Ordinal) + 1)..].Split(' ')[0], CultureInfo.InvariantCulture)).ToArray();
        var busyMs = (cpu1 - cpu0).TotalMilliseconds - (idleCpu / 100 * (wall1 - wall0).TotalMilliseconds);
        return (busyMs / Math.Max(1, frames.Count), frames.Count / (double)moves, pixels.Length == 0 ? 0 : pixels.Average());
    }

    /// <summary>A move and its undo in turn on level 1's board, a key every 100 ms: CPU (percent of a core) over <paramref name="seconds"/> and the keys sent.</summary>
    private static (double Cpu, int Moves) Play(WindowProcess run, string window, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var (wall0, cpu0) = (run.Elapsed, run.CpuTime());
        var moves = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Xdotool("key", "--window", window, moves % 2 == 0 ? "Right" : "BackSpace");
            moves++;
            var next = TimeSpan.FromMilliseconds(100 * moves) - clock.Elapsed;
            if (next > TimeSpan.Zero)
            {
                Thread.Sleep(next);
            }
        }

        return (100 * (run.CpuTime() - cpu0).TotalSeconds / (run.Elapsed - wall0).TotalSeconds, moves);
    }

    // The canvas is 1080×1920 with its origin in the middle and y up, scaled uniformly into the window and centred.
    private static (int X, int Y) ToWindow((float X, float Y) canvas, int width, int height)
    {
        var scale = Math.Min(width / 1080f, height / 1920f);
        return ((int)((width / 2f) + (canvas.X * scale)), (int)((height / 2f) - (canvas.Y * scale)));
    }

    private static (float X, float Y) At(string template, string path)
    {
        JsonNode node = Template(template);
        float x = 0, y = 0;
        foreach (var name in path.Split('/'))
        {
            node = node["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == name)!;
            if (node["rect"]?["position"] is JsonArray position)
            {
                x += position[0]!.GetValue<float>();
                y += position[1]!.GetValue<float>();
            }
        }

        return (x, y);
    }

    // Level buttons fill the list's grid row by row from its top edge, below its top padding: level 1 is the first cell.
    private static (float X, float Y) LevelOne()
    {
        var group = Template("PanelLevel")["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == "LevelGroup")!;
        var (gx, gy) = At("PanelLevel", "LevelGroup");
        var height = group["rect"]!["size"]![1]!.GetValue<float>();
        var levels = group["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == "Levels")!;
        var grid = levels["components"]!.AsArray().First(c => c!["type"]!.GetValue<string>() == "GridLayoutGroup")!;
        float Get(string key, int i) => grid[key]![i]!.GetValue<float>();
        var columns = grid["constraintCount"]!.GetValue<int>();
        var width = (columns * Get("cellSize", 0)) + ((columns - 1) * Get("spacing", 0));
        return (gx - (width / 2) + (Get("cellSize", 0) / 2), gy + (height / 2) - grid["paddingTop"]!.GetValue<float>() - (Get("cellSize", 1) / 2));
    }

    private static JsonNode Template(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "UI", name + ".json")))!;

    private static void SleepUntil(WindowProcess run, TimeSpan at)
    {
        var left = at - run.Elapsed;
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
    }

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
