/*
 * Builds a 3 × 3 level in the editor by typing and clicking, then checks it three ways: as pixels
 * on screen, as saved JSON and as a screenshot compared with the window. The helpers turn canvas
 * points and grid cells into window pixels, so the test depends on the 540 × 960 size it asserts
 * first. The saved file's path is taken from the log, and the file is deleted even when a check
 * fails. Log lines mark when a step is done; files are opened only after them.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using StbImageSharp;

namespace Cratewise.WindowTests;

public sealed class EditorWindowTests
{
    [Fact]
    public void ALevelTypedAndClickedInTheEditorIsSavedAndAMiddleClickSavesTheScreenAsAJpeg()
    {
        using var game = DesktopProcess.Start("--editor");
        game.WaitForLog("关卡编辑器已启动");
        var (_, _, width, height) = game.WindowGeometry();
        Assert.Equal((540, 960), (width, height));

        // The canvas is shown at half size: canvas point (x, y), centred with y up, is window pixel (270 + x/2, 480 - y/2).
        TypeInto(game, -428, "3");
        // Both size fields must be filled in before the click below generates the grid from them.
        TypeInto(game, -214, "3");
        ClickCanvas(game, -430, 468);
        game.WaitForLog("网格已生成：3×3");

        // Cells of a 3×3 grid sit 100 canvas units apart around (0, -340).
        ClickCanvas(game, -390 + (130 * 0), 640);
        // The brush picked in the palette stays active, so one click there serves both walls.
        // Palette buttons are 130 units apart, and button n paints type n + 1 in the saved file: 0
        // gives 1, 4 gives 5, 1 gives 2.
        ClickCell(game, 0, 0);
        ClickCell(game, 0, 2);
        ClickCanvas(game, -390 + (130 * 4), 640);
        ClickCell(game, 1, 1);
        ClickCanvas(game, -390 + (130 * 1), 640);
        ClickCell(game, 2, 1);

        // What reaches the screen: the painted cells, read from the X server.
        game.MovePointer(5, 5);
        Thread.Sleep(600);
        var screen = ScreenGrab.Window(game.WindowId());
        Assert.Equal((540, 960), (screen.Width, screen.Height));
        // The wall and empty-slot colours differ by 15, 20 and 25, all within the default
        // tolerance of 28, so an empty cell would pass the first count. The second count, with
        // tolerance 6, rules that out.
        Assert.True(CountNear(screen, CellPixel(0, 0), 0x3B, 0x52, 0x63) > 300 && CountNear(screen, CellPixel(0, 0), 0x2C, 0x3E, 0x4A, tolerance: 6) < 100, "the wall at (0, 0)");
        Assert.True(CountNear(screen, CellPixel(1, 1), 0xF0, 0x60, 0x4D) > 100, "the figure at (1, 1)");
        Assert.True(CountNear(screen, CellPixel(2, 1), 0xDA, 0x8E, 0x3E) > 150, "the box at (2, 1)");
        Assert.True(CountNear(screen, CellPixel(2, 2), 0x2C, 0x3E, 0x4A, tolerance: 6) > 1000, "an untouched cell shows the empty slot");

        // Next excludes its upper bound, so the index runs from 900000 to 999999 and two runs
        // rarely pick the same file name.
        var index = (900_000 + Random.Shared.Next(100_000)).ToString(CultureInfo.InvariantCulture);
        TypeInto(game, 0, index);
        TypeInto(game, 214, "5");
        TypeInto(game, 428, "1");
        // The grid was never checked by the solver, so the first press only asks.
        ClickCanvas(game, -258, 468);
        game.WaitForLog("保存前需要确认：");
        ClickCanvas(game, -258, 468);
        game.WaitForLog("关卡已保存：");
        var saved = LoggedPath(game.ReadLog(), "关卡已保存：");
        try
        {
            Assert.Equal("level_" + index + ".json", Path.GetFileName(saved));
            var level = (JsonObject)JsonNode.Parse(File.ReadAllText(saved))!;
            Assert.Equal((int.Parse(index, CultureInfo.InvariantCulture), 5, 1, 3, 3), (level["levelIndex"]!.GetValue<int>(), level["bestCount"]!.GetValue<int>(), level["AI"]!.GetValue<int>(), level["xAxis"]!.GetValue<int>(), level["yAxis"]!.GetValue<int>()));
            var types = ((JsonArray)level["points"]!).Select(p => p!["type"]!.GetValue<int>()).ToArray();
            // Points are stored column by column from the bottom, at column × 3 + row: the walls
            // (0, 0) and (0, 2) land at 0 and 2, the figure (1, 1) at 4 and the box (2, 1) at 7.
            Assert.Equal([1, 0, 1, 0, 5, 0, 0, 2, 0], types);
            Assert.Equal((1, 1), (level["playerPoint"]!["x"]!.GetValue<int>(), level["playerPoint"]!["y"]!.GetValue<int>()));
        }
        finally
        {
            File.Delete(saved);
        }

        // The pointer goes back to the corner so that the picture and the later grab show the same
        // idle screen.
        game.MovePointer(5, 5);
        game.Focus();
        DesktopProcess.Xdotool("mousedown", "2");
        Thread.Sleep(120);
        DesktopProcess.Xdotool("mouseup", "2");
        game.WaitForLog("截图：");
        var picture = LoggedPath(game.ReadLog(), "截图：");
        Assert.Equal(Path.Combine(game.DataDirectory, "Screenshots", "960-540", "1.jpg"), picture);
        // The path is logged before the file is known to be complete; only this line allows
        // opening it.
        game.WaitForLog("screenshot saved: " + picture);

        ImageResult jpeg;
        using (var stream = File.OpenRead(picture))
        {
            jpeg = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }

        Assert.Equal((540, 960), (jpeg.Width, jpeg.Height));
        var difference = MeanDifference(ScreenGrab.Window(game.WindowId()), jpeg);
        // JPEG is lossy, so the pictures are compared by their average difference and not pixel by
        // pixel.
        Assert.True(difference < 6, $"the picture differs from the screen by {difference:0.0} per channel on average");
    }

    /// <summary>
    /// Columns run to the right and rows upwards. Cell (0, 0) is canvas (-100, -440), pixel (220,
    /// 700); cell (2, 2) is canvas (100, -240), pixel (320, 600).
    /// </summary>
    private static (int X, int Y) CellPixel(int column, int row) => (270 + (((column * 100) - 100) / 2), 480 - ((-340 + (row * 100) - 100) / 2));

    private static void ClickCell(DesktopProcess game, int column, int row)
    {
        var (x, y) = CellPixel(column, row);
        game.ClickAt(x, y);
    }

    /// <summary>
    /// Integer division drops the half pixel of odd values: y = 775 gives 480 - 387 = 93.
    /// </summary>
    private static void ClickCanvas(DesktopProcess game, int x, int y) => game.ClickAt(270 + (x / 2), 480 - (y / 2));

    /// <summary>Clicks the field in the row of number fields at canvas x, types, and ends the edit with Return.</summary>
    private static void TypeInto(DesktopProcess game, int x, string text)
    {
        // The click gives the field the focus, without which the typed text would go elsewhere.
        ClickCanvas(game, x, 775);
        DesktopProcess.Xdotool("type", "--delay", "60", text);
        game.PressKey("Return");
    }

    private static string LoggedPath(string log, string prefix)
    {
        // Takes the latest matching line. Last throws when there is none, so callers wait for the
        // prefix in the log first.
        var line = log.Split('\n').Last(l => l.Contains(prefix, StringComparison.Ordinal));
        return line[(line.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length)..].Trim();
    }

    /// <summary>
    /// Looks at a square around the centre; the default half of 20 covers 40 × 40 = 1600 pixels,
    /// the most a count can reach.
    /// </summary>
    private static int CountNear(ImageResult screen, (int X, int Y) centre, int r, int g, int b, int half = 20, int tolerance = 28) =>
        ScreenGrab.CountNear(screen, centre.X - half, centre.Y - half, 2 * half, 2 * half, r, g, b, tolerance);

    /// <summary>The mean difference per channel between two pictures of the same size, over every fourth pixel.</summary>
    private static double MeanDifference(ImageResult screen, ImageResult other)
    {
        Assert.Equal((screen.Width, screen.Height), (other.Width, other.Height));
        long sum = 0, samples = 0;
        for (var y = 0; y < screen.Height; y += 4)
        {
            for (var x = 0; x < screen.Width; x += 4)
            {
                // Both pictures hold three bytes per pixel, row after row from the top. A 540 ×
                // 960 picture gives 135 × 240 × 3 = 97200 samples.
                var i = ((y * screen.Width) + x) * 3;
                for (var c = 0; c < 3; c++)
                {
                    sum += Math.Abs(screen.Data[i + c] - other.Data[i + c]);
                    samples++;
                }
            }
        }

        return sum / (double)samples;
    }
}
