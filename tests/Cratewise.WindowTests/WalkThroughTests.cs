using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Cratewise.Testing.Shared;

namespace Cratewise.WindowTests;

/// <summary>
/// A player's first session in the real window, from an empty data folder: every screen is judged by the
/// pixels the X server shows, the progress by PlayerInfo.json, the music by what reaches the sound device.
/// </summary>
public sealed class WalkThroughTests
{
    private static readonly Rgb Coral = new(0xF0, 0x60, 0x4D);
    private static readonly Rgb Stone = new(0x8A, 0x9A, 0xA6);
    private static readonly Rgb Teal = new(0x26, 0xB0, 0x9A);
    private static readonly Rgb Gold = new(0xFF, 0xC8, 0x3A);
    private static readonly Rgb Cream = new(0xF7, 0xEF, 0xE0);

    [Fact]
    public void FromTheStartPanelThroughAWinToTheNextLevelWithMusicOffAcrossARestart()
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-walk-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);
        var firstWave = Path.Combine(data, "first.wav");
        var secondWave = Path.Combine(data, "second.wav");
        try
        {
            using (var game = DesktopProcess.StartIn(data, SoundInto(firstWave), "--scene", "Enter"))
            {
                game.WaitForLog("window 540x960");

                // Start panel: the title art and the start button; nothing is stored before the selection opens.
                WaitFor(game, "the start panel", s => s.Count(At("PanelStart", "Title"), 180, 80, Gold) > 600 && s.Count(StartButton, 120, 40, Teal) > 8000);
                Assert.False(File.Exists(Progress(data)));
                WaitUntil(() => NonZeroSamples(firstWave) > 2000, "the music plays from the start");

                Click(game, StartButton);
                WaitFor(game, "the level selection with level 1 current and level 2 locked", s => IsCurrent(s, 1) && IsLocked(s, 2) && IsLocked(s, 5) && IsLocked(s, 6));
                Assert.Equal([2, .. Enumerable.Repeat(4, 59)], StoredTypes(data));

                // Preview of level 1, with its rank on the gold badge.
                Click(game, LevelButton(1));
                WaitFor(game, "the preview of level 1 with its rank badge", s => s.Count(Rank, 36, 36, Gold) > 600);

                Click(game, PreviewStart);
                WaitFor(game, "the board of level 1", s => OnBoard(s));

                // Three moves by keys, the other four by clicking the on-screen arrows: the move-optimal solution.
                foreach (var key in new[] { "Right", "Down", "Right" })
                {
                    Press(game, key);
                }

                foreach (var arrow in new[] { Up, Left, Up, Right })
                {
                    Click(game, arrow);
                    Thread.Sleep(250);
                }

                WaitFor(game, "the win panel", s => WinShown(s));
                Assert.Equal(2, StoredTypes(data)[0]);

                // The next level: the win panel saves as it closes.
                Click(game, At("PanelWin", "WinInfo/NextRoundBtn"));
                WaitFor(game, "the board of level 2", s => !WinShown(s) && OnBoard(s));
                Assert.Equal([(1, 7), (2, 0), (4, 0)], StoredEntries(data).Take(3));

                // Settings menu: switch the music off; it stops at once.
                Click(game, MenuButton);
                WaitFor(game, "the settings menu with music on", s => s.Count(MusicSwitch, 40, 20, Teal) > 150);
                Click(game, MusicSwitch);
                WaitFor(game, "the music switch off", s => s.Count(MusicSwitch, 40, 20, Teal) < 30 && s.Count(MusicSwitch, 40, 20, Stone) > 150);
                Thread.Sleep(800);
                var afterStop = NonZeroSamples(firstWave);
                Thread.Sleep(1500);
                Assert.True(NonZeroSamples(firstWave) - afterStop < 50, "the music went on after it was switched off");
                Assert.Contains("\"BGM\": 0", File.ReadAllText(Path.Combine(data, "preferences.json")), StringComparison.Ordinal);
                Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
            }

            using (var game = DesktopProcess.StartIn(data, SoundInto(secondWave), "--scene", "Enter"))
            {
                game.WaitForLog("window 540x960");
                WaitFor(game, "the start panel again", s => s.Count(StartButton, 120, 40, Teal) > 8000);
                Thread.Sleep(1500);
                Assert.True(NonZeroSamples(secondWave) == 0, "the music played although it was switched off before the restart");

                Click(game, StartButton);
                WaitFor(game, "the selection with level 1 passed and level 2 current", s => IsPassed(s, 1) && IsCurrent(s, 2) && IsLocked(s, 3));

                Click(game, LevelButton(2));
                WaitFor(game, "the preview of level 2", s => s.Count(Rank, 36, 36, Gold) > 600);
                Click(game, PreviewStart);
                WaitFor(game, "the board of level 2", s => OnBoard(s));
                Click(game, MenuButton);
                WaitFor(game, "the settings menu with music still off", s => s.Count(MusicSwitch, 40, 20, Stone) > 150 && s.Count(MusicSwitch, 40, 20, Teal) < 30);

                Click(game, At("PanelMenu", "MenuBg/ReturnBtn"));
                WaitFor(game, "the selection after leaving the level", s => IsPassed(s, 1) && IsCurrent(s, 2) && IsLocked(s, 3));
                Assert.Equal([(1, 7), (2, 0), (4, 0)], StoredEntries(data).Take(3));
                Assert.True(NonZeroSamples(secondWave) == 0, "something played with the music off and no move made");
                Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The canvas (1080×1920, origin in the middle, y up) is shown at half size in the 540×960 window.
    private static (int X, int Y) Canvas(float x, float y) => ((int)(270 + (x / 2)), (int)(480 - (y / 2)));

    // Where a widget is, from the panel's template: the panels' widgets are centred rectangles, so a point
    // is the sum of the positions along its path.
    private static (int X, int Y) At(string template, string path)
    {
        var (x, y) = TemplatePosition(template, path);
        return Canvas(x, y);
    }

    private static (float X, float Y) TemplatePosition(string template, string path)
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

    private static JsonNode Template(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "UI", name + ".json")))!;

    // Level buttons fill the list's grid row by row from its top edge, below its top padding.
    private static (int X, int Y) LevelButton(int level)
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

    private static (int X, int Y) StartButton => At("PanelStart", "StartBtn");

    private static (int X, int Y) Rank => At("PanelPreview", "Rank");

    private static (int X, int Y) PreviewStart => At("PanelPreview", "Buttons/StartBtn");

    private static (int X, int Y) MenuButton => At("PanelGame", "MenuBtn");

    private static (int X, int Y) Board => At("PanelGame", "GameArea");

    private static (int X, int Y) LevelMark(int level) => (LevelButton(level).X + 26, LevelButton(level).Y + 26);

    private static (int X, int Y) MusicSwitch => At("PanelMenu", "MenuBg/BgMusicSwitch");

    private static (int X, int Y) Up => At("PanelGame", "Controls/Up");

    private static (int X, int Y) Left => At("PanelGame", "Controls/Left");

    private static (int X, int Y) Right => At("PanelGame", "Controls/Right");

    // The play panel's board area holds the figure and no cream panel lies over it.
    private static bool OnBoard(Screen s) => s.Count(Board, 200, 240, Coral) > 80 && s.Count(Board, 200, 240, Cream) < 100;

    private static bool WinShown(Screen s) => s.Count(At("PanelWin", "WinInfo"), 200, 220, Cream) > 60_000;

    private static bool IsCurrent(Screen s, int level) => s.Count(LevelButton(level), 30, 30, Coral) > 1200;

    private static bool IsLocked(Screen s, int level) => s.Count(LevelButton(level), 30, 30, Stone) > 1200;

    private static bool IsPassed(Screen s, int level) => s.Count(LevelButton(level), 30, 30, Teal) > 1000 && s.Count(LevelMark(level), 12, 12, Gold) > 150;

    private static Dictionary<string, string> SoundInto(string wave)
    {
        var conf = Path.ChangeExtension(wave, ".conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={wave}\n");
        return new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" };
    }

    private static string Progress(string data) => Path.Combine(data, "PlayerInfo.json");

    private static JsonArray StoredLevels(string data) =>
        JsonNode.Parse(File.ReadAllText(Progress(data)).TrimStart('\uFEFF'))!["levelDatas"]!.AsArray();

    private static int[] StoredTypes(string data) => [.. StoredLevels(data).Select(e => e!["levelType"]!.GetValue<int>())];

    private static (int Type, int History)[] StoredEntries(string data) =>
        [.. StoredLevels(data).Select(e => (e!["levelType"]!.GetValue<int>(), e["historyCount"]!.GetValue<int>()))];

    private static void Click(DesktopProcess game, (int X, int Y) at)
    {
        game.ClickAt(at.X, at.Y);

        // Off the buttons again once the game has seen the release, so no hover tint stays on what the next
        // check looks at.
        Thread.Sleep(200);
        game.MovePointer(2, 2);
    }

    // Held for a while, so a slow frame cannot miss a key that went down and up between two polls.
    private static void Press(DesktopProcess game, string key)
    {
        game.Focus();
        DesktopProcess.Xdotool("keydown", key);
        Thread.Sleep(150);
        DesktopProcess.Xdotool("keyup", key);
        Thread.Sleep(150);
    }

    private static void WaitFor(DesktopProcess game, string what, Func<Screen, bool> shows, double seconds = 20)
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

    private static void WaitUntil(Func<bool> condition, string what, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            Thread.Sleep(200);
        }
    }

    private static int NonZeroSamples(string wave)
    {
        if (!File.Exists(wave))
        {
            return 0;
        }

        using var stream = new FileStream(wave, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var data = bytes.AsSpan().IndexOf("data"u8);
        return data < 0 ? 0 : bytes.Skip(data + 8).Count(b => b != 0);
    }

    private readonly record struct Rgb(int R, int G, int B);

    /// <summary>The game window's pixels as the X server holds them, read with xwd from the root window.</summary>
    private sealed class Screen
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

    private sealed record XwdImage(byte[] Dump, int Offset, int Width, int Height, int BytesPerLine, int BytesPerPixel, bool LeastSignificantFirst, uint RedMask, uint GreenMask, uint BlueMask)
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
