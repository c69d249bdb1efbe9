/*
 * Reads the advanced collection once and holds its levels to two standards. One test compares
 * canonical keys, box counts and board sizes, with the shipped JSON levels in the same comparison.
 * The other solves the smaller proven levels again with MoveSolver and compares moves and pushes.
 * Both take their levels from the same lazily loaded collection.
 */
using Cratewise.Levels.Collections;
using Cratewise.Levels.Files;
using Cratewise.Levels.Generation;
using Cratewise.Levels.Solving;
using Cratewise.Testing.Shared;

namespace Cratewise.Levels.Tests;

/// <summary>The "Advanced" set the game ships, made by the deeper generator.</summary>
public class AdvancedSetTests
{
    private static readonly Lazy<LevelCollection> Set = new(() =>
        CollectionReader.ReadFile(Path.Combine(Repository.Root, "src", "Cratewise.Game", "assets", "Collections", "advanced.txt")));

    [Fact]
    public void Forty_large_levels_none_alike_another_or_a_shipped_level()
    {
        var set = Set.Value;
        Assert.Empty(set.Problems);
        Assert.InRange(set.Levels.Count, 40, 60);
        // The shipped levels' keys go in first, so a failed Add below catches a likeness to them
        // as well as to an earlier level of the set.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Repository.LevelFolder, "level_*.json"))
        {
            keys.Add(BoardSymmetry.CanonicalKey(LevelFileFormat.ReadFile(file).ToBoard()));
        }

        foreach (var level in set.Levels)
        {
            var where = "level " + level.Number;
            Assert.InRange(level.Board.BoxCount, 7, 10);
            Assert.True(level.Board.Width <= DeepTarget.ScreenWidth && level.Board.Height <= DeepTarget.ScreenHeight, where);
            Assert.False(ShaftPattern.Has(level.Board), where);
            Assert.True(keys.Add(BoardSymmetry.CanonicalKey(level.Board)), where + " is alike another level");
        }

        // Each level's own solution winning with its stated counts is checked for every built-in set, this one
        // included, by BuiltInSetsTests.
    }

    [Fact]
    public void A_proven_best_count_is_the_move_solver_s_where_it_finishes_quickly()
    {
        var rechecked = 0;
        foreach (var level in Set.Value.Levels.Where(l => l.Best!.Proven && l.Board.FloorCount <= 128))
        {
            // A search that reaches 150,000 states or 256 MiB proves nothing either way, so that
            // level is passed over.
            var solved = new MoveSolver(level.Board).Solve(new SearchLimits(150_000, 256L << 20));
            if (solved.LimitReached)
            {
                continue;
            }

            rechecked++;
            Assert.True(solved.Solved, "level " + level.Number);
            Assert.Equal((solved.Moves, solved.Pushes), (level.Best!.Moves, level.Best.Pushes));
        }

        // Having rechecked nothing is accepted only when the set claims no proven count; otherwise
        // the loop could pass without comparing anything.
        Assert.True(rechecked > 0 || !Set.Value.Levels.Any(l => l.Best!.Proven), "no proven count was small enough to check again");
    }
}
