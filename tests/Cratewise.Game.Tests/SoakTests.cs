/*
 * Drives scripted play through SoakPlayer and checks the report it returns, then tests the
 * report's memory verdict on its own with made-up samples. The first test needs a passing report
 * and a count above zero for each listed action. The second skips the player and fills
 * SoakReport.Samples by hand, so the limit is tried with known growth.
 */
using Cratewise.Soak;

namespace Cratewise.Game.Tests;

/// <summary>A short soak: scripted play over every screen, and the memory verdict the long run relies on.</summary>
public sealed class SoakTests
{
    /// <summary>
    /// Each entry is a key for report.Count and must match the player's action name exactly, or its
    /// count stays zero and the test fails.
    /// </summary>
    private static readonly string[] Exercised =
    [
        "launch", "start", "open a preview", "start a level", "move by key", "move by button", "undo by key", "undo by button",
        "restart by button", "replay a solution", "win", "next level", "replay the level", "return after a win",
        "open the menu", "switch the music", "switch the button sound", "close the menu", "ask for the escape ad",
        "watch a rewarded ad", "skip a rewarded ad", "close an interstitial", "page to the next level", "scroll the levels",
    ];

    [Fact]
    public void HalfAnHourOfScriptedPlayOverTwoLaunchesLogsNoErrorAndKeepsMemoryFlat()
    {
        // Thirty simulated minutes with a relaunch every fifteen give the two launches asserted
        // below.
        using var player = new SoakPlayer(new SoakOptions { SimulatedMinutes = 30, RelaunchEveryMinutes = 15, WarmUpMinutes = 8, Seed = 7 });
        var report = player.Run();

        Assert.True(report.Passed, report.Summary());
        Assert.Equal(2, report.Count("launch"));
        Assert.All(Exercised, action => Assert.True(report.Count(action) > 0, action + " never happened\n" + report.Summary()));
    }

    // Samples a minute apart over three launches of twenty minutes: (bytes at the start of a launch, growth per minute within it).
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 30_000, true)]
    [InlineData(0, 200_000, false)]
    [InlineData(2_000_000, 0, false)]
    public void MemoryIsFlatOnlyWhenNeitherALaunchNorTheRunGrows(long perLaunch, long perMinute, bool flat)
    {
        var report = new SoakReport(new SoakOptions { WarmUpMinutes = 5, AllowedGrowthBytes = 2 * 1024 * 1024 });
        var noise = new Random(3);
        for (var launch = 1; launch <= 3; launch++)
        {
            for (var minute = 0; minute < 20; minute++)
            {
                // The noise stays below 400,000 bytes against 2,097,152 allowed. A growth of
                // 30,000 a minute adds 570,000 by minute 19, while 200,000 adds 3,800,000;
                // 2,000,000 per launch adds 4,000,000 by the third.
                var bytes = 8_000_000 + ((launch - 1) * perLaunch) + (minute * perMinute) + noise.Next(0, 400_000);
                report.Samples.Add(new MemorySample(launch, minute * 60, ((launch - 1) * 20 + minute) * 60, 0, bytes, 0));
            }
        }

        Assert.True(report.HasEnoughSamples);
        Assert.Equal(flat, report.MemoryIsFlat);
    }
}
