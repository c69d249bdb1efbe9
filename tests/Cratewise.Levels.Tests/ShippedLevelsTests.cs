/*
 * Verifies the shipped level folder and checks the reports for correctness and for rising
 * difficulty. Both tests read one lazily built list, so the costly searches run once.
 */
using Cratewise.Levels.Verification;
using Cratewise.Testing.Shared;
namespace Cratewise.Levels.Tests;

/// <summary>The 60 level files the game ships, verified exactly as <c>LevelTool verify</c> does.</summary>
public class ShippedLevelsTests
{
    private static readonly Lazy<IReadOnlyList<LevelReport>> Reports = new(() =>
        LevelVerifier.VerifyFolder(Repository.LevelFolder, Math.Max(2, Environment.ProcessorCount)));

    [Fact]
    public void Every_level_is_well_formed_and_its_best_count_proven_by_both_searches()
    {
        var reports = Reports.Value;

        // The reports must come in level order without gaps, as the rank and box checks below go
        // by position.
        Assert.Equal(Enumerable.Range(1, 60), reports.Select(r => r.LevelIndex));
        Assert.All(reports, r => Assert.True(r.Ok, $"{r.File}: {string.Join(" ", r.Problems)}"));
        Assert.All(reports, r => Assert.Equal(r.BestCount, r.Checker!.Moves));
    }

    [Fact]
    public void The_set_follows_the_difficulty_curve()
    {
        var reports = Reports.Value;

        for (var i = 0; i < reports.Count; i++)
        {
            // Integer division gives 15 levels to a rank: positions 0 to 14 are A and 45 to 59 are
            // SSS.
            Assert.Equal(new[] { "A", "S", "SS", "SSS" }[i / 15], reports[i].Rank);
        }

        Assert.All(reports.Take(3), r => Assert.InRange(r.Boxes, 1, 2));
        Assert.All(reports, r => Assert.InRange(r.Boxes, 1, 6));
        // Skipping 50 leaves levels 51 to 60.
        Assert.InRange(reports.Skip(50).Min(r => r.Boxes), 5, 6);
        Assert.All(reports.Skip(3), r => Assert.True(r.AI >= 4, $"{r.File} is trivial: {r.AI} pushes"));
    }
}
