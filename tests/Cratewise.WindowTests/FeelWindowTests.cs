using System.Diagnostics;
using System.Globalization;
using StbImageSharp;
using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>
/// How a move feels in the real window, judged from the X server's pixels: the figure slides between cells and
/// faces its way, the solved board is seen before the win panel or an ad covers it, the medal's stars; and a
/// window that fits a small laptop screen and comes back as it was left.
/// </summary>
public sealed class FeelWindowTests
{
    // Level 1 is 9 × 5 cells of 80 canvas units, centred on the board area: cell (x, y) in window pixels.
    private static (int X, int Y) Cell(int x, int y)
    {
        var (bx, by) = TemplatePosition("PanelGame", "GameArea");
        return Canvas(bx + (80 * x) - (80 * 9 / 2f) + 40, by + (80 * y) - (80 * 5 / 2f) + 40);
    }

    [Fact]
    public void TheFigureSlidesFacesItsWayAndTheWonBoardIsSeenBeforeAnythingCoversIt()
    {
        using var game = DesktopProcess.Start();
        game.WaitForLog("window 540x960");
        WaitForStartPanel(game);
        FromStartToLevelOne(game);

        // Facing: the pack on its back when it walks up, its eyes to the side it walks to.
        Press(game, "Up");
        var up = Whites(Grab(game), Cell(4, 3));
        Press(game, "Down");
        var down = Whites(Grab(game), Cell(4, 2));
        Assert.True(up.Count * 4 < down.Count, $"the figure walking up still shows its eyes ({up.Count} white pixels, {down.Count} facing down)");
        Press(game, "Right");
        Press(game, "Left");
        var left = Whites(Grab(game), Cell(4, 2));
        Press(game, "Right");
        var right = Whites(Grab(game), Cell(5, 2));
        Assert.True(left.MeanX < -1 && right.MeanX > 1, $"the eyes do not look the way the figure walks (left {left.MeanX:F1}, right {right.MeanX:F1} px from the cell's middle)");

        // A slide: between two cells the figure is seen part way, in some frame of one of a few walks.
        var id = game.WindowId();
        var seen = false;
        for (var walk = 0; walk < 12 && !seen; walk++)
        {
            var key = walk % 2 == 0 ? "Left" : "Right";
            var (from, to) = walk % 2 == 0 ? (Cell(5, 2), Cell(4, 2)) : (Cell(4, 2), Cell(5, 2));
            game.Focus();
            DesktopProcess.Xdotool("key", key);
            var until = DateTime.UtcNow.AddMilliseconds(300);
            while (DateTime.UtcNow < until && !seen)
            {
                var x = FigureX(ScreenGrab.Window(id), from, to);
                seen = x is { } at && Math.Abs(at - from.X) > 8 && Math.Abs(at - to.X) > 8;
            }

            Thread.Sleep(200);
        }

        Assert.True(seen, "no frame showed the figure between two cells");

        // From the start again, the seven moves of the best solution; the solved board shows, uncovered, first.
        Click(game, At("PanelGame", "Controls/Restart"));
        Thread.Sleep(500);
        foreach (var key in new[] { "Right", "Down", "Right", "Up", "Left", "Up" })
        {
            Press(game, key);
        }

        game.Focus();
        DesktopProcess.Xdotool("key", "Right");
        Thread.Sleep(250);
        var solved = Grab(game);
        Assert.True(
            solved.Count(Cell(7, 3), 18, 18, Gold) > 40 && !WinShown(solved) && !AdShown(solved) && solved.Count(Board, 200, 100, Coral) > 40,
            "the solved board was covered at once" + solved.Keep("solved-board"));

        // Then the interstitial, and behind it the win panel with three stars for a best-count win.
        WaitFor(game, "the interstitial after the celebration", s => AdShown(s));
        Click(game, AdCloseButton);
        WaitFor(game, "the win panel with three stars", s => WinShown(s) && !AdShown(s) && Stars(s) == 3);
    }

    [Fact]
    public void OnALaptopScreenEveryControlIsOnScreenAndTheWindowComesBackAsItWasLeft()
    {
        using var display = SmallDisplay.Start(1366, 768);
        using var manager = WindowManager.Start();
        var data = Path.Combine(Path.GetTempPath(), "cratewise-fit-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);
        try
        {
            int width, height;
            using (var game = DesktopProcess.StartIn(data, new Dictionary<string, string>()))
            {
                game.WaitForLog("window ");
                (_, _, width, height) = game.SettledGeometry();
                Assert.InRange(height, 480, (int)(768 * 0.9));
                Assert.InRange(Math.Abs((width * 16) - (height * 9)), 0, 32);
                var root = ScreenGrab.Root();
                var (left, top, w, h) = DesktopProcess.ClientArea(game.WindowId());
                Assert.True(left >= 0 && top >= 0 && left + w <= root.Width && top + h <= root.Height, $"the window {w}x{h} at ({left}, {top}) runs off the {root.Width}x{root.Height} screen");

                // The controls answer clicks where the window shows them.
                var scale = w / 540.0;
                (int X, int Y) Scaled((int X, int Y) p) => ((int)(p.X * scale), (int)(p.Y * scale));
                ScreenGrab.Until(() => ScreenGrab.RootArea(left, top, w, h), s => ScreenGrab.CountNear(s, Scaled(StartButton).X - 40, Scaled(StartButton).Y - 15, 80, 30, Teal.R, Teal.G, Teal.B, 30) > 600, 40);
                game.ClickAt(Scaled(StartButton).X, Scaled(StartButton).Y);
                Thread.Sleep(1200);
                game.ClickAt(Scaled(LevelButton(1)).X, Scaled(LevelButton(1)).Y);
                Thread.Sleep(1200);
                game.ClickAt(Scaled(PreviewStart).X, Scaled(PreviewStart).Y);
                Thread.Sleep(1500);
                foreach (var control in new[] { Right, At("PanelGame", "Controls/LastStep"), At("PanelGame", "Controls/Restart"), Up, Left })
                {
                    var (cx, cy) = Scaled(control);
                    Assert.True(cx >= 0 && cy >= 0 && cx < w && cy < h, "a control lies outside the window");
                }

                int CoralAt((int X, int Y) cell)
                {
                    var (cx, cy) = Scaled(cell);
                    var area = ScreenGrab.RootArea(left, top, w, h);
                    return ScreenGrab.CountNear(area, cx - 10, cy - 10, 20, 20, Coral.R, Coral.G, Coral.B, 40);
                }

                Assert.True(CoralAt(Cell(4, 2)) > 40, "the figure is not on its start cell");
                game.ClickAt(Scaled(Right).X, Scaled(Right).Y);
                ScreenGrab.Until(() => ScreenGrab.RootArea(left, top, w, h), _ => CoralAt(Cell(5, 2)) > 40, 10);
                Assert.True(CoralAt(Cell(5, 2)) > 40, "the right arrow did not move the figure");

                // Make it smaller; the next start brings it back at that size.
                DesktopProcess.Xdotool("windowsize", "--sync", game.WindowId(), "315", "560");
                Thread.Sleep(800);
                Assert.Equal(0, game.Terminate());
            }

            Assert.True(File.Exists(Path.Combine(data, "window.json")), "the window's size was not kept");
            using (var again = DesktopProcess.StartIn(data, new Dictionary<string, string>()))
            {
                again.WaitForLog("window ");
                var (_, _, w2, h2) = again.SettledGeometry();
                Assert.Equal((315, 560), (w2, h2));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }


    private static Screen Grab(DesktopProcess game)
    {
        // The slide and any pulse are over by now.
        Thread.Sleep(250);
        return Screen.Grab(game);
    }

    // The eye whites inside a cell: how many, and how far their middle lies from the cell's middle.
    private static (int Count, double MeanX) Whites(Screen s, (int X, int Y) cell)
    {
        var image = s.Image;
        int count = 0;
        double sum = 0;
        for (var y = cell.Y - 20; y < cell.Y + 20; y++)
        {
            for (var x = cell.X - 20; x < cell.X + 20; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                if (image.Data[i] > 235 && image.Data[i + 1] > 235 && image.Data[i + 2] > 235)
                {
                    count++;
                    sum += x - cell.X;
                }
            }
        }

        return (count, count == 0 ? 0 : sum / count);
    }

    // The middle of the figure's coral body along the row of two cells, or none when it is not there.
    private static double? FigureX(ImageResult image, (int X, int Y) from, (int X, int Y) to)
    {
        var (x0, x1) = (Math.Min(from.X, to.X) - 24, Math.Max(from.X, to.X) + 24);
        int count = 0;
        double sum = 0;
        for (var y = from.Y - 8; y < from.Y + 12; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                if (Math.Abs(image.Data[i] - Coral.R) < 40 && Math.Abs(image.Data[i + 1] - Coral.G) < 40 && Math.Abs(image.Data[i + 2] - Coral.B) < 40)
                {
                    count++;
                    sum += x;
                }
            }
        }

        return count > 60 ? sum / count : null;
    }

    // Lit stars on the medal: gold in each of the three star places, against the grey of an empty one.
    private static int Stars(Screen s)
    {
        var lit = 0;
        foreach (var star in new[] { "Star1", "Star2", "Star3" })
        {
            if (s.Count(At("PanelWin", "WinInfo/Badge/" + star), 8, 8, Gold, 45) > 60)
            {
                lit++;
            }
        }

        return lit;
    }

    /// <summary>A second X server of a given size, made the display of this test process (and the game it starts) until disposed.</summary>
    internal sealed class SmallDisplay : IDisposable
    {
        private readonly Process server;
        private readonly string? previous;

        private SmallDisplay(Process server, string? previous)
        {
            this.server = server;
            this.previous = previous;
        }

        public static SmallDisplay Start(int width, int height)
        {
            // The server picks a free display itself and writes its number (on standard output here) once it takes
            // connections.
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(arg);
            }

            var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, CultureInfo.InvariantCulture, out var number))
            {
                Stop(server);
                throw new InvalidOperationException("Xvfb did not say which display it took");
            }

            var previous = Environment.GetEnvironmentVariable("DISPLAY");
            Environment.SetEnvironmentVariable("DISPLAY", ":" + number);
            return new SmallDisplay(server, previous);
        }

        public void Dispose()
        {
            Environment.SetEnvironmentVariable("DISPLAY", previous);
            Stop(server);
            server.Dispose();
        }

        /// <summary>Ends the server as it expects (SIGTERM), so that it removes its lock and socket files; killed only when it will not end.</summary>
        private static void Stop(Process server)
        {
            if (server.HasExited)
            {
                return;
            }

            using (var term = Process.Start("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                term.WaitForExit();
            }

            if (!server.WaitForExit(5000))
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
    }
}
