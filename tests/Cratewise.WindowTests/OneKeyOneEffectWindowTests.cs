using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>
/// A key does one thing in the real window: a key held past the X server's auto-repeat delay moves once, Esc that
/// closes the ad after a win leaves the win panel up, and the win panel's unearned stars stand out on the medal.
/// </summary>
public sealed class OneKeyOneEffectWindowTests
{
    private static readonly Rgb Wood = new(0xDA, 0x8E, 0x3E);

    // Level 1 is 9 × 5 cells of 80 canvas units, centred on the board area.
    private static (int X, int Y) Cell(int x, int y)
    {
        var (ax, ay) = TemplatePosition("PanelGame", "GameArea");
        return Canvas(ax + (80 * x) - (40 * 9) + 40, ay + (80 * y) - (40 * 5) + 40);
    }

    private static bool CrateAt(Screen s, int x, int y) => s.Count(Cell(x, y), 12, 12, Wood, 40) > 120;

    private static bool FigureAt(Screen s, int x, int y) => s.Count(Cell(x, y), 18, 18, Coral, 40) > 60;

    [Fact]
    public void AHeldKeyMovesOnceEscOnTheAdAfterAWinKeepsTheWinPanelAndUnearnedStarsStandOut()
    {
        using var game = DesktopProcess.Start();
        game.WaitForLog("window 540x960");
        WaitForStartPanel(game);
        FromStartToLevelOne(game);
        WaitFor(game, "the crate at its start", s => CrateAt(s, 5, 2));

        // The X server repeats a held key after its delay (660 ms by default) 25 times a second: 1.5 s held is
        // a press and a score of repeats. Along the row below the start, with three free cells to the right, the
        // figure goes one cell.
        Press(game, "Down");
        WaitFor(game, "the figure below its start", s => FigureAt(s, 4, 1));
        game.Focus();
        DesktopProcess.Xdotool("keydown", "Right");
        Thread.Sleep(1500);
        DesktopProcess.Xdotool("keyup", "Right");
        Thread.Sleep(800);
        WaitFor(game, "the figure one cell on", s => FigureAt(s, 5, 1));
        var after = Screen.Grab(game);
        Assert.False(FigureAt(after, 6, 1) || FigureAt(after, 7, 1), "the held key moved the figure again" + after.Keep("held-key"));

        // Back round to push the crate, then the rest of the best solution: eleven moves, one star of three.
        foreach (var key in new[] { "Left", "Up", "Right", "Down", "Right", "Up", "Left", "Up", "Right" })
        {
            Press(game, key);
            Thread.Sleep(250);
        }

        WaitFor(game, "the interstitial after the win", AdShown, 30);
        Press(game, "Escape");
        WaitFor(game, "the ad closed", s => !AdShown(s));
        Thread.Sleep(1000);
        var win = Screen.Grab(game);
        Assert.True(WinShown(win), "Esc that closed the ad also left the win panel" + win.Keep("esc-after-ad"));

        // The first star is earned, the other two are not: each unearned star is at least 3:1 against the medal.
        var (bx, by) = At("PanelWin", "WinInfo/Badge");
        var medal = Average(win, (bx, by - 40), 6);
        foreach (var (star, sx, sy) in new[] { ("Star2", 0, 16), ("Star3", 54, 2) })
        {
            var unearned = Average(win, Canvas(TemplatePosition("PanelWin", "WinInfo/Badge").X + sx, TemplatePosition("PanelWin", "WinInfo/Badge").Y + sy), 3);
            var ratio = Contrast(medal, unearned);
            Assert.True(ratio >= 3, $"{star} is {ratio:0.00}:1 against the medal ({unearned} on {medal})" + win.Keep("stars"));
        }

        var earned = Average(win, Canvas(TemplatePosition("PanelWin", "WinInfo/Badge").X - 54, TemplatePosition("PanelWin", "WinInfo/Badge").Y + 2), 3);
        Assert.True(Contrast(medal, earned) < 3, $"the earned star {earned} looks unearned on {medal}");

        // The next Esc is the win panel's: back to the selection.
        Press(game, "Escape");
        WaitFor(game, "the level selection", s => IsCurrent(s, 2));
    }

    private static Rgb Average(Screen s, (int X, int Y) at, int half)
    {
        long r = 0, g = 0, b = 0, n = 0;
        var data = s.Image.Data;
        for (var y = at.Y - half; y <= at.Y + half; y++)
        {
            for (var x = at.X - half; x <= at.X + half; x++)
            {
                var i = ((y * s.Width) + x) * 3;
                r += data[i];
                g += data[i + 1];
                b += data[i + 2];
                n++;
            }
        }

        return new Rgb((int)(r / n), (int)(g / n), (int)(b / n));
    }

    // The contrast ratio of two colours by their relative luminance, as accessibility guidelines define it.
    private static double Contrast(Rgb a, Rgb b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Rgb c)
    {
        static double Channel(int v)
        {
            var s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        return (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
    }
}
