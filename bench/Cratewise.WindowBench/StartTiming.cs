using System.Globalization;

namespace Cratewise.WindowBench;

/// <summary>
/// How soon the game answers a player at its two waits: from starting the process to the start screen taking a
/// click (the loading screen's 7-second fill is part of it), and from a click on a level's start button to the
/// board drawn, split at the level file's read. The game reports the steps between with CRATEWISE_REPORT_FRAMES=1,
/// each line stamped here as it comes.
/// </summary>
internal static class StartTiming
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // Two clicks are further apart than two frames, so that a poll that sees one press sees the button up at the
    // next poll and the click is whole; a click is thus accepted within this much after the panel takes clicks.
    private static readonly TimeSpan ClickEvery = TimeSpan.FromMilliseconds(40);

    /// <summary>The figures of one run, by name, in milliseconds or frames.</summary>
    public static Dictionary<string, double> Run(WindowProcess game, int width, int height, Action<string, double> put)
    {
        game.WaitFor("first frame shown", Patience);
        var window = Floor.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Cratewise$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // The first window of a player's first start is side by side; the buttons are where its shape puts them.
        var landscape = Floor.IsLandscape(width, height);
        var (sx, sy) = Floor.ToWindow(Floor.At("PanelStart", "StartBtn", landscape), width, height);
        Floor.Xdotool("mousemove", "--window", window, sx.ToString(CultureInfo.InvariantCulture), sy.ToString(CultureInfo.InvariantCulture));
        var (filling, _) = game.WaitFor("loading fill started", Patience);
        using var screen = new XScreen();

        // Clicks from a little before the fill ends, at a phase of their own each run.
        var next = filling + TimeSpan.FromSeconds(6.8) + (ClickEvery * Random.Shared.NextDouble());
        var clicks = new List<TimeSpan>();
        // The game says so as the start button's click runs.
        const string Opened = "start button clicked";
        while (game.TimedLines(Opened).Count == 0 && game.Elapsed < next + TimeSpan.FromSeconds(20))
        {
            var wait = next - game.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }

            clicks.Add(game.Elapsed);
            screen.Click();
            next += ClickEvery;
        }

        var (openedAt, openedLine) = game.WaitFor(Opened, Patience);
        var accepted = clicks.Where(c => c < openedAt).DefaultIfEmpty(openedAt).Max();
        var refused = clicks.Where(c => c < accepted).DefaultIfEmpty(accepted).Max();
        var figures = new Dictionary<string, double>();
        void Put(string name, double value)
        {
            figures[name] = value;
            put(name, value);
        }

        Put("game start to the start screen taking a click ms", accepted.TotalMilliseconds);
        Put("game start to the last click not taken ms", refused.TotalMilliseconds);
        var shown = game.WaitFor("first frame shown", Patience).At;
        var filled = game.WaitFor("loading fill ended", Patience).At;
        var (panel, panelLine) = game.WaitFor("start panel open", Patience);
        Put("game start to the first frame shown ms", shown.TotalMilliseconds);
        Put("game start to the loading fill started ms", filling.TotalMilliseconds);
        Put("game loading fill ms", (filled - filling).TotalMilliseconds);
        Put("game loading fill end to the start panel open ms", (panel - filled).TotalMilliseconds);
        Put("game engine frames from the start panel open to its button's click", Frame(openedLine) - Frame(panelLine));
        if (game.TimedLines("frame drawn:", panel).FirstOrDefault() is { Line: not null } panelFrame)
        {
            Put("game start panel open to its first frame drawn ms", (panelFrame.At - panel).TotalMilliseconds);
        }

        Thread.Sleep(1500);
        var (lx, ly) = Floor.ToWindow(Floor.LevelOne(landscape), width, height);
        Floor.Xdotool("mousemove", "--window", window, lx.ToString(CultureInfo.InvariantCulture), ly.ToString(CultureInfo.InvariantCulture), "click", "1");
        Thread.Sleep(2500);
        foreach (var (name, value) in LevelStart(game, screen, window, width, height, landscape))
        {
            Put(name, value);
        }

        return figures;
    }

    /// <summary>
    /// From a click on level 1's preview start button to the board on the X server: the time to the last change of
    /// the screen's middle, to the level file read and from it to the first frame drawn after the board was built,
    /// and the engine frames from the read to that frame.
    /// </summary>
    private static IEnumerable<(string Name, double Value)> LevelStart(WindowProcess game, XScreen screen, string window, int width, int height, bool landscape)
    {
        var (wx, wy, _, _) = Geometry(window);
        var (px, py) = Floor.ToWindow(Floor.At("PanelPreview", "Buttons/StartBtn", landscape), width, height);
        Floor.Xdotool("mousemove", "--window", window, px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(500);
        var area = (X: wx, Y: wy + (height * 3 / 10), Width: width, Height: height * 3 / 10);
        var last = screen.Grab(area.X, area.Y, area.Width, area.Height);
        var clicked = game.Elapsed;
        screen.Click();
        var changed = clicked;
        while (game.Elapsed - changed < TimeSpan.FromSeconds(1) && game.Elapsed - clicked < TimeSpan.FromSeconds(10))
        {
            var now = screen.Grab(area.X, area.Y, area.Width, area.Height);
            if (!now.AsSpan().SequenceEqual(last))
            {
                (last, changed) = (now, game.Elapsed);
            }
        }

        yield return ("game start button click to the board on screen ms", (changed - clicked).TotalMilliseconds);

        // The frame that shows the last change is reported once it is presented, a moment after the change is seen.
        yield return ("game frames drawn from the start button click to the board on screen", game.LinesSince("frame drawn:", clicked, changed + TimeSpan.FromMilliseconds(5)).Count);
        var read = game.TimedLines("level_1.json", clicked).FirstOrDefault(l => l.Line.StartsWith("file read:", StringComparison.Ordinal));
        var built = game.TimedLines("board built:", clicked).FirstOrDefault();
        if (read.Line is null || built.Line is null)
        {
            throw new InvalidOperationException("the game reported no level file read or no board built after the start button's click");
        }

        var board = Frame(built.Line);
        var drawn = game.TimedLines("frame drawn:", built.At).FirstOrDefault(l => Frame(l.Line) >= board);
        if (drawn.Line is null)
        {
            throw new InvalidOperationException("no frame was drawn after the board was built");
        }

        yield return ("game start button click to the level file read ms", (read.At - clicked).TotalMilliseconds);
        yield return ("game level file read to the board's first frame drawn ms", (drawn.At - read.At).TotalMilliseconds);
        yield return ("game engine frames from the level file read to the board's first frame drawn", Frame(drawn.Line) - Frame(read.Line));
    }

    // "… (frame N)" or "frame drawn: M (P pixels drawn, frame N)".
    private static long Frame(string line)
    {
        var at = line.LastIndexOf("frame ", StringComparison.Ordinal) + "frame ".Length;
        return long.Parse(line[at..].TrimEnd(')'), CultureInfo.InvariantCulture);
    }

    private static (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var values = Floor.Xdotool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }
}
