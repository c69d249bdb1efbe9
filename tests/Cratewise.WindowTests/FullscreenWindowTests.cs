/*
 * Starts the game on its Sample scene and checks window sizes and a handful of probe pixels in
 * fullscreen, back in the window and after a resize. Each test waits for a log line before it
 * touches the window, then polls screenshots until the picture settles. Letterboxed holds the
 * expected layout and returns the first mismatch as text; it serves both as the polling condition
 * and, through AssertLetterboxed, as the final verdict.
 */
using System.Globalization;
using StbImageSharp;

namespace Cratewise.WindowTests;

/// <summary>
/// Fullscreen as the player sees it, judged from the X server's pixels: with no window manager (the game covers
/// the display itself) and with one (which honours the fullscreen request), by key and from the command line.
/// </summary>
public sealed class FullscreenWindowTests
{
    private const int CanvasR = 0x1E, CanvasG = 0x2A, CanvasB = 0x38;
    /// <summary>
    /// Only 16, 23 and 30 steps darker than the canvas, so a looser colour match could take one for
    /// the other.
    /// </summary>
    private const int BarR = 0x0E, BarG = 0x13, BarB = 0x1A;
    private const int ButtonR = 0xE8, ButtonG = 0xA3, ButtonB = 0x3D;

    [Theory]
    [InlineData(false, "F11")]
    [InlineData(true, "F11")]
    [InlineData(false, "alt+Return")]
    [InlineData(false, "--fullscreen")]
    [InlineData(true, "--fullscreen")]
    public void FullscreenFillsTheDisplayAndTogglesBackToTheWindow(bool windowManager, string how)
    {
        // Null without a window manager, which using accepts. Declared before the game, so it is
        // disposed after it.
        using var manager = windowManager ? WindowManager.Start() : null;
        var fromStart = how == "--fullscreen";
        using var game = fromStart ? DesktopProcess.Start(DesktopProcess.WithTestScenes("--scene", "Sample", "--fullscreen")) : DesktopProcess.Start(DesktopProcess.WithTestScenes("--scene", "Sample"));
        game.WaitForLog("sample: started");
        // The command-line switch is no key, so those cases leave fullscreen with F11; the others
        // toggle back with the key that entered it.
        var key = fromStart ? "F11" : how;
        if (!fromStart)
        {
            var (_, _, w, h) = game.WindowGeometry();
            Assert.Equal((540, 960), (w, h));
            game.PressKey(key);
        }

        game.WaitForLog("fullscreen on");

        // The pointer rests in a corner, so the button in the middle shows no hover tint.
        DesktopProcess.Xdotool("mousemove", "1", "1");
        var (displayWidth, displayHeight) = DisplaySize();
        var (_, _, width, height) = game.WindowGeometry();
        Assert.Equal((displayWidth, displayHeight), (width, height));
        AssertLetterboxed(ScreenGrab.Until(ScreenGrab.Root, s => Letterboxed(s) is null), "fullscreen" + (windowManager ? "-wm" : ""));

        game.PressKey(key);
        game.WaitForLog("fullscreen off");
        (_, _, width, height) = game.WindowGeometry();
        // Holds for a game started in fullscreen too: leaving it must give the 540x960 window.
        Assert.Equal((540, 960), (width, height));
        game.MovePointer(5, 5);
        // The window is half the canvas's 1080x1920, so the button's 100 units below the middle
        // become 50 pixels.
        var window = game.ScreenOfWindow(s => ScreenGrab.IsNear(s, 270, 480 + 50, ButtonR, ButtonG, ButtonB));
        Assert.True(ScreenGrab.IsNear(window, 20, 20, CanvasR, CanvasG, CanvasB) && ScreenGrab.IsNear(window, 519, 939, CanvasR, CanvasG, CanvasB), "the canvas fills the window again" + ScreenGrab.Keep(window, "windowed-again"));
        Assert.True(ScreenGrab.IsNear(window, 270, 480 + 50, ButtonR, ButtonG, ButtonB), "the button is back in the middle" + ScreenGrab.Keep(window, "windowed-again"));
    }

    [Fact]
    public void AResizedWindowDrawsTheCanvasAtItsNewSize()
    {
        using var game = DesktopProcess.Start(DesktopProcess.WithTestScenes("--scene", "Sample"));
        game.WaitForLog("sample: started");
        DesktopProcess.Xdotool("windowsize", "--sync", game.WindowId(), "880", "600");
        game.MovePointer(5, 5);
        // The size must be tested as well: a 540x960 picture from before the resize has no bars to
        // check and could pass Letterboxed by itself.
        var shot = game.ScreenOfWindow(s => s.Width == 880 && s.Height == 600 && Letterboxed(s) is null);
        Assert.Equal((880, 600), (shot.Width, shot.Height));
        AssertLetterboxed(shot, "resized");
    }

    private static void AssertLetterboxed(ImageResult screen, string name)
    {
        var problem = Letterboxed(screen);
        // The message is built before the assertion runs, so Keep is called on a passing screen
        // too.
        Assert.True(problem is null, problem + ScreenGrab.Keep(screen, name));
    }

    /// <summary>What is wrong with a full screen showing the 9:16 canvas centred between two bars, or null.</summary>
    private static string? Letterboxed(ImageResult s)
    {
        var (w, h) = (s.Width, s.Height);
        // For 880x600 the height decides: 600 / 1920 = 0.3125, the canvas is 337.5 wide and its
        // left edge falls at 271.
        var scale = Math.Min(w / 1080.0, h / 1920.0);
        var canvasLeft = (int)((w - (1080 * scale)) / 2);
        (int X, int Y, int R, int G, int B, string What)[] expected =
        [
            (w / 2, 10, CanvasR, CanvasG, CanvasB, "the canvas's top"),
            (w / 2, h - 10, CanvasR, CanvasG, CanvasB, "the canvas's bottom"),
            (canvasLeft + 10, h / 2, CanvasR, CanvasG, CanvasB, "the canvas's left edge"),
            (w - canvasLeft - 10, h / 2, CanvasR, CanvasG, CanvasB, "the canvas's right edge"),
            (w / 2, (h / 2) + (int)(100 * scale), ButtonR, ButtonG, ButtonB, "the button in the middle"),
            (10, 10, BarR, BarG, BarB, "the left bar"),
            (w - 10, h - 10, BarR, BarG, BarB, "the right bar"),
        ];
        // Bars are probed only when wider than 20 pixels, since the probes sit 10 pixels in. The
        // filter reads the label, so a bar's text must keep the word "bar" and no other label may
        // contain it.
        foreach (var (x, y, r, g, b, what) in expected.Where(e => canvasLeft > 20 || !e.What.Contains("bar", StringComparison.Ordinal)))
        {
            if (!ScreenGrab.IsNear(s, x, y, r, g, b))
            {
                return string.Create(CultureInfo.InvariantCulture, $"{what}: pixel ({x}, {y}) of the {w}x{h} screen is {ScreenGrab.Hex(s, x, y)}, expected about #{r:X2}{g:X2}{b:X2}");
            }
        }

        return null;
    }

    private static (int Width, int Height) DisplaySize()
    {
        var display = DesktopProcess.Xdotool("getdisplaygeometry").Trim().Split(' ');
        return (int.Parse(display[0], CultureInfo.InvariantCulture), int.Parse(display[1], CultureInfo.InvariantCulture));
    }
}
