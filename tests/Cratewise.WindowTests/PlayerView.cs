using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Cratewise.Testing.Shared;

namespace Cratewise.WindowTests;

/// <summary>
/// What a player sees and does in the real window: where the panels' widgets are (from their templates), what
/// each screen looks like in the pixels the X server holds, clicks and keys as a hand gives them, and the
/// progress file.
/// </summary>
internal static class PlayerView
{
    internal static readonly Rgb Coral = new(0xF0, 0x60, 0x4D);
    internal static readonly Rgb Stone = new(0x8A, 0x9A, 0xA6);
    internal static readonly Rgb Teal = new(0x26, 0xB0, 0x9A);
    internal static readonly Rgb Gold = new(0xFF, 0xC8, 0x3A);
    internal static readonly Rgb Cream = new(0xF7, 0xEF, 0xE0);

    // The bar fills from its left end over seven seconds; clicks and keys on the way change nothing, and the
    // start panel follows with nothing stored yet.
    internal static void SitThroughTheLoadingScreen(DesktopProcess game)
    {
        var widths = new List<int>();
        var poked = false;
        var until = DateTime.UtcNow.AddSeconds(40);
        while (DateTime.UtcNow < until)
        {
            var shot = Screen.Grab(game);
            if (shot.Count(StartButton, 120, 40, Teal) > 8000)
            {
                break;
            }

            var width = LoadingBarWidth(shot);
            if (width > 0)
            {
                widths.Add(width);
            }

            if (!poked && width is > 0 and < LoadingBarFull / 2)
            {
                poked = true;
                Click(game, StartButton);
                Click(game, Canvas(0, 0));
                foreach (var key in new[] { "Return", "space", "Escape", "d", "Down" })
                {
                    Press(game, key);
                }
            }

            Thread.Sleep(100);
        }

        Assert.True(poked, $"the loading bar was never seen in its first half (widths seen: {string.Join(", ", widths)})");
        Assert.True(widths.Count >= 3 && widths[^1] > LoadingBarFull * 0.8 && widths.Zip(widths.Skip(1)).All(p => p.Second >= p.First - 2),
            $"the loading bar did not fill steadily (widths seen: {string.Join(", ", widths)})");
        game.WaitForLog("广告当前状态:AdEnter");
        Assert.Contains("1类型：Google", game.ReadLog(), StringComparison.Ordinal);
    }

    // The loading bar's track, in window pixels: 412 wide, its middle 260 above the bottom edge.
    internal const int LoadingBarFull = 412;

    internal static int LoadingBarWidth(Screen s) =>
        Enumerable.Range(0, LoadingBarFull / 4).Count(i => s.Count((270 - (LoadingBarFull / 2) + (i * 4), 960 - 260), 1, 6, Gold, 70) > 2) * 4;

    // The simulated network's full-screen test ad: a card with the coral "测试广告 · Test ad" ribbon along its top
    // and a wide close button low on the card (at 0, -500 on the canvas).
    internal static (int X, int Y) AdRibbon => Canvas(0, 700);

    internal static (int X, int Y) AdCloseButton => Canvas(0, -500);

    internal static bool AdShown(Screen s) => s.Count(AdRibbon, 120, 10, Coral) > 1500 && s.Count(AdCloseButton, 100, 20, Teal) > 2500;

    // The canvas (1080×1920, origin in the middle, y up) is shown at half size in the 540×960 window.
    internal static (int X, int Y) Canvas(float x, float y) => ((int)(270 + (x / 2)), (int)(480 - (y / 2)));

    // Where a widget is, from the panel's template: the panels' widgets are centred rectangles, so a point
    // is the sum of the positions along its path.
    internal static (int X, int Y) At(string template, string path)
    {
        var (x, y) = TemplatePosition(template, path);
        return Canvas(x, y);
    }

    internal static (float X, float Y) TemplatePosition(string template, string path)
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

    internal static JsonNode Template(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "UI", name + ".json")))!;

    // Level buttons fill the list's grid row by row from its top edge, below its top padding.
    internal static (int X, int Y) LevelButton(int level)
    {
        var group = Template("PanelLevel")["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == "LevelGroup")!;
        var (gx, gy) = TemplatePosition("PanelLevel", "LevelGroup");
        var height = group["rect"]!["size"]![1]!.GetValue<float>();
        var levels = group["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == "Levels")!;
        var grid = levels["components"]!.AsArray().First(c => c!["type"]!.GetValue<string>() == "GridLayoutGroup")!;
        float Get(string key, int i) => grid[key]![i]!.GetValue<float>();
        var columns = grid["constraintCount"]!.GetValue<int>();
        var (cell, gap, gapY) = (Get("cellSize", 0), Get("spacing", 0), Get("spacing", 1));
        var width = (columns * cell) + ((columns - 1) * gap);
        var column = (level - 1) % columns;
        var row = (level - 1) / columns;
        return Canvas(
            gx - (width / 2) + (cell / 2) + (column * (cell + gap)),
            gy + (height / 2) - grid["paddingTop"]!.GetValue<float>() - (Get("cellSize", 1) / 2) - (row * (Get("cellSize", 1) + gapY)));
    }

    internal static (int X, int Y) StartButton => At("PanelStart", "StartBtn");

    internal static (int X, int Y) Rank => At("PanelPreview", "Rank");

    internal static (int X, int Y) PreviewStart => At("PanelPreview", "Buttons/StartBtn");

    internal static (int X, int Y) MenuButton => At("PanelGame", "MenuBtn");

    internal static (int X, int Y) Board => At("PanelGame", "GameArea");

    internal static (int X, int Y) LevelMark(int level) => (LevelButton(level).X + 26, LevelButton(level).Y + 26);

    internal static (int X, int Y) MusicSwitch => At("PanelMenu", "MenuBg/BgMusicSwitch");

    internal static (int X, int Y) Up => At("PanelGame", "Controls/Up");

    internal static (int X, int Y) Left => At("PanelGame", "Controls/Left");

    internal static (int X, int Y) Right => At("PanelGame", "Controls/Right");

    // The play panel's board area holds the figure and no cream panel lies over it.
    internal static bool OnBoard(Screen s) => s.Count(Board, 200, 240, Coral) > 80 && s.Count(Board, 200, 240, Cream) < 100;

    internal static bool WinShown(Screen s) => s.Count(At("PanelWin", "WinInfo"), 200, 220, Cream) > 60_000;

    internal static bool IsCurrent(Screen s, int level) => s.Count(LevelButton(level), 30, 30, Coral) > 1200;

    internal static bool IsLocked(Screen s, int level) => s.Count(LevelButton(level), 30, 30, Stone) > 1200;

    internal static bool IsPassed(Screen s, int level) => s.Count(LevelButton(level), 30, 30, Teal) > 1000 && s.Count(LevelMark(level), 12, 12, Gold) > 150;

    internal static string Progress(string data) => Path.Combine(data, "PlayerInfo.json");

    internal static JsonArray StoredLevels(string data) =>
        JsonNode.Parse(File.ReadAllText(Progress(data)).TrimStart('\uFEFF'))!["levelDatas"]!.AsArray();

    internal static int[] StoredTypes(string data) => [.. StoredLevels(data).Select(e => e!["levelType"]!.GetValue<int>())];

    internal static (int Type, int History)[] StoredEntries(string data) =>
        [.. StoredLevels(data).Select(e => (e!["levelType"]!.GetValue<int>(), e["historyCount"]!.GetValue<int>()))];

    internal static void Click(DesktopProcess game, (int X, int Y) at)
    {
        game.ClickAt(at.X, at.Y);

        // Off the buttons again once the game has seen the release, so no hover tint stays on what the next
        // check looks at.
        Thread.Sleep(200);
        game.MovePointer(2, 2);
    }

    // Held for a while, so a slow frame cannot miss a key that went down and up between two polls.
    internal static void Press(DesktopProcess game, string key)
    {
        game.Focus();
        DesktopProcess.Xdotool("keydown", key);
        Thread.Sleep(150);
        DesktopProcess.Xdotool("keyup", key);
        Thread.Sleep(150);
    }

    internal static void WaitFor(DesktopProcess game, string what, Func<Screen, bool> shows, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        Screen shot;
        do
        {
            shot = Screen.Grab(game);
            if (shows(shot))
            {
                return;
            }

            Thread.Sleep(200);
        }
        while (DateTime.UtcNow < until);

        var kept = Path.Combine(Path.GetTempPath(), "cratewise-walk-failed.ppm");
        shot.Save(kept);
        Assert.Fail($"{what} did not show within {seconds} s (the last picture is in {kept}). Log:\n{game.ReadLog()}");
    }

    internal static void WaitUntil(Func<bool> condition, string what, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            Thread.Sleep(200);
        }
    }

    internal readonly record struct Rgb(int R, int G, int B);

    /// <summary>The game window's pixels as the X server holds them, read with xwd from the root window.</summary>
    internal sealed class Screen
    {
        private readonly byte[] rgb;

        private Screen(int width, int height, byte[] rgb)
        {
            Width = width;
            Height = height;
            this.rgb = rgb;
        }

        public int Width { get; }

        public int Height { get; }

        public static Screen Grab(DesktopProcess game)
        {
            var (left, top, width, height) = game.WindowGeometry();
            var root = ReadXwd(RunXwd());
            var pixels = new byte[width * height * 3];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var (r, g, b) = root.Pixel(left + x, top + y);
                    var i = ((y * width) + x) * 3;
                    (pixels[i], pixels[i + 1], pixels[i + 2]) = (r, g, b);
                }
            }

            return new Screen(width, height, pixels);
        }

        /// <summary>Pixels within a box of half-sizes (<paramref name="halfX"/>, <paramref name="halfY"/>) around a point that are near a colour.</summary>
        public int Count((int X, int Y) centre, int halfX, int halfY, Rgb colour, int tolerance = 30)
        {
            var count = 0;
            for (var y = Math.Max(0, centre.Y - halfY); y < Math.Min(Height, centre.Y + halfY); y++)
            {
                for (var x = Math.Max(0, centre.X - halfX); x < Math.Min(Width, centre.X + halfX); x++)
                {
                    var i = ((y * Width) + x) * 3;
                    if (Math.Abs(rgb[i] - colour.R) <= tolerance && Math.Abs(rgb[i + 1] - colour.G) <= tolerance && Math.Abs(rgb[i + 2] - colour.B) <= tolerance)
                    {
                        count++;
                    }
                }
            }

            return count;
        }

        public void Save(string path)
        {
            using var file = File.Create(path);
            file.Write(System.Text.Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"P6\n{Width} {Height}\n255\n")));
            file.Write(rgb);
        }

        private static byte[] RunXwd()
        {
            var info = new ProcessStartInfo("xwd") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-root");
            info.ArgumentList.Add("-silent");
            using var p = Process.Start(info) ?? throw new InvalidOperationException("xwd did not start");
            using var output = new MemoryStream();
            p.StandardOutput.BaseStream.CopyTo(output);
            p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(30_000) && p.ExitCode == 0, "xwd could not read the root window");
            return output.ToArray();
        }

        // An X window dump: a header of big-endian 32-bit fields, the window name, the colour map, then
        // ZPixmap rows of bytes_per_line, each pixel bits_per_pixel wide in the dump's byte order.
        private static XwdImage ReadXwd(byte[] dump)
        {
            uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(dump.AsSpan(index * 4));
            var headerSize = (int)Field(0);
            Assert.Equal(2u, Field(2));
            var bitsPerPixel = (int)Field(11);
            Assert.True(bitsPerPixel is 24 or 32, "only true-colour dumps are read");
            var colours = (int)Field(19);
            return new XwdImage(
                dump,
                headerSize + (colours * 12),
                (int)Field(4),
                (int)Field(5),
                (int)Field(12),
                bitsPerPixel / 8,
                Field(7) == 0,
                Field(14),
                Field(15),
                Field(16));
        }
    }

    internal sealed record XwdImage(byte[] Dump, int Offset, int Width, int Height, int BytesPerLine, int BytesPerPixel, bool LeastSignificantFirst, uint RedMask, uint GreenMask, uint BlueMask)
    {
        public (byte R, byte G, byte B) Pixel(int x, int y)
        {
            if (x < 0 || y < 0 || x >= Width || y >= Height)
            {
                return (0, 0, 0);
            }

            var at = Offset + (y * BytesPerLine) + (x * BytesPerPixel);
            uint value = 0;
            for (var k = 0; k < BytesPerPixel; k++)
            {
                var b = Dump[at + k];
                value = LeastSignificantFirst ? value | ((uint)b << (8 * k)) : (value << 8) | b;
            }

            return (Channel(value, RedMask), Channel(value, GreenMask), Channel(value, BlueMask));
        }

        private static byte Channel(uint value, uint mask)
        {
            var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
            var bits = System.Numerics.BitOperations.PopCount(mask);
            var raw = (value & mask) >> shift;
            return (byte)(bits >= 8 ? raw >> (bits - 8) : raw << (8 - bits));
        }
    }
}
