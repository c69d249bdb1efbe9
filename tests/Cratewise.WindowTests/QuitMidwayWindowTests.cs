/*
 * Ends the game twice while a test ad covers the window and reads the stored progress after each
 * end. Both runs share one data directory, so the second starts from what the first stored and
 * their order matters. PlayerView supplies the clicks, keys and screen checks.
 */
using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>The game ended abruptly at awkward moments keeps everything the player had earned.</summary>
public sealed class QuitMidwayWindowTests
{
    [Fact]
    public void AWinSurvivesTheGameEndingUnderItsAdAndAnUnfinishedSkipChangesNothing()
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-quit-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);
        try
        {
            // Level 1 won by keys; the game ends while the win panel's interstitial is on screen.
            using (var game = DesktopProcess.StartIn(data, new Dictionary<string, string>()))
            {
                game.WaitForLog("window 540x960");
                WaitForStartPanel(game);
                FromStartToLevelOne(game);
                foreach (var key in new[] { "Right", "Down", "Right", "Up", "Left", "Up", "Right" })
                {
                    Press(game, key);
                }

                game.WaitForLog("插屏广告铺满全屏");
                // The log line alone does not show that the ad is drawn; the game may end only
                // once its pixels are on screen.
                WaitFor(game, "the interstitial over the win panel", AdShown);
            }

            // Each pair is levelType and historyCount. Level 1 has 7 for the seven keys pressed
            // above, and the second run shows these three levels as passed, current and locked.
            Assert.Equal([(1, 7), (2, 0), (4, 0)], StoredEntries(data).Take(3));

            // Next time level 2 is current; the game ends halfway through the skip's countdown.
            using (var game = DesktopProcess.StartIn(data, new Dictionary<string, string>()))
            {
                game.WaitForLog("window 540x960");
                WaitFor(game, "the start panel again", s => s.Count(StartButton, 120, 40, Teal) > 8000, 40);
                // The skip plays a rewarded ad, so one must be loaded before the escape button is
                // clicked.
                game.WaitForLog("谷歌激励广告加载成功:r1");
                Click(game, StartButton);
                WaitFor(game, "the selection with level 1 passed and level 2 current", s => IsPassed(s, 1) && IsCurrent(s, 2) && IsLocked(s, 3));
                Click(game, LevelButton(2));
                WaitFor(game, "the preview of level 2", s => s.Count(Rank, 36, 36, Gold) > 600);
                Click(game, At("PanelPreview", "Buttons/EscapeBtn"));
                game.WaitForLog("谷歌激励广告铺满全屏");
                WaitFor(game, "the rewarded test ad", AdShown);
            }

            // Level 2 still has type 2 and history 0, so the interrupted ad granted nothing.
            Assert.Equal([(1, 7), (2, 0), (4, 0)], StoredEntries(data).Take(3));
            Assert.Equal(60, StoredEntries(data).Length);
        }
        finally
        {
            // Both using blocks have disposed their game by now, so the directory is no longer in
            // use by it.
            Directory.Delete(data, recursive: true);
        }
    }
}
