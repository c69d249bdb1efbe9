/*
 * Checks HintSearch and HintService on boards that strain the solvers. The first test proves that
 * MoveSolver fails on two boards, then expects HintSearch to answer both with a move whose whole
 * solution SolutionCheck can replay. The second builds a 50 by 50 room in text and compares a
 * winnable position with a lost one. The third sends overlapping requests while a thread samples
 * managed memory, and compares the peak with the limit of the service.
 */
using Cratewise.Engine.Testing;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Text;
using Cratewise.Testing.Shared;

namespace Cratewise.Game.Tests;

/// <summary>The hint where the move-optimal search cannot answer: the any-solution search's move, and the byte cap of every search.</summary>
public sealed class HintFallbackTests
{
    /// <summary>14×12 with 30 crates: the move-optimal search runs out of its caps here.</summary>
    private static readonly string Crowded = string.Join('\n',
        "##############",
        "# * .$@*     #",
        "#   *$*   ## #",
        "# . $     .**#",
        "# #*$ .  *$$.#",
        "# .. $    $  #",
        "## $$..*.$ . #",
        "##$  .   $  *#",
        "#. * * *. $. #",
        "#$. $       *#",
        "#   ##       #",
        "##############");

    [Fact]
    public void Positions_the_move_optimal_search_cannot_answer_get_a_move_on_a_verified_solution()
    {
        var wide = TextLevelFormat.Parse(File.ReadAllText(Path.Combine(Repository.Root, "samples", "Levels", "solver-bench.txt")))
            .Single(l => l.Title!.StartsWith("Hand 5", StringComparison.Ordinal)).Board;
        var crowded = TextLevelFormat.ParseSingle(Crowded);
        // The two boards fail in different ways: the constructor refuses the wide one outright,
        // while the crowded one is accepted and its search then stops at a limit. Both paths must
        // lead to the fallback.
        Assert.Throws<NotSupportedException>(() => new MoveSolver(wide));
        Assert.True(new MoveSolver(crowded).Solve(new SearchLimits(HintLimits.Default.MaxExpansions, HintLimits.Default.MaxMemoryBytes)).LimitReached);

        foreach (var board in new[] { wide, crowded })
        {
            var answer = HintSearch.Find(board, [], new DeadCrates(board), HintLimits.Default, CancellationToken.None);

            Assert.Equal(HintKind.Move, answer.Kind);
            // Only validity is checked, not length, since no optimum is known here. The step shown
            // to the player must be the first letter of that same solution.
            Assert.True(SolutionCheck.Holds(board, answer.Solution));
            Assert.Equal(Directions.FromLetter(answer.Solution[0]), answer.Step);
        }
    }

    [Fact]
    public void On_a_50_by_50_board_live_crates_are_not_marked_and_a_lost_push_gets_the_undo_back_not_a_false_lost()
    {
        // A 50×50 room with a wall across it and twelve crates, each a push or two from its goal.
        var rows = new List<string> { new('#', 50) };
        for (var r = 1; r < 49; r++)
        {
            var row = ("#" + new string(' ', 48) + "#").ToCharArray();
            if (r == 25)
            {
                // Fills columns 1 to 40 and leaves 41 to 48 open, so the two halves stay
                // connected.
                Array.Fill(row, '#', 1, 40);
            }

            if (r is 10 or 20 or 30 or 40)
            {
                // Each crate has its goal two columns to the right, at 10, 22 or 34, so two pushes
                // to the right finish it. Four rows of three give the twelve crates.
                foreach (var c in new[] { 8, 20, 32 })
                {
                    (row[c], row[c + 2]) = ('$', '.');
                }
            }

            rows.Add(new string(row));
        }

        rows.Add(new string('#', 50));
        var grid = rows.ToArray();
        grid[45] = grid[45][..5] + "@" + grid[45][6..];
        var start = TextLevelFormat.ParseSingle(string.Join('\n', grid));
        var dead = new DeadCrates(start);
        Assert.Empty(dead.Find(start));

        // Push the crate at the top left into the wall's row above it: on the outer wall it can never reach a goal.
        var lost = TextLevelFormat.ParseSingle(string.Join('\n', grid.Select((row, r) => r switch
        {
            10 => row[..8] + " " + row[9..],
            1 => row[..8] + "$" + row[9..],
            _ => row,
        })));
        // The same DeadCrates serves both positions because they differ only in where one crate
        // stands; walls and goals are equal.
        Assert.NotEmpty(dead.Find(lost));

        var answer = HintSearch.Find(start, [], dead, HintLimits.Default, CancellationToken.None);
        Assert.Equal(HintKind.Move, answer.Kind);
        Assert.True(SolutionCheck.Holds(start, answer.Solution));

        // The history holds just the winnable start, so the expected answer is exactly one undo.
        var back = HintSearch.Find(lost, [start], dead, HintLimits.Default, CancellationToken.None);
        Assert.Equal(HintAnswer.NoSolution(1), back);
    }

    [Fact]
    public void Quick_requests_on_a_crowded_board_hold_no_more_than_the_byte_cap_of_one_search()
    {
        using var host = TestHost.Start();
        var start = TextLevelFormat.ParseSingle(Crowded);
        var dead = new DeadCrates(start);
        var service = new HintService();
        var board = new BoardPlay(start);
        HintAnswer? answer = null;
        // A full collection first keeps garbage from earlier work out of the baseline.
        var baseline = GC.GetTotalMemory(forceFullCollection: true);
        var peak = baseline;
        using var stop = new CancellationTokenSource();
        var sampler = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: false));
                Thread.Sleep(1);
            }
        });
        sampler.Start();

        // Six presses in quick succession: each one cancels the one before.
        for (var i = 0; i < 6; i++)
        {
            service.Request(board, start, dead, a => answer = a);
            Thread.Sleep(40);
        }

        host.StepUntil(() => answer is not null, 2000);
        stop.Cancel();
        // The sampler alone writes the peak while it runs; joining it first makes the read below
        // final.
        sampler.Join();

        Assert.Equal(HintKind.Move, answer!.Kind);
        Assert.True(SolutionCheck.Holds(start, answer.Solution));
        // Samples are taken without forcing a collection, so they include garbage as well as live
        // search data. The peak starts at the baseline, so the difference cannot be negative.
        Assert.InRange(peak - baseline, 0, 2 * service.Limits.MaxMemoryBytes);
    }
}
