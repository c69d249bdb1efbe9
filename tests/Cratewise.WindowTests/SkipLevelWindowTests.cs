using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>
/// Skipping a level with the preview's rewarded test ad, in the real window: watched to the end it marks the
/// level escaped and opens the next one; closed early it grants nothing and leaves the preview open.
/// </summary>
public sealed class SkipLevelWindowTests
{
    private static readonly Rgb Violet = new(0x9A, 0x7E, 0xF0);

    [Fact]
    public void ARewardedAdWatchedToTheEndSkipsTheLevelAndOneClosedEarlyGrantsNothing()
    {
        using var game = DesktopProcess.Start();
        var data = game.DataDirectory;
        game.WaitForLog("window 540x960");
        WaitForStartPanel(game);
        game.WaitForLog("谷歌激励广告加载成功:r1");
        Click(game, StartButton);
        WaitFor(game, "the level selection with level 1 current", s => IsCurrent(s, 1) && IsLocked(s, 2));

        // Watched to the end: the countdown fills the bar, the button turns into a close button.
        Click(game, LevelButton(1));
        WaitFor(game, "the preview of level 1", s => s.Count(Rank, 36, 36, Gold) > 600);
        Click(game, PreviewEscape);
        game.WaitForLog("谷歌激励广告铺满全屏");
        WaitFor(game, "the rewarded test ad with its countdown running", s => AdShown(s) && !RewardBarFull(s));
        game.WaitForLog("谷歌激励广告观看完毕，可领取奖励", 15);
        WaitFor(game, "the countdown bar filled to its end", RewardBarFull);
        Assert.Equal([2, .. Enumerable.Repeat(4, 59)], StoredTypes(data));
        Click(game, AdCloseButton);
        game.WaitForLog("显示完成，谷歌激励广告被关闭");
        WaitFor(game, "the rebuilt selection with level 1 escaped and level 2 current", s => !AdShown(s) && IsEscaped(s, 1) && IsCurrent(s, 2) && IsLocked(s, 3));
        Assert.Equal([3, 2, .. Enumerable.Repeat(4, 58)], StoredTypes(data));

        // Closed before the countdown ends: the player is back on the preview they left, and nothing changed;
        // Esc then leads to the selection as it was, which answers at once: nothing is left over it.
        Click(game, LevelButton(2));
        WaitFor(game, "the preview of level 2", s => s.Count(Rank, 36, 36, Gold) > 600, 5);
        WaitUntil(() => Occurrences(game.ReadLog(), "谷歌激励广告加载成功:r1") == 2, "the next rewarded ad loads after the first closed");
        Click(game, PreviewEscape);
        WaitFor(game, "the second rewarded test ad", s => AdShown(s) && !RewardBarFull(s));
        Click(game, AdCloseButton);
        game.WaitForLog("显示未完成，谷歌激励广告被关闭");
        WaitFor(game, "the preview again after the early close", s => !AdShown(s) && s.Count(Rank, 36, 36, Gold) > 600);
        Press(game, "Escape");
        WaitFor(game, "the selection unchanged after the early close", s => !AdShown(s) && s.Count(Rank, 36, 36, Gold) < 100 && IsEscaped(s, 1) && IsCurrent(s, 2) && IsLocked(s, 3));
        Assert.Equal([3, 2, .. Enumerable.Repeat(4, 58)], StoredTypes(data));
        Assert.DoesNotContain("谷歌激励广告观看完毕", game.ReadLog().Split("显示完成，谷歌激励广告被关闭")[1], StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
    }

    private static int Occurrences(string text, string line) => text.Split(line).Length - 1;

    private static (int X, int Y) PreviewEscape => At("PanelPreview", "Buttons/EscapeBtn");

    // The rewarded ad's countdown bar, 720 canvas units wide, its middle 290 below the middle of the card.
    private static bool RewardBarFull(Screen s) => s.Count(Canvas(330, 40 - 290), 8, 10, Gold, 70) > 100;

    private static bool IsEscaped(Screen s, int level) => s.Count(LevelButton(level), 30, 30, Teal) > 1000 && s.Count(LevelMark(level), 12, 12, Violet) > 150;
}
