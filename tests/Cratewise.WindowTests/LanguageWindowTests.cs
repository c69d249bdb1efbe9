extern alias FontStash;

using Cratewise.Testing.Shared;
using FontStash::FontStashSharp;
using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>
/// The game in English in the real window, judged by the pixels the X server shows: each label checked spans
/// the width its English text takes in the game's font, not that of its Chinese text, and switching back to
/// Chinese in the settings redraws the open screen in Chinese at once.
/// </summary>
public sealed class LanguageWindowTests
{
    private static readonly Rgb White = new(0xFF, 0xFF, 0xFF);
    private static readonly Rgb Slate = new(0x3B, 0x52, 0x63);
    private static readonly Lazy<FontSystem> Font = new(() =>
    {
        var system = new FontSystem();
        system.AddFont(File.ReadAllBytes(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "Fonts", "CratewiseSans.otf")));
        return system;
    });

    [Fact]
    public void TheStartPlayAndWinScreensShowEnglishAndTheSettingsSwitchBackToChineseAtOnce()
    {
        using var game = DesktopProcess.Start("--lang", "en");
        game.WaitForLog("界面语言：en（命令行 --lang）");
        Label start = new("PanelStart", "StartBtn/Text", 88, 400, "开始游戏", "Play", White);
        WaitForStartPanel(game);
        WaitFor(game, "the start button in English", s => start.Shows(s, english: true));

        FromStartToLevelOne(game);
        Label best = new("PanelGame", "BestCount", 44, 320, "电脑: 7步", "Computer: 7", Slate);
        WaitFor(game, "the computer's count in English", s => best.Shows(s, english: true));

        foreach (var key in new[] { "Right", "Down", "Right", "Up", "Left", "Up", "Right" })
        {
            Press(game, key);
        }

        WaitFor(game, "the win panel", WinShown);
        game.WaitForLog("插屏广告铺满全屏");
        WaitFor(game, "the interstitial test ad over the win panel", AdShown);
        Click(game, AdCloseButton);
        Label solved = new("PanelWin", "WinInfo/Header/Text", 72, 420, "过关！", "Solved!", White);
        WaitFor(game, "the win panel in English once the ad has closed", s => WinShown(s) && !AdShown(s) && solved.Shows(s, english: true));

        Click(game, At("PanelWin", "WinInfo/RestartBtn"));
        WaitFor(game, "the board of level 1 again", s => !WinShown(s) && OnBoard(s));
        Click(game, MenuButton);
        Label settings = new("PanelMenu", "MenuBg/Header/Text", 72, 420, "设置", "Settings", White);
        WaitFor(game, "the settings in English", s => settings.Shows(s, english: true));

        Click(game, At("PanelMenu", "LanguageBg/ChineseBtn"));
        WaitFor(game, "the settings in Chinese at once", s => settings.Shows(s, english: false), 5);
        Click(game, At("PanelMenu", "MenuBg/CloseBtn"));
        WaitFor(game, "the computer's count in Chinese", s => best.Shows(s, english: false), 5);
        Assert.Contains("\"Language\": 0", File.ReadAllText(Path.Combine(game.DataDirectory, "preferences.json")), StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
    }

    /// <summary>A text of a panel: where its template puts it, its size, its two texts and its colour.</summary>
    private sealed record Label(string Template, string Path, float FontSize, float Width, string Chinese, string English, Rgb Colour)
    {
        // The window shows the canvas at half size.
        private float Pixels => FontSize / 2f;

        /// <summary>Whether the ink of the label spans the width of its text in the language asked about rather than the other.</summary>
        public bool Shows(Screen screen, bool english)
        {
            var ink = InkWidth(screen);
            var wanted = Expected(english ? English : Chinese);
            var other = Expected(english ? Chinese : English);
            return ink > 0 && Math.Abs(ink - wanted) < Math.Abs(ink - other) && Math.Abs(ink - wanted) <= Math.Max(6f, wanted * 0.12f);
        }

        private float Expected(string text) => Font.Value.GetFont(Pixels).MeasureString(text).X;

        // The columns between the leftmost and the rightmost that hold a pixel of the label's colour.
        private int InkWidth(Screen screen)
        {
            var (x, y) = At(Template, Path);
            var half = (int)(Width / 4f);
            var band = (int)(Pixels / 2f);
            int first = -1, last = -1;
            for (var column = x - half; column <= x + half; column++)
            {
                if (screen.Count((column, y), 1, band, Colour, 48) > 0)
                {
                    first = first < 0 ? column : first;
                    last = column;
                }
            }

            return first < 0 ? 0 : last - first;
        }
    }
}
