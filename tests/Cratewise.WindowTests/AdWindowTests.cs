/*
 * Drives the built game as a separate process and checks it from outside, by its log and by grabs
 * of its window. Each test starts its own process, waits for a log line or a pixel count that
 * proves a step has happened, and only then sends the next click or key. The tests match literal
 * log texts, so rewording one of those in the game breaks them. The first two tests pass "--ads
 * slow" to open a gap between asking for an ad and having it; the last two compare runs with and
 * without "--devtools".
 */
using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>
/// The test ads and the screenshot tool out of the player's way, judged from the pixels the X server shows: a
/// banner that arrives during a full-screen ad stays under it, an interstitial that is not ready leaves the win
/// panel free at once, and the screenshot tool sleeps in the player's scenes unless --devtools asks for it.
/// </summary>
public sealed class AdWindowTests
{
    /// <summary>
    /// Colour expected at the banner's place while the rewarded ad covers it.
    /// </summary>
    private static readonly Rgb Ink = new(0x1E, 0x2B, 0x37);

    // The test banner spans the bottom of the canvas, 169 units high; its "×" sits 70 units in from the right.
    private static (int X, int Y) BannerFace => Canvas(-200, -876);

    /// <summary>
    /// The canvas has its origin in the middle, so 70 units in from the right edge at 540 gives
    /// 470.
    /// </summary>
    private static (int X, int Y) BannerClose => Canvas(470, -876);

    /// <summary>
    /// The 100 and 20 reach to both sides of the point: a full 100 by 20 patch would hold only 2000
    /// pixels and could never pass 3000.
    /// </summary>
    private static bool BannerDrawn(Screen s) => s.Count(BannerFace, 100, 20, Cream) > 3000;

    /// <summary>
    /// Puts the banner's arrival inside the time the rewarded ad is up, then clicks the same spot
    /// twice: covered, the click must do nothing; uncovered, it must close the banner.
    /// </summary>
    [Fact]
    public void ABannerThatArrivesWhileTheRewardedAdIsShownStaysCoveredAndClosesOnlyOnceTheAdHasGone()
    {
        using var game = DesktopProcess.StartWithTheRealLoadingScreen("--ads", "slow");
        game.WaitForLog("window 540x960");
        WaitForStartPanel(game);
        // The rewarded ad has to be loaded before the preview is left, or there would be nothing
        // to cover the banner.
        game.WaitForLog("谷歌激励广告加载成功:r1", 20);

        // Closing the start panel hides its banner, so the level selection's banner is a new one, three to six
        // seconds away: it arrives while the rewarded ad is on screen.
        Click(game, StartButton);
        WaitFor(game, "the level selection", s => IsCurrent(s, 1), 5);
        Click(game, LevelButton(1));
        WaitFor(game, "the preview of level 1", s => s.Count(Rank, 36, 36, Gold) > 600, 5);
        // An earlier banner may have logged the same text, so only a rise above this count proves
        // that a new one came.
        var loadedBefore = Occurrences(game.ReadLog(), "Banner加载完成");
        Click(game, At("PanelPreview", "Buttons/EscapeBtn"));
        game.WaitForLog("谷歌激励广告铺满全屏");
        WaitUntil(() => Occurrences(game.ReadLog(), "Banner加载完成") > loadedBefore, "the new banner arrives while the rewarded ad is shown", 10);
        // Gives a banner wrongly placed on top time to be drawn before the grab.
        Thread.Sleep(500);

        var covered = Screen.Grab(game);
        Assert.True(AdShown(covered), "the rewarded ad is on screen" + covered.Keep("ad-cover-failed"));
        // Both halves are needed: no cream shows that the banner is hidden, and plenty of ink
        // shows that the ad itself, not some other screen, fills that spot.
        Assert.True(covered.Count(BannerFace, 100, 20, Cream) < 50 && covered.Count(BannerFace, 100, 20, Ink, 40) > 3000, "the banner is drawn over the rewarded ad" + covered.Keep("ad-cover-failed"));
        Click(game, BannerClose);
        Thread.Sleep(500);
        // The half second before this lets a wrongly accepted click reach the log; without it the
        // absence would prove nothing.
        Assert.DoesNotContain("Banner被关闭", game.ReadLog(), StringComparison.Ordinal);
        Assert.True(AdShown(Screen.Grab(game)), "a click on the covered banner's × reached something else");

        Click(game, AdCloseButton);
        game.WaitForLog("谷歌激励广告被关闭");
        WaitFor(game, "the banner drawn again once the ad has closed", s => !AdShown(s) && BannerDrawn(s), 5);
        Click(game, BannerClose);
        game.WaitForLog("Banner被关闭", 5);
        Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Wins level 1 twice in quick succession: the first win finds an interstitial ready, the
    /// second comes while the next is still loading.
    /// </summary>
    [Fact]
    public void AnInterstitialNotReadyAfterAQuickSecondWinLeavesTheWinPanelFreeAtOnce()
    {
        using var game = DesktopProcess.StartWithTheRealLoadingScreen("--ads", "slow");
        game.WaitForLog("window 540x960");
        WaitForStartPanel(game);
        // Makes sure the first win has an interstitial to show, since it is that ad's closing that
        // starts the slow load under test.
        game.WaitForLog("谷歌插屏广告初始化成功:i1");
        Click(game, StartButton);
        WaitFor(game, "the level selection", s => IsCurrent(s, 1), 5);
        Click(game, LevelButton(1));
        WaitFor(game, "the preview of level 1", s => s.Count(Rank, 36, 36, Gold) > 600, 5);
        Click(game, PreviewStart);
        WaitFor(game, "the board of level 1", OnBoard, 5);
        SolveLevelOne(game);
        WaitFor(game, "the win panel", WinShown, 5);
        game.WaitForLog("插屏广告铺满全屏", 15);
        WaitFor(game, "the interstitial over the win panel", AdShown, 5);

        // The close starts the next interstitial's load, three to six seconds away; the second win comes sooner.
        Click(game, AdCloseButton);
        game.WaitForLog("关闭插屏广告", 5);
        // Starting point for the three-second limit below, which equals the shortest load time; a
        // later win might meet a loaded ad and test nothing.
        var closed = DateTime.UtcNow;
        Click(game, At("PanelWin", "WinInfo/RestartBtn"));
        SolveLevelOne(game);
        game.WaitForLog("谷歌插屏广告加载失败，请重新尝试", 5);
        Assert.True(DateTime.UtcNow - closed < TimeSpan.FromSeconds(3), "the second win came too late to find the interstitial still loading");
        // Checks for the missing ad as well as the panel, because the panel alone would also be
        // found beneath a dimming layer.
        WaitFor(game, "the win panel, undimmed, at once", s => WinShown(s) && !AdShown(s), 2);

        Click(game, At("PanelWin", "WinInfo/NextRoundBtn"));
        WaitFor(game, "the board of level 2 after one click on 下一关", s => !WinShown(s) && OnBoard(s), 3);
        Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Control for the test after it: the same buttons, without the switch, must leave no trace in
    /// the bar, the log or the data folder.
    /// </summary>
    [Fact]
    public void WithoutDevToolsTheLoadingScreenIgnoresTheRightButtonAndTheMiddleOneSavesNothing()
    {
        using var game = DesktopProcess.StartWithTheRealLoadingScreen();
        game.WaitForLog("window 540x960");
        // Catching the bar below half leaves it room to grow by the 40 pixels asked for below.
        var before = WaitForBar(game, w => w is > 0 and < LoadingBarFull / 2);
        game.MovePointer(270, 480);
        Xbutton("3");
        Thread.Sleep(1500);
        Assert.True(LoadingBarWidth(Screen.Grab(game)) > before + 40, "the loading bar stood still after a right click");
        Xbutton("2");
        WaitFor(game, "the start panel after the loading screen", s => s.Count(StartButton, 120, 40, Teal) > 8000, 20);
        // Pressed a second time because the first press fell in the loading scene and this one
        // falls on the start panel.
        Xbutton("2");
        Thread.Sleep(800);

        Assert.False(Directory.Exists(Path.Combine(game.DataDirectory, "Screenshots")));
        Assert.DoesNotContain("游戏时间已暂停", game.ReadLog(), StringComparison.Ordinal);
        Assert.DoesNotContain("截图", game.ReadLog(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The right button acts as a toggle here, so the second press is needed for loading to finish
    /// and the start panel to appear.
    /// </summary>
    [Fact]
    public void WithDevToolsTheRightButtonFreezesTheLoadingBarAndTheMiddleOneFilesAPictureInTheDataFolder()
    {
        using var game = DesktopProcess.StartWithTheRealLoadingScreen("--devtools");
        game.WaitForLog("window 540x960");
        WaitForBar(game, w => w is > 0 and < LoadingBarFull / 2);
        game.MovePointer(270, 480);
        Xbutton("3");
        game.WaitForLog("游戏时间已暂停", 5);
        // Lets the last moving frame reach the screen before the width is taken as frozen.
        Thread.Sleep(300);
        var frozen = LoadingBarWidth(Screen.Grab(game));
        Thread.Sleep(1500);
        // Over the same 1.5 seconds a running bar must gain more than 40 pixels in the test above,
        // so a tolerance of 2 tells the two apart.
        Assert.InRange(LoadingBarWidth(Screen.Grab(game)), frozen - 2, frozen + 2);
        Xbutton("3");
        game.WaitForLog("游戏时间已继续", 5);
        WaitFor(game, "the start panel once time runs again", s => s.Count(StartButton, 120, 40, Teal) > 8000, 20);

        Xbutton("2");
        game.WaitForLog("截图：", 5);
        Assert.Contains("截图：" + Path.Combine(game.DataDirectory, "Screenshots", "960-540", "1.jpg"), game.ReadLog(), StringComparison.Ordinal);
        // The path is logged first and the finished save separately, so the test waits for both.
        game.WaitForLog("screenshot saved: " + Path.Combine(game.DataDirectory, "Screenshots", "960-540", "1.jpg"), 5);
    }

    /// <summary>The move-optimal solution of level 1, key by key.</summary>
    private static void SolveLevelOne(DesktopProcess game)
    {
        // The keys are sent without naming a window, so they go to whichever one has the focus.
        game.Focus();
        // Seven keys at 120 ms take about 0.84 seconds, which fits the three-second limit of the
        // interstitial test.
        DesktopProcess.Xdotool("key", "--delay", "120", "Right", "Down", "Right", "Up", "Left", "Up", "Right");
    }

    /// <summary>
    /// Clicks at the pointer's present position, with X button numbers: 2 is the middle one, 3 the
    /// right one. The button is held for 120 ms so that the press spans more than an instant
    /// between frames.
    /// </summary>
    private static void Xbutton(string button)
    {
        DesktopProcess.Xdotool("mousedown", button);
        Thread.Sleep(120);
        DesktopProcess.Xdotool("mouseup", button);
        Thread.Sleep(120);
    }

    /// <summary>
    /// Polls about every 100 ms for up to 30 seconds and returns the very width that met the
    /// condition, so that callers can compare later widths with it.
    /// </summary>
    private static int WaitForBar(DesktopProcess game, Func<int, bool> width)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            var seen = LoadingBarWidth(Screen.Grab(game));
            if (width(seen))
            {
                return seen;
            }

            Thread.Sleep(100);
        }

        Assert.Fail("the loading bar was not seen as expected. Log:\n" + game.ReadLog());
        // Never reached, as the failed assertion throws, but the compiler wants a value on this
        // path.
        return 0;
    }

    /// <summary>
    /// Splitting yields one piece more than there are matches: "aXbXc" split at "X" gives three
    /// pieces, so two occurrences. An empty log gives 0.
    /// </summary>
    private static int Occurrences(string text, string line) => text.Split(line).Length - 1;
}
