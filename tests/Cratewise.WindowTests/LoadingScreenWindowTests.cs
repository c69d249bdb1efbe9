/*
 * Runs the real game through its loading screen and judges it from screenshots of the root window
 * and from its log. A single test follows one process, so the steps depend on their order: two
 * grabs a second apart show the bar growing, a third shows the banner after the enter state is
 * logged, and a fourth shows it closed. Positions are offsets from the window's place on the
 * screen, and colours are counted within a tolerance.
 */
using StbImageSharp;

namespace Cratewise.WindowTests;

public sealed class LoadingScreenWindowTests
{
    private static readonly (int R, int G, int B) Gold = (0xFF, 0xC8, 0x3A);
    private static readonly (int R, int G, int B) Cream = (0xF7, 0xEF, 0xE0);
    private static readonly (int R, int G, int B) Bars = (14, 19, 26);

    [Fact]
    public void TheGameStartsAtTheLoadingScreenFillsItAndReachesEnterWithATestBanner()
    {
        using var game = DesktopProcess.StartWithTheRealLoadingScreen();
        game.WaitForLog("1类型：Google");
        var (x, y, width, height) = game.WindowGeometry();
        Assert.Equal((540, 960), (width, height));

        // The bar spans 420 window pixels, 260 above the bottom edge; after a few seconds its left part is gold.
        Thread.Sleep(3000);
        var loading = ScreenGrab.Root();
        // Top of a 20-row band centred on the bar: 960 - 270 = 690 rows below the window's top.
        var barY = y + height - 260 - 10;
        Assert.True(CountNear(loading, x + 70, barY, 60, 20, Gold, 60) > 600, "the left end of the bar is filled");
        Assert.True(CountNear(loading, x + 440, barY, 30, 20, Gold, 60) < 30, "the right end of the bar is not filled yet");
        Assert.True(CountNear(loading, x, y + height - 84, width, 84, Cream) < 500, "no banner on the loading screen");

        // As the bar fills, only it is drawn again: the rest of the screen stays whole and unchanged around it.
        Thread.Sleep(1000);
        var later = ScreenGrab.Root();
        // Over 20 rows, 200 more gold pixels mean the fill grew by about ten columns.
        Assert.True(CountNear(later, x + 60, barY, 400, 20, Gold, 60) > CountNear(loading, x + 60, barY, 400, 20, Gold, 60) + 200, "the bar went on filling");
        // The cut ends 320 rows above the bottom, 50 above the sampled band, so the moving bar
        // cannot disturb the exact byte comparison.
        var above = ScreenGrab.Cut(later, x, y, width, height - 320);
        Assert.Equal(ScreenGrab.Cut(loading, x, y, width, height - 320).Data, above.Data);
        Assert.True(CountNear(above, 0, 0, above.Width, above.Height, Bars, 4) < 1000, "the background, title and crate are drawn above the bar");

        game.WaitForLog("广告当前状态:AdEnter", 30);
        Thread.Sleep(800);
        var enter = ScreenGrab.Root();
        // The area holds 250 × 65 = 16250 pixels, so about half must be cream.
        Assert.True(CountNear(enter, x + 90, y + height - 75, 250, 65, Cream) > 8000, "a test banner lies along the bottom");
        Assert.True(CountNear(enter, x + 70, barY, 60, 20, Gold, 60) < 60, "the loading bar is gone");
        Assert.Contains("Banner加载完成", game.ReadLog(), StringComparison.Ordinal);

        // The banner's close button sits at its right end.
        game.ClickAt(width - 35, height - 42);
        game.WaitForLog("Banner被关闭");
        Thread.Sleep(800);
        var closed = ScreenGrab.Root();
        Assert.True(CountNear(closed, x + 90, y + height - 75, 250, 65, Cream) < 500, "the closed banner left the screen");
    }

    private static int CountNear(ImageResult screen, int x, int y, int width, int height, (int R, int G, int B) colour, int tolerance = 36) =>
        ScreenGrab.CountNear(screen, x, y, width, height, colour.R, colour.G, colour.B, tolerance);
}
