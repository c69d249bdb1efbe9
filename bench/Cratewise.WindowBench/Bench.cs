using System.Globalization;

namespace Cratewise.WindowBench;

/// <summary>The three window measurements, each taken of the game and of the empty app in turn.</summary>
internal sealed class Bench(string gameDll, IReadOnlyList<string> gameArgs, string emptyDll, IReadOnlyList<string> floorArgs)
{
    private const string FirstFrame = "first frame shown";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Median milliseconds from starting the process to its first presented frame, game and empty app alternately.</summary>
    public (double Game, double Empty) Startup(int runs)
    {
        // One unmeasured start of each warms the disk cache.
        Measure(game: true);
        Measure(game: false);
        var game = new List<double>();
        var empty = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            game.Add(Measure(game: true));
            empty.Add(Measure(game: false));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up run {i + 1}: game {game[^1]:F0} ms, empty app {empty[^1]:F0} ms"));
        }

        return (Median(game), Median(empty));

        double Measure(bool game)
        {
            using var run = Start(game, drawEveryFrame: false);
            return run.WaitFor(FirstFrame, Patience).At.TotalMilliseconds;
        }
    }

    /// <summary>CPU milliseconds per drawn frame with every frame drawn, measured over <paramref name="seconds"/> after a warm-up.</summary>
    public (double Game, double Empty) DrawnFrames(double seconds)
    {
        return (Measure(game: true), Measure(game: false));

        double Measure(bool game)
        {
            using var run = Start(game, drawEveryFrame: true);
            run.WaitFor(FirstFrame, Patience);
            var warm = run.Elapsed + TimeSpan.FromSeconds(3);
            var (at0, line0) = run.WaitFor("frames drawn:", Patience, warm);
            var cpu0 = run.CpuTime();
            var (at1, line1) = run.WaitFor("frames drawn:", Patience, at0 + TimeSpan.FromSeconds(seconds));
            var cpu1 = run.CpuTime();
            var frames = Count(line1) - Count(line0);
            var perFrame = (cpu1 - cpu0).TotalMilliseconds / frames;
            Console.WriteLine(line1);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(game ? "game" : "empty app")}: {frames} frames in {(at1 - at0).TotalSeconds:F1} s ({frames / (at1 - at0).TotalSeconds:F1} a second), {perFrame:F2} ms CPU each"));
            return perFrame;
        }

        // "frames drawn: N (...)"
        static long Count(string line) =>
            long.Parse(line[(line.IndexOf(':', StringComparison.Ordinal) + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Idle CPU (percent of a core, from 10 s to 25 s after start) and resident MiB at 20 s, as each normally runs;
    /// also the resident MiB of the empty app when it draws one picture and loops one sound, the least a game does.
    /// </summary>
    public (double GameCpu, double EmptyCpu, double GameRss, double EmptyRss, double FloorRss) Idle()
    {
        var (gameCpu, gameRss) = Measure(game: true);
        var (emptyCpu, emptyRss) = Measure(game: false);
        var (_, floorRss) = Measure(game: false, floor: true);
        return (gameCpu, emptyCpu, gameRss, emptyRss, floorRss);

        (double Cpu, double Rss) Measure(bool game, bool floor = false)
        {
            using var run = floor ? WindowProcess.Start(emptyDll, floorArgs, drawEveryFrame: false) : Start(game, drawEveryFrame: false);
            run.WaitFor(FirstFrame, Patience);
            // The game's loading screen animates for its first seven seconds; idle is measured after it.
            SleepUntil(run, TimeSpan.FromSeconds(10));
            var (wall0, cpu0) = (run.Elapsed, run.CpuTime());
            SleepUntil(run, TimeSpan.FromSeconds(20));
            var rss = run.ResidentMiB();
            SleepUntil(run, TimeSpan.FromSeconds(25));
            var (wall1, cpu1) = (run.Elapsed, run.CpuTime());
            var cpu = 100 * (cpu1 - cpu0).TotalSeconds / (wall1 - wall0).TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(game ? "game" : floor ? "empty app with a picture and a sound" : "empty app")}: idle CPU {cpu:F1} % of a core, {rss:F0} MiB resident"));
            return (cpu, rss);
        }

        static void SleepUntil(WindowProcess run, TimeSpan at)
        {
            var left = at - run.Elapsed;
            if (left > TimeSpan.Zero)
            {
                Thread.Sleep(left);
            }
        }
    }

    private WindowProcess Start(bool game, bool drawEveryFrame)
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-windowbench-" + Guid.NewGuid().ToString("N")[..10]);
        return game
            ? WindowProcess.Start(gameDll, ["--data-dir", data, .. gameArgs], drawEveryFrame, data)
            : WindowProcess.Start(emptyDll, [], drawEveryFrame);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
