using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using StbImageSharp;
using Xunit.Abstractions;

namespace Cratewise.WindowTests;

/// <summary>
/// The landscape arrangement and the window's placement as a desktop player meets them, judged from the X
/// server's pixels: a first window on a laptop screen, level 60 fullscreen on a 1920×1080 display, a change of
/// shape in the middle of a slide, and the window's size, place and maximised state after a restart.
/// </summary>
public sealed class LandscapeWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void OnALaptopScreenTheFirstWindowIsLandscapeAndComesBackAsItWasLeft()
    {
        using var display = FeelWindowTests.SmallDisplay.Start(1366, 768);
        using var manager = WindowManager.Start();
        var data = Path.Combine(Path.GetTempPath(), "cratewise-landscape-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);
        try
        {
            (int X, int Y, int Width, int Height) left;
            using (var game = DesktopProcess.StartFirstRunIn(data, new Dictionary<string, string>()))
            {
                game.WaitForLog("window ");
                var (_, _, width, height) = game.SettledGeometry();
                Assert.InRange(width, 1090, 1096);
                Assert.InRange(height, 612, 618);

                // The start screen fills the window to its edges: no bars beside a portrait canvas.
                var shot = game.ScreenOfWindow(s => LetterboxShare(s) == 0 && !IsBar(s, 3, s.Height / 2) && !IsBar(s, s.Width - 4, s.Height / 2), 40);
                Assert.True(LetterboxShare(shot) == 0 && !IsBar(shot, 3, shot.Height / 2), "the first window is letterboxed" + ScreenGrab.Keep(shot, "laptop-first-window"));

                DesktopProcess.Xdotool("windowsize", "--sync", game.WindowId(), "1000", "600");
                DesktopProcess.Xdotool("windowmove", "--sync", game.WindowId(), "120", "80");
                Thread.Sleep(1000);
                left = DesktopProcess.ClientArea(game.WindowId());
                Assert.Equal(0, game.Terminate());
            }

            var kept = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "window.json")))!;
            Assert.Equal((1000, 600), (kept["width"]!.GetValue<int>(), kept["height"]!.GetValue<int>()));
            using (var again = DesktopProcess.StartIn(data, new Dictionary<string, string>()))
            {
                again.WaitForLog("window ");
                again.SettledGeometry();
                Thread.Sleep(2000);
                var back = DesktopProcess.ClientArea(again.WindowId());
                Assert.Equal(left, back);

                // Maximised by a double click on the title bar, the way a player does it.
                DesktopProcess.Xdotool("mousemove", (back.X + (back.Width / 2)).ToString(CultureInfo.InvariantCulture), (back.Y - 8).ToString(CultureInfo.InvariantCulture));
                DesktopProcess.Xdotool("click", "--repeat", "2", "--delay", "80", "1");
                Thread.Sleep(1500);
                Assert.Contains("MAXIMIZED_HORZ", WindowState(again.WindowId()), StringComparison.Ordinal);
                Assert.Equal(0, again.Terminate());
            }

            using (var maximised = DesktopProcess.StartIn(data, new Dictionary<string, string>()))
            {
                maximised.WaitForLog("window ");
                maximised.SettledGeometry();
                var until = DateTime.UtcNow.AddSeconds(10);
                while (!WindowState(maximised.WindowId()).Contains("MAXIMIZED_HORZ", StringComparison.Ordinal) && DateTime.UtcNow < until)
                {
                    Thread.Sleep(200);
                }

                Assert.Contains("MAXIMIZED_HORZ", WindowState(maximised.WindowId()), StringComparison.Ordinal);
                var (_, _, w, h) = DesktopProcess.ClientArea(maximised.WindowId());
                Assert.True(w > 1300 && h > 650, $"a maximised window of {w}x{h}");
                Assert.Equal(0, maximised.Terminate());
            }

            kept = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "window.json")))!;
            Assert.Equal((1000, 600, true), (kept["width"]!.GetValue<int>(), kept["height"]!.GetValue<int>(), kept["maximized"]!.GetValue<bool>()));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Level60FullscreenAt1920x1080FillsTheScreenWithTheBoardAtMostOfItsHeight()
    {
        using var game = StartWithEveryLevelOpen("--fullscreen");
        game.WaitForLog("fullscreen on");
        OpenTheCurrentLevel(game);
        ScreenGrab.Until(ScreenGrab.Root, s => BoardHeight(s, 300) > s.Height / 2);

        // A first move takes the keys legend away; then the board stands alone.
        game.PressKey("Right");
        DesktopProcess.Xdotool("mousemove", "1919", "0");
        Thread.Sleep(1500);
        var screen = ScreenGrab.Root();
        Assert.Equal((1920, 1080), (screen.Width, screen.Height));
        var letterbox = LetterboxShare(screen);
        var board = BoardHeight(screen, 300);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"letterbox {letterbox:P1}, board {board} px of {screen.Height} ({(double)board / screen.Height:P1})"));
        Assert.True(letterbox <= 0.03, string.Create(CultureInfo.InvariantCulture, $"{letterbox:P1} of the screen is letterbox") + ScreenGrab.Keep(screen, "level-60-fullscreen"));
        Assert.True(board >= 0.75 * screen.Height, $"the board spans {board} of {screen.Height} rows" + ScreenGrab.Keep(screen, "level-60-fullscreen"));
    }

    [Fact]
    public void ALandscapeToPortraitAndBackResizeInTheMiddleOfASlideKeepsTheBoardAndTheCounter()
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-landscape-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "window.json"), "{ \"width\": 1280, \"height\": 720 }");
        try
        {
            using var game = DesktopProcess.StartIn(data, new Dictionary<string, string>());
            game.WaitForLog("window 1280x720");
            game.WaitForLog("广告当前状态:AdEnter", 40);
            OpenTheCurrentLevel(game);
            Settle(game);
            game.PressKey("Up");
            game.MovePointerOutside();
            var before = Settle(game);

            // The step to the right slides the figure for a few frames; the window turns upright and back meanwhile.
            var id = game.WindowId();
            game.Focus();
            DesktopProcess.Xdotool("key", "Right", "windowsize", id, "540", "960");
            Thread.Sleep(400);
            var upright = ScreenGrab.Window(id);
            DesktopProcess.Xdotool("windowsize", "--sync", id, "1280", "720");
            var pushed = Settle(game);
            Assert.True(upright.Height > upright.Width * 4 / 3, $"the window did not turn upright ({upright.Width}x{upright.Height})");
            var from = Figure(before);
            var to = Figure(pushed);
            Assert.True(to.X - from.X > 40 && Math.Abs(to.Y - from.Y) < 6, $"the figure went from {from} to {to}, not one cell to the right" + ScreenGrab.Keep(pushed, "resize-mid-slide"));
            Assert.True(Differs(before, pushed, Counter), "the counter did not count the move" + ScreenGrab.Keep(pushed, "resize-mid-slide"));

            // One undo brings back the board and the counter as they were: the move was made once and kept.
            game.PressKey("BackSpace");
            var undone = Settle(game);
            var back = Figure(undone);
            Assert.True(Math.Abs(back.X - from.X) < 6 && Math.Abs(back.Y - from.Y) < 6, $"after one undo the figure is at {back}, not at {from}" + ScreenGrab.Keep(undone, "resize-undone"));
            Assert.False(Differs(before, undone, Board, around: from), "the board is not as before the move after one undo" + ScreenGrab.Keep(undone, "resize-undone") + ScreenGrab.Keep(before, "resize-before"));
            Assert.False(Differs(before, undone, Counter), "the counter is not as before the move after one undo" + ScreenGrab.Keep(undone, "resize-undone"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // In a 1280×720 landscape window (a canvas 1920 units wide shown at two thirds): the board's room at the left,
    // the counters in the column at the right.
    private static readonly (int X, int Y, int W, int H) Board = (60, 40, 700, 560);

    private static readonly (int X, int Y, int W, int H) Counter = (920, 120, 340, 90);

    private static DesktopProcess StartWithEveryLevelOpen(params string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-landscape-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);
        var levels = new JsonArray();
        for (var i = 1; i <= 60; i++)
        {
            levels.Add(new JsonObject { ["levelIndex"] = i, ["historyCount"] = i < 60 ? 9 : 0, ["levelType"] = i < 60 ? 1 : 2 });
        }

        File.WriteAllText(Path.Combine(data, "PlayerInfo.json"), new JsonObject { ["levelDatas"] = levels }.ToJsonString());
        return DesktopProcess.StartIn(data, new Dictionary<string, string>(), args);
    }

    // Start, the level selection (its focus on the current level), the preview, play: the main key each time.
    private static void OpenTheCurrentLevel(DesktopProcess game)
    {
        game.WaitForLog("广告当前状态:AdEnter", 40);
        Thread.Sleep(1500);
        foreach (var wait in new[] { 1200, 1500, 1500 })
        {
            game.PressKey("Return");
            Thread.Sleep(wait);
        }
    }

    /// <summary>The window's pixels once two grabs half a second apart agree (slides and fades are over).</summary>
    private static ImageResult Settle(DesktopProcess game)
    {
        var id = game.WindowId();
        var last = ScreenGrab.Window(id);
        for (var i = 0; i < 20; i++)
        {
            Thread.Sleep(500);
            var next = ScreenGrab.Window(id);
            if (next.Width == last.Width && next.Height == last.Height && !Differs(last, next, (0, 0, next.Width, next.Height)))
            {
                return next;
            }

            last = next;
        }

        return last;
    }

    /// <summary>The centre of the figure's coral body in the board's room.</summary>
    private static (int X, int Y) Figure(ImageResult s)
    {
        var xs = new List<int>();
        var ys = new List<int>();
        for (var y = Board.Y; y < Board.Y + Board.H; y++)
        {
            for (var x = Board.X; x < Board.X + Board.W; x++)
            {
                if (ScreenGrab.IsNear(s, x, y, PlayerView.Coral.R, PlayerView.Coral.G, PlayerView.Coral.B, 30))
                {
                    xs.Add(x);
                    ys.Add(y);
                }
            }
        }

        return xs.Count < 50 ? (-1000, -1000) : ((int)xs.Average(), (int)ys.Average());
    }

    // Pixels within a cell of <paramref name="around"/> are left out (the figure faces the way it last walked).
    private static bool Differs(ImageResult a, ImageResult b, (int X, int Y, int W, int H) area, (int X, int Y)? around = null)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return true;
        }

        var differing = 0;
        for (var y = area.Y; y < area.Y + area.H; y++)
        {
            for (var x = area.X; x < area.X + area.W; x++)
            {
                if (around is { } c && Math.Abs(x - c.X) < 50 && Math.Abs(y - c.Y) < 50)
                {
                    continue;
                }

                var i = ((y * a.Width) + x) * 3;
                if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 24)
                {
                    differing++;
                }
            }
        }

        return differing > 50;
    }

    /// <summary>The share of the screen taken by whole rows and columns of one colour along its edges.</summary>
    private static double LetterboxShare(ImageResult s)
    {
        bool RowIsOneColour(int y) => Enumerable.Range(0, s.Width).All(x => Same(s, x, y, 0, y));
        bool ColumnIsOneColour(int x) => Enumerable.Range(0, s.Height).All(y => Same(s, x, y, x, 0));
        var top = 0;
        while (top < s.Height && RowIsOneColour(top))
        {
            top++;
        }

        var bottom = 0;
        while (bottom < s.Height - top && RowIsOneColour(s.Height - 1 - bottom))
        {
            bottom++;
        }

        var left = 0;
        while (left < s.Width && ColumnIsOneColour(left))
        {
            left++;
        }

        var right = 0;
        while (right < s.Width - left && ColumnIsOneColour(s.Width - 1 - right))
        {
            right++;
        }

        var rows = top + bottom;
        var columns = left + right;
        return ((rows * (double)s.Width) + (columns * (double)s.Height) - (rows * (double)columns)) / ((double)s.Width * s.Height);
    }

    /// <summary>How many rows the board (its frame and cells) spans in column <paramref name="x"/>: rows unlike the background at the screen's left edge.</summary>
    private static int BoardHeight(ImageResult s, int x)
    {
        var drawn = Enumerable.Range(0, s.Height).Where(y => !Near(s, x, y, 2, y, 14)).ToArray();
        return drawn.Length == 0 ? 0 : drawn[^1] - drawn[0] + 1;
    }

    private static bool Same(ImageResult s, int x, int y, int x0, int y0) => Near(s, x, y, x0, y0, 0);

    private static bool Near(ImageResult s, int x, int y, int x0, int y0, int tolerance)
    {
        var i = ((y * s.Width) + x) * 3;
        var j = ((y0 * s.Width) + x0) * 3;
        return Math.Abs(s.Data[i] - s.Data[j]) <= tolerance && Math.Abs(s.Data[i + 1] - s.Data[j + 1]) <= tolerance && Math.Abs(s.Data[i + 2] - s.Data[j + 2]) <= tolerance;
    }

    // The dark bars beside a letterboxed canvas.
    private static bool IsBar(ImageResult s, int x, int y) => ScreenGrab.IsNear(s, x, y, 0x0E, 0x13, 0x1A, 8);

    private static string WindowState(string windowId) => Run("xprop", "-id", windowId, "_NET_WM_STATE");

    private static string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return text;
    }
}
