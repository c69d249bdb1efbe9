/*
 * Calls DeepGenerator twice with equal arguments and compares the outcomes, then replays each
 * start's solution through MoveReplay and checks its crate count and size. A second test holds
 * ShaftPattern against stored levels that show the pattern, a drawn board that does not, and
 * thousands of starts. Start may return null, so both tests count the starts they got and fail on
 * too few; otherwise a loop could pass without checking a board.
 */
using Cratewise.Levels.Files;
using Cratewise.Levels.Generation;
using Cratewise.Levels.Model;
using Cratewise.Testing.Shared;

namespace Cratewise.Levels.Tests;

public class DeepGeneratorTests
{
    private static readonly DeepGenerator Generator = new(DeepTarget.Advanced);

    [Fact]
    public void A_seed_gives_the_same_starts_and_candidates_on_every_run_and_each_walk_solves_its_start()
    {
        var starts = 0;
        for (var i = 0; i < 300; i++)
        {
            var first = Generator.Start(35, i);
            var again = Generator.Start(35, i);
            // Both runs must also agree on finding no start. After this check a non-null first
            // means a non-null again, which the ! further down relies on.
            Assert.Equal(first is null, again is null);
            if (first is not var (board, solution, seed))
            {
                continue;
            }

            starts++;
            Assert.Equal((board.ToString(), solution, seed), (again!.Value.Board.ToString(), again.Value.Solution, again.Value.Seed));
            Assert.True(MoveReplay.Apply(board, solution).IsSolved, $"start {i}");
            Assert.InRange(board.BoxCount, DeepTarget.Advanced.MinCrates, DeepTarget.Advanced.MaxCrates);
            Assert.Equal(board.BoxCount, board.GoalCount);
            Assert.True(board.Width <= DeepTarget.ScreenWidth && board.Height <= DeepTarget.ScreenHeight, $"start {i} is {board.Width}x{board.Height}");
        }

        Assert.InRange(starts, 5, 300);

        // A candidate whose measures are quick: the same numbers and the same solution twice.
        var relaxed = new DeepGenerator(DeepTarget.Advanced with { MinPushes = 0, MinSlack = int.MinValue, MinHiddenTraps = 0 });
        // The ! expects a candidate for (1, 32). If the generator changes so that this pair gives
        // null, reading a.Board throws instead of failing an assertion, and another pair has to be
        // picked.
        var a = relaxed.Candidate(1, 32)!;
        var b = relaxed.Candidate(1, 32)!;
        Assert.Equal(
            (a.Board.ToString(), a.Solution, a.Measures.Pushes, a.Measures.AssignmentPushes, a.Measures.Effort.AnySolverStates, a.Measures.Effort.PushSearchStates),
            (b.Board.ToString(), b.Solution, b.Measures.Pushes, b.Measures.AssignmentPushes, b.Measures.Effort.AnySolverStates, b.Measures.Effort.PushSearchStates));
    }

    [Fact]
    public void No_start_has_narrow_shafts_on_corridors_and_the_first_generator_s_levels_show_the_pattern()
    {
        // The levels of the 60 that were seen to be built of shafts down corridors.
        foreach (var n in new[] { 6, 8, 14, 15, 22, 26 })
        {
            var board = LevelFileFormat.ReadFile(Path.Combine(Repository.LevelFolder, $"level_{n}.json")).ToBoard();
            Assert.True(ShaftPattern.Has(board), $"level {n}");
        }

        Assert.False(ShaftPattern.Has(Text.TextLevelFormat.ParseSingle("""
            ########
            #      #
            # $  . #
            ### ####
            #      #
            # @  $.#
            ########
            """)));

        var seen = 0;
        Parallel.For(0, 3000, i =>
        {
            if (Generator.Start(7, i) is var (board, _, _))
            {
                // The callback runs on several threads, so the count is raised atomically. They
                // also share the one static Generator, so Start must not keep changing state
                // between calls.
                Interlocked.Increment(ref seen);
                Assert.False(ShaftPattern.Has(board), $"start {i}:\n{board}");
            }
        });
        Assert.True(seen > 50, $"only {seen} starts");
    }
}
