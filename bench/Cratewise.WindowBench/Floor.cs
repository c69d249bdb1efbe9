using System.Diagnostics;
using System.Globalization;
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
            Put("game key to changed board pixel median ms", KeyLatency(window, board: true));
            var (slideMs, slideFrames, slideShare) = Slides(game, window, cpu, seconds);
            Put("game CPU ms per slide frame", slideMs);
            Put("game frames per slide", slideFrames);
            Put("game share of the window drawn per slide frame %", 100 * slideShare / ((double)width * height));
            var (playCpu, moves) = Play(game, window, seconds);
            Put("game playing CPU %", playCpu);
            Put("game CPU ms per move", 10 * (playCpu - cpu) * seconds / Math.Max(1, moves));
        }

        using (var game = StartGame(size))
        {
            StartTiming.Run(game, width, height, Put);
        }

        figures["interactive limit ms"] = 7300;

        using (var keys = WindowProcess.Start(emptyDll, ["--size", size, "--key-response"], drawEveryFrame: false))
        {
            keys.WaitFor("first frame shown", Patience);
            Thread.Sleep(3000);
            var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Empty$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Put("empty app key to changed pixel median ms", KeyLatency(window, board: false));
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

    /// <summary>The start-up and level start figures alone at <paramref name="width"/>×<paramref name="height"/>.</summary>
    public Dictionary<string, double> RunStart(int width, int height)
    {
        var size = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
        using var game = StartGame(size);
        return StartTiming.Run(game, width, height, (name, value) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {size} {name}: {value:F2}")));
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

    /// <summary>
    /// From the start screen to level 1's board: by clicks in an upright window, by the main key (Enter) in a
    /// landscape one, whose buttons stand elsewhere; the pointer is then put off the board. Returns the window's id.
    /// </summary>
    internal static string EnterLevelOne(int width, int height)
    {
        var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Cratewise$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        if (width * 3 > height * 4)
        {
            // The keyboard goes to the window under the pointer where no window manager gives focus.
            Xdotool("mousemove", "--window", window, "2", (height / 2).ToString(CultureInfo.InvariantCulture));
            foreach (var wait in new[] { 1500, 1500, 2500 })
            {
                Thread.Sleep(150);
                Xdotool("key", "Return");
                Thread.Sleep(wait);
            }

            Thread.Sleep(1000);
            return window;
        }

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
    /// The median over <see cref="Presses"/> key presses of the time from a press sent to the X server to the first
    /// changed pixel on the server: of the board (the figure walking up and down on level 1's board, the board's
    /// area found by one walk first), or of the empty app's middle, which changes colour at each key.
    /// </summary>
    private static double KeyLatency(string window, bool board)
    {
        var (x, y, width, height) = Geometry(window);
        using var screen = new XScreen();

        // The keyboard goes to the window under the pointer where no window manager gives focus.
        Xdotool("mousemove", "--window", window, "2", (height / 2).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(300);
        var area = (X: x + (width / 2) - 8, Y: y + (height / 2) - 8, Width: 16, Height: 16);
        if (board)
        {
            var before = screen.Grab(x, y, width, height);
            screen.Key("Up", press: true);
            screen.Key("Up", press: false);
            Thread.Sleep(500);
            var after = screen.Grab(x, y, width, height);
            screen.Key("Down", press: true);
            screen.Key("Down", press: false);
            Thread.Sleep(500);

            // The counter above the board changes too: the board is what changed below the window's top third.
            var (left, top, right, bottom) = (width, height, -1, -1);
            for (var row = height / 3; row < height; row++)
            {
                for (var column = 0; column < width; column++)
                {
                    var i = ((row * width) + column) * 4;
                    if (before[i] != after[i] || before[i + 1] != after[i + 1] || before[i + 2] != after[i + 2])
                    {
                        (left, top, right, bottom) = (Math.Min(left, column), Math.Min(top, row), Math.Max(right, column), Math.Max(bottom, row));
                    }
                }
            }

            if (right < 0)
            {
                throw new InvalidOperationException("a walk on the board changed no pixel of it");
            }

            area = (x + left, y + top, right - left + 1, bottom - top + 1);
        }

        var times = new List<double>();
        for (var i = 0; i < Presses; i++)
        {
            var key = board && i % 2 == 1 ? "Down" : "Up";
            if (screen.TimeToChange(key, area, TimeSpan.FromSeconds(2)) is { } time)
            {
                times.Add(time.TotalMilliseconds);
            }

            Thread.Sleep(300);
        }

        if (board && Presses % 2 == 1)
        {
            screen.Key("Down", press: true);
            screen.Key("Down", press: false);
            Thread.Sleep(500);
        }

        times.Sort();
        return times.Count == 0 ? double.NaN : times[times.Count / 2];
    }

    private const int Presses = 50;

    internal static (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var values = Xdotool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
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
        var moves = KeysInTurn(window, "Up", "Down", 300, seconds);

        var (wall1, cpu1) = (run.Elapsed, run.CpuTime());
        var frames = run.LinesSince("frame drawn:", start);
        var pixels = frames.Select(l => long.Parse(l[(l.IndexOf('(', StringComparison.Ordinal) + 1)..].Split(' ')[0], CultureInfo.InvariantCulture)).ToArray();
        var busyMs = (cpu1 - cpu0).TotalMilliseconds - (idleCpu / 100 * (wall1 - wall0).TotalMilliseconds);
        return (busyMs / Math.Max(1, frames.Count), frames.Count / (double)moves, pixels.Length == 0 ? 0 : pixels.Average());
    }

    /// <summary>A move and its undo in turn on level 1's board, a key every 100 ms: CPU (percent of a core) over <paramref name="seconds"/> and the keys sent.</summary>
    private static (double Cpu, int Moves) Play(WindowProcess run, string window, double seconds)
    {
        var (wall0, cpu0) = (run.Elapsed, run.CpuTime());
        var moves = KeysInTurn(window, "Right", "BackSpace", 100, seconds);
        return (100 * (run.CpuTime() - cpu0).TotalSeconds / (run.Elapsed - wall0).TotalSeconds, moves);
    }

    /// <summary>Sends <paramref name="first"/> and <paramref name="second"/> in turn, one every <paramref name="everyMs"/> ms on a fixed grid, for <paramref name="seconds"/>; the keys sent.</summary>
    private static int KeysInTurn(string window, string first, string second, int everyMs, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var sent = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Xdotool("key", "--window", window, sent % 2 == 0 ? first : second);
            sent++;
            var next = TimeSpan.FromMilliseconds(everyMs * sent) - clock.Elapsed;
            if (next > TimeSpan.Zero)
            {
                Thread.Sleep(next);
            }
        }

        return sent;
    }

    // The canvas is 1080×1920 with its origin in the middle and y up, scaled uniformly into the window and centred.
    internal static (int X, int Y) ToWindow((float X, float Y) canvas, int width, int height)
    {
        var scale = Math.Min(width / 1080f, height / 1920f);
        return ((int)((width / 2f) + (canvas.X * scale)), (int)((height / 2f) - (canvas.Y * scale)));
    }

    internal static (float X, float Y) At(string template, string path) => TemplateLayout.Position(template, path);

    internal static (float X, float Y) LevelOne() => TemplateLayout.LevelButton(1);

    private static void SleepUntil(WindowProcess run, TimeSpan at)
    {
        var left = at - run.Elapsed;
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
    }

    internal static string Xdotool(params string[] args)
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
