using System.Text.Json.Nodes;
using Cratewise.Testing.Shared;
using StbImageSharp;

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

    internal static (float X, float Y) TemplatePosition(string template, string path) => TemplateLayout.Position(template, path);

    internal static JsonNode Template(string name) => TemplateLayout.Template(name);

    internal static (int X, int Y) LevelButton(int level)
    {
        var (x, y) = TemplateLayout.LevelButton(level);
        return Canvas(x, y);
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

    /// <summary>The start panel once the loading screen has filled its bar.</summary>
    internal static void WaitForStartPanel(DesktopProcess game) =>
        WaitFor(game, "the start panel after the loading screen", s => s.Count(StartButton, 120, 40, Teal) > 8000, 40);

    /// <summary>From the start panel to level 1's board, as a player clicks: start, level 1, the preview's start.</summary>
    internal static void FromStartToLevelOne(DesktopProcess game)
    {
        Click(game, StartButton);
        WaitFor(game, "the level selection with level 1 current", s => IsCurrent(s, 1));
        Click(game, LevelButton(1));
        WaitFor(game, "the preview of level 1", s => s.Count(Rank, 36, 36, Gold) > 600);
        Click(game, PreviewStart);
        WaitFor(game, "the board of level 1", OnBoard);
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

        Assert.Fail($"{what} did not show within {seconds} s{shot.Keep("walk-failed")}. Log:\n{game.ReadLog()}");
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

    /// <summary>
    /// The game window's pixels as the X server holds them: the root window's picture cut to the window's
    /// rectangle, so whatever covers the window is what a player sees there too.
    /// </summary>
    internal sealed class Screen
    {
        private readonly ImageResult image;

        private Screen(ImageResult image) => this.image = image;

        public ImageResult Image => image;

        public int Width => image.Width;

        public int Height => image.Height;

        public static Screen Grab(DesktopProcess game)
        {
            var (left, top, width, height) = game.WindowGeometry();
            return new Screen(ScreenGrab.RootArea(left, top, width, height));
        }

        /// <summary>Pixels within a box of half-sizes (<paramref name="halfX"/>, <paramref name="halfY"/>) around a point that are near a colour.</summary>
        public int Count((int X, int Y) centre, int halfX, int halfY, Rgb colour, int tolerance = 30) =>
            ScreenGrab.CountNear(image, centre.X - halfX, centre.Y - halfY, 2 * halfX, 2 * halfY, colour.R, colour.G, colour.B, tolerance);

        /// <summary>Saves the picture for looking at a failure and returns a sentence naming it.</summary>
        public string Keep(string name) => ScreenGrab.Keep(image, name);
    }
}
