using StbImageSharp;
using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>
/// Frames are drawn again only where they changed: what the X server shows after moves, undos and hovered
/// buttons must be exactly what a frame drawn whole shows of the same board.
/// </summary>
public sealed class FrameDamageWindowTests
{
    [Fact]
    public void AfterMovesUndosAndHoversTheWindowHoldsNoPixelOfAnEarlierFrame()
    {
        using var game = DesktopProcess.Start();
        game.WaitForLog("window 540x960");
        game.WaitForLog("广告当前状态:AdEnter", 40);
        WaitForStartPanel(game);
        FromStartToLevelOne(game);

        // Moves and pushes by key and by the on-screen arrows, an undo, and the pointer over buttons and off them:
        // each frame changes a few small parts of the screen (the figure, a crate, the counter, a hover picture).
        foreach (var key in new[] { "Right", "Down", "BackSpace", "Down", "Right" })
        {
            Press(game, key);
        }

        Click(game, Up);
        Click(game, Left);
        game.MovePointer(Right.X, Right.Y);
        Thread.Sleep(300);
        var rest = Canvas(-400, 0);
        game.MovePointer(rest.X, rest.Y);
        Thread.Sleep(1500);
        var id = game.WindowId();
        var pieced = ScreenGrab.Window(id);

        // A size change draws the whole frame again; back at the first size it must look the same.
        DesktopProcess.Xdotool("windowsize", id, "500", "900");
        Thread.Sleep(1500);
        DesktopProcess.Xdotool("windowsize", id, "540", "960");
        var whole = ScreenGrab.Until(() => ScreenGrab.Window(id), s => s.Width == 540 && s.Height == 960 && Differing(pieced, s) == 0, 10);

        var differing = Differing(pieced, whole);
        Assert.True(differing == 0, $"{differing} pixels of the pieced frame differ from the whole one: {ScreenGrab.Keep(pieced, "damage-pieced")}, {ScreenGrab.Keep(whole, "damage-whole")}");
    }

    private static int Differing(ImageResult a, ImageResult b)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return a.Width * a.Height;
        }

        var count = 0;
        var channels = a.Data.Length / (a.Width * a.Height);
        for (var i = 0; i < a.Data.Length; i += channels)
        {
            for (var c = 0; c < Math.Min(3, channels); c++)
            {
                if (Math.Abs(a.Data[i + c] - b.Data[i + c]) > 8)
                {
                    count++;
                    break;
                }
            }
        }

        return count;
    }
}
