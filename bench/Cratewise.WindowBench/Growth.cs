using System.Globalization;

namespace Cratewise.WindowBench;

/// <summary>
/// Resident memory of one run of the game over many level starts and quits, as a player makes them: on level 1's
/// board M opens the settings, a click on their way back returns to the level selection, Enter opens level 1's
/// preview (the selection's focus is on the level being played) and Enter starts it again. Each step waits for
/// the game's report that its panel opened (CRATEWISE_REPORT_FRAMES=1), so the driver follows the menus as they
/// are laid out and shown, and a step the game did not take is counted.
/// </summary>
internal static class Growth
{
    private const int Width = 540;
    private const int Height = 960;
    private const int WarmUp = 20;
    private static readonly TimeSpan StepPatience = TimeSpan.FromSeconds(5);

    /// <summary>The figures of one run: resident MiB after the warm-up and at the end, the growth and the missed steps.</summary>
    public static Dictionary<string, double> Run(string gameDll, int cycles)
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-windowbench-" + Guid.NewGuid().ToString("N")[..10]);
        var size = string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
        using var game = WindowProcess.Start(gameDll, ["--data-dir", data, "--size", size], drawEveryFrame: false, data, reportFrames: true);
        game.WaitFor("start panel open", TimeSpan.FromSeconds(60));
        Thread.Sleep(1000);
        var window = Floor.EnterLevelOne(Width, Height);
        using var screen = new XScreen();
        var (rx, ry) = Floor.ToWindow(Floor.At("PanelMenu", "MenuBg/ReturnBtn"), Width, Height);
        var (ox, oy) = Floor.ToWindow((-500f, 0f), Width, Height);
        var missed = 0;
        double before = 0;
        for (var cycle = 1; cycle <= WarmUp + cycles; cycle++)
        {
            var ok = Step(game, () => screen.Tap("m"), "panel open: PanelMenu")
                && Step(game, () =>
                {
                    Floor.Xdotool("mousemove", "--window", window, rx.ToString(CultureInfo.InvariantCulture), ry.ToString(CultureInfo.InvariantCulture));
                    screen.Click();
                }, "panel open: PanelLevel")
                && Step(game, () =>
                {
                    // The pointer off the canvas, so that it hovers nothing the keys then press.
                    Floor.Xdotool("mousemove", "--window", window, ox.ToString(CultureInfo.InvariantCulture), oy.ToString(CultureInfo.InvariantCulture));
                    screen.Tap("Return");
                }, "panel open: PanelPreview")
                && Step(game, () => screen.Tap("Return"), "board built: level 1");
            if (!ok)
            {
                missed++;
                if (missed > 10)
                {
                    throw new InvalidOperationException("the game stopped following the level starts and quits: more than 10 missed");
                }
            }

            if (cycle == WarmUp)
            {
                before = Settle(game);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  after {WarmUp} level starts and quits to warm up: {before:F1} MiB resident"));
            }
            else if (cycle > WarmUp && (cycle - WarmUp) % 100 == 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {cycle - WarmUp} level starts and quits: {game.ResidentMiB():F1} MiB resident, {missed} missed"));
            }
        }

        var after = Settle(game);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  after {cycles} more: {after:F1} MiB resident, peak {game.PeakMiB():F1} MiB"));
        return new Dictionary<string, double>
        {
            ["growth MiB before"] = before,
            ["growth MiB after"] = after,
            ["growth MiB"] = after - before,
            ["growth missed"] = missed,
        };
    }

    /// <summary>Does <paramref name="act"/> and waits for the line <paramref name="report"/> that it brings.</summary>
    private static bool Step(WindowProcess game, Action act, string report)
    {
        var from = game.Elapsed;
        act();
        var until = from + StepPatience;
        while (game.Elapsed < until)
        {
            if (game.HasLine(report, from))
            {
                return true;
            }

            Thread.Sleep(2);
        }

        return false;
    }

    // Resident memory once the game has been still for a few seconds (it gives back what a load left behind then).
    private static double Settle(WindowProcess game)
    {
        Thread.Sleep(4000);
        return game.ResidentMiB();
    }
}
