using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>The start screen's daily button in the real window: it opens the level of the day (UTC) and the board shows and plays.</summary>
public sealed class DailyLevelWindowTests
{
    // The board's floor (its two checker shades) and a crate's wood.
    private static readonly Rgb Floor = new(0x6F, 0x91, 0x96);
    private static readonly Rgb Crate = new(0xDD, 0x97, 0x4D);

    [Fact]
    public void TheDailyButtonOpensTodaysLevelAndItsBoardPlays()
    {
        using var game = DesktopProcess.Start();
        WaitForStartPanel(game);
        var days = new[] { DateTime.UtcNow, DateTime.UtcNow.AddMinutes(-5) }.Select(d => d.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        game.WaitForLog("每日一关已生成：");
        Assert.Contains(days, d => game.ReadLog().Contains("每日一关已生成：" + d, StringComparison.Ordinal));

        var button = At("PanelStart", "DailyBtn");
        WaitFor(game, "the daily button beside the collections button", s => s.Count(button, 180, 50, Teal) > 8000 && s.Count(At("PanelStart", "CollectionsBtn"), 180, 50, Teal) > 8000);
        Click(game, button);
        game.WaitForLog("关卡合集的关卡：daily 第 1 关");
        WaitFor(game, "today's board on the play screen", s => s.Count(At("PanelGame", "Header"), 140, 30, Coral) > 2000 && s.Count(Board, 240, 300, Floor) > 3000 && s.Count(Board, 240, 300, Crate) > 300);
        var before = Screen.Grab(game);

        // The figure walks or pushes: whichever way it can go, some key changes the board.
        foreach (var key in new[] { "Up", "Right", "Down", "Left" })
        {
            Press(game, key);
        }

        WaitFor(game, "the board after four keys", s => Changed(before, s, Board, 240, 300) > 500);
        Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
    }

    // Pixels of the box around a point whose colour differs clearly between two pictures of the window.
    private static int Changed(Screen a, Screen b, (int X, int Y) centre, int halfX, int halfY)
    {
        var (x0, y0) = (Math.Max(0, centre.X - halfX), Math.Max(0, centre.Y - halfY));
        var (x1, y1) = (Math.Min(a.Width, centre.X + halfX), Math.Min(a.Height, centre.Y + halfY));
        var comp = (int)a.Image.Comp;
        var changed = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * a.Width) + x) * comp;
                var d = Math.Abs(a.Image.Data[i] - b.Image.Data[i]) + Math.Abs(a.Image.Data[i + 1] - b.Image.Data[i + 1]) + Math.Abs(a.Image.Data[i + 2] - b.Image.Data[i + 2]);
                changed += d > 60 ? 1 : 0;
            }
        }

        return changed;
    }
}
