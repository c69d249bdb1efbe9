using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Text;
using Cratewise.Testing.Shared;

namespace Cratewise.Levels.Tests;

/// <summary>The solution source: its answerers asked in order, every solution replayed, and an honest answer when none is found.</summary>
public sealed class SolutionSourceTests
{
    private const string Small = "#######\n#     #\n# $@$ #\n#.   .#\n#######";

    private static readonly string Wide = SampleBoards.WideHall;

    private static readonly SolutionBudget Quick = new(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(1), 2_000_000, 128L << 20);

    public static TheoryData<string, string?, SolutionBudget, SolutionKind> Cases => new()
    {
        // The move-optimal search answers what it can, and its answer is optimal.
        { Small, null, Quick, SolutionKind.Optimal },

        // The level's own solution comes first, even when it is not the shortest; one that does not win is passed over.
        { Small, "udLulDrrRurD", Quick, SolutionKind.Shipped },
        { Small, "uuuu", Quick, SolutionKind.Optimal },

        // When the move-optimal search runs out of time, the other search answers.
        { Wide, null, Quick with { OptimalTime = TimeSpan.FromMilliseconds(50) }, SolutionKind.Found },

        // A crate in a corner: proven lost, not "gave up".
        { "######\n#$  .#\n#  @ #\n######", null, Quick, SolutionKind.Unsolvable },

        // Both searches at their caps: an honest "gave up".
        { Wide, null, Quick with { MaxExpansions = 1 }, SolutionKind.GaveUp },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_answerer_that_knows_answers_and_its_solution_wins_when_replayed(string level, string? shipped, SolutionBudget budget, SolutionKind kind)
    {
        var board = TextLevelFormat.ParseSingle(level);

        var answer = SolutionSource.For(shipped, budget).Find(board);

        Assert.Equal(kind, answer.Kind);
        Assert.Equal(answer.Solved, answer.Moves.Length > 0);
        if (answer.Solved)
        {
            Assert.True(MoveReplay.Apply(board, answer.Moves).IsSolved);
        }

        if (kind == SolutionKind.Optimal)
        {
            Assert.Equal(new MoveSolver(board).Solve().Moves, answer.Moves.Length);
        }

        if (kind == SolutionKind.Shipped)
        {
            Assert.Equal(shipped, answer.Moves);
        }
    }

    [Fact]
    public void An_answer_that_does_not_replay_to_the_win_is_never_given_and_a_cancel_ends_the_search()
    {
        var board = TextLevelFormat.ParseSingle(Small);
        var asked = new List<string>();
        var source = new SolutionSource([
            (_, _) => { asked.Add("wrong"); return new SolutionAnswer(SolutionKind.Shipped, "rrrr"); },
            (_, _) => { asked.Add("none"); return null; },
            (start, token) => { asked.Add("optimal"); return SolutionSource.Optimal(Quick)(start, token); },
        ]);

        Assert.Equal(SolutionKind.Optimal, source.Find(board).Kind);
        Assert.Equal(["wrong", "none", "optimal"], asked);

        using var cancel = new CancellationTokenSource();
        var cancelling = new SolutionSource([
            (_, _) => { cancel.Cancel(); return null; },
            (_, _) => throw new InvalidOperationException("asked after the cancel"),
        ]);
        Assert.Equal(SolutionKind.Cancelled, cancelling.Find(board, cancel.Token).Kind);
    }
}
