using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>
/// A player's first session in the real window, from an empty data folder and the loading screen, with the
/// simulated ad network's test ads: every screen is judged by the pixels the X server shows, the progress by
/// PlayerInfo.json, the music by what reaches the sound device.
/// </summary>
public sealed class WalkThroughTests
{
    [Fact]
    public void FromTheLoadingScreenThroughAWinAndItsAdToTheNextLevelWithMusicOffAcrossARestart()
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-walk-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);
        var firstWave = Path.Combine(data, "first.wav");
        var secondWave = Path.Combine(data, "second.wav");
        try
        {
            using (var game = DesktopProcess.StartIn(data, SoundInto(firstWave)))
            {
                game.WaitForLog("window 540x960");
                SitThroughTheLoadingScreen(game);

                // Start panel: the title art and the start button; nothing is stored before the selection opens.
                WaitFor(game, "the start panel", s => s.Count(At("PanelStart", "Title"), 180, 80, Gold) > 600 && s.Count(StartButton, 120, 40, Teal) > 8000);
                Assert.False(File.Exists(Progress(data)));
                WaitUntil(() => NonZeroSamples(firstWave) > 2000, "the music plays from the start");

                Click(game, StartButton);
                WaitFor(game, "the level selection with level 1 current and level 2 locked", s => IsCurrent(s, 1) && IsLocked(s, 2) && IsLocked(s, 5) && IsLocked(s, 6));
                Assert.Equal([2, .. Enumerable.Repeat(4, 59)], StoredTypes(data));

                // Preview of level 1, with its rank on the gold badge.
                Click(game, LevelButton(1));
                WaitFor(game, "the preview of level 1 with its rank badge", s => s.Count(Rank, 36, 36, Gold) > 600);

                Click(game, PreviewStart);
                WaitFor(game, "the board of level 1", s => OnBoard(s));

                // Three moves by keys, the other four by clicking the on-screen arrows: the move-optimal solution.
                foreach (var key in new[] { "Right", "Down", "Right" })
                {
                    Press(game, key);
                }

                foreach (var arrow in new[] { Up, Left, Up, Right })
                {
                    Click(game, arrow);
                    Thread.Sleep(250);
                }

                WaitFor(game, "the win panel", s => WinShown(s));
                Assert.Equal([(1, 7), (2, 0), (4, 0)], StoredEntries(data).Take(3));

                // The win panel asks for the interstitial, which comes over it; its close button leads back.
                game.WaitForLog("插屏广告铺满全屏");
                WaitFor(game, "the interstitial test ad over the win panel", s => AdShown(s));
                Click(game, AdCloseButton);
                game.WaitForLog("关闭插屏广告");
                WaitFor(game, "the win panel again once the ad has closed", s => WinShown(s) && !AdShown(s));

                // The next level: the win panel saves again as it closes.
                Click(game, At("PanelWin", "WinInfo/NextRoundBtn"));
                WaitFor(game, "the board of level 2", s => !WinShown(s) && OnBoard(s));
                Assert.Equal([(1, 7), (2, 0), (4, 0)], StoredEntries(data).Take(3));

                // Settings menu: switch the music off; it stops at once.
                Click(game, MenuButton);
                WaitFor(game, "the settings menu with music on", s => s.Count(MusicSwitch, 40, 20, Teal) > 150);
                Click(game, MusicSwitch);
                WaitFor(game, "the music switch off", s => s.Count(MusicSwitch, 40, 20, Teal) < 30 && s.Count(MusicSwitch, 40, 20, Stone) > 150);
                Thread.Sleep(800);
                var afterStop = NonZeroSamples(firstWave);
                Thread.Sleep(1500);
                Assert.True(NonZeroSamples(firstWave) - afterStop < 50, "the music went on after it was switched off");
                Assert.Contains("\"BGM\": 0", File.ReadAllText(Path.Combine(data, "preferences.json")), StringComparison.Ordinal);
                Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
            }

            using (var game = DesktopProcess.StartIn(data, SoundInto(secondWave)))
            {
                game.WaitForLog("window 540x960");
                WaitFor(game, "the start panel again, after the loading screen", s => s.Count(StartButton, 120, 40, Teal) > 8000, 40);
                Thread.Sleep(1500);
                Assert.True(NonZeroSamples(secondWave) == 0, "the music played although it was switched off before the restart");

                Click(game, StartButton);
                WaitFor(game, "the selection with level 1 passed and level 2 current", s => IsPassed(s, 1) && IsCurrent(s, 2) && IsLocked(s, 3));

                Click(game, LevelButton(2));
                WaitFor(game, "the preview of level 2", s => s.Count(Rank, 36, 36, Gold) > 600);
                Click(game, PreviewStart);
                WaitFor(game, "the board of level 2", s => OnBoard(s));
                Click(game, MenuButton);
                WaitFor(game, "the settings menu with music still off", s => s.Count(MusicSwitch, 40, 20, Stone) > 150 && s.Count(MusicSwitch, 40, 20, Teal) < 30);

                Click(game, At("PanelMenu", "MenuBg/ReturnBtn"));
                WaitFor(game, "the selection after leaving the level", s => IsPassed(s, 1) && IsCurrent(s, 2) && IsLocked(s, 3));
                Assert.Equal([(1, 7), (2, 0), (4, 0)], StoredEntries(data).Take(3));
                // Five buttons clicked (a click is 0.06 s): at most half a second of sound, never the music.
                var heard = NonZeroSamples(secondWave);
                Assert.True(heard < 5 * 4 * 48_000 / 10, $"more than the buttons' clicks played with the music off and no move made ({heard} bytes of sound)");
                Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static Dictionary<string, string> SoundInto(string wave)
    {
        var conf = Path.ChangeExtension(wave, ".conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={wave}\n");
        return new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave", [DesktopProcess.LoadingVariable] = "" };
    }

    private static int NonZeroSamples(string wave)
    {
        if (!File.Exists(wave))
        {
            return 0;
        }

        using var stream = new FileStream(wave, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var data = bytes.AsSpan().IndexOf("data"u8);
        return data < 0 ? 0 : bytes.Skip(data + 8).Count(b => b != 0);
    }
}
