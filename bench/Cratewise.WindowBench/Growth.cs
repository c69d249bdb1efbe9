using System.Globalization;

namespace Cratewise.WindowBench;

/// <summary>
/// Resident memory of one run of the game over many level starts and quits: level 1 is started from its preview,
/// left through the menu's way back to the level selection, and started again, by clicks as a player makes them.
/// </summary>
internal static class Growth
{
    private const int Width = 540;
    private const int Height = 960;

    public static void Run(string gameDll, int cycles)
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-windowbench-" + Guid.NewGuid().ToString("N")[..10]);
        var size = string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
        using var game = WindowProcess.Start(gameDll, ["--data-dir", data, "--size", size], drawEveryFrame: false, data);
        game.WaitFor("first frame shown", TimeSpan.FromSeconds(60));
        Thread.Sleep(9000);
        var window = Floor.EnterLevelOne(Width, Height);
        var (wx, wy) = Geometry(window);
        using var screen = new XScreen();
        var board = screen.Grab(wx, wy, Width, Height);
        var steps = new[]
        {
            (Floor.At("PanelGame", "MenuBtn"), 400),
            (Floor.At("PanelMenu", "MenuBg/ReturnBtn"), 500),
            (Floor.LevelOne(), 500),
            (Floor.At("PanelPreview", "Buttons/StartBtn"), 700),
        };
        var rss = new List<(int Cycle, double MiB)> { (0, Settle(game)) };
        var missed = 0;
        for (var cycle = 1; cycle <= cycles; cycle++)
        {
            foreach (var (at, wait) in steps)
            {
                var (x, y) = Floor.ToWindow(at, Width, Height);
                Floor.Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
                Thread.Sleep(wait);
            }

            // Back on the board with the pointer where the preview's start button was, as after the first start.
            var now = screen.Grab(wx, wy, Width, Height);
            var differing = 0;
            for (var i = 0; i < now.Length; i += 4)
            {
                differing += now[i] != board[i] || now[i + 1] != board[i + 1] || now[i + 2] != board[i + 2] ? 1 : 0;
            }

            if (differing > Width * Height / 100)
            {
                missed++;
            }

            if (cycle % 100 == 0 || cycle == cycles)
            {
                rss.Add((cycle, game.ResidentMiB()));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {cycle} level starts and quits: {rss[^1].MiB:F1} MiB resident, {missed} not back on the board"));
            }
        }

        var last = Settle(game);
        Console.WriteLine();
        Console.WriteLine("| Figure | Before | After | Growth | Goal | Met |");
        Console.WriteLine("|---|---|---|---|---|---|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| resident memory after {cycles} level starts and quits ({missed} missed) | {rss[0].MiB:F1} MiB | {last:F1} MiB | {last - rss[0].MiB:+0.0;-0.0} MiB | ≤ 5 MiB | {(last - rss[0].MiB <= 5 && missed == 0 ? "yes" : "no")} |"));
    }

    // Resident memory once the game has been still for a few seconds (it gives back what a load left behind then).
    private static double Settle(WindowProcess game)
    {
        Thread.Sleep(4000);
        return game.ResidentMiB();
    }

    private static (int X, int Y) Geometry(string window)
    {
        var values = Floor.Xdotool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"]);
    }
}
