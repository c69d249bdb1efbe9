/*
 * Takes solutions and boards through LevelNotation and back, with MoveReplay and MoveSolver as
 * independent checks. Steps become letters in which a capital marks a push, so writing them needs
 * the board, while reading them back as steps does not. Pasted text is replayed on the board,
 * which restores the capitals and rejects whatever does not solve it.
 */
using Cratewise.Levels.Collections;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Text;

namespace Cratewise.Levels.Tests;

public class LevelNotationTests
{
    /// <summary>
    /// The player stands at x=1, the box at 3 and the goal at 5, so one walk and two pushes solve
    /// it: rRR.
    /// </summary>
    private static readonly Board Corridor = TextLevelFormat.ParseSingle("#######\n#@ $ .#\n#######");

    [Fact]
    public void Steps_become_lurd_with_capital_pushes_and_come_back()
    {
        var moves = LevelNotation.ToMoves(Corridor, [(1, 0), (1, 0), (1, 0)]);

        Assert.Equal("rRR", moves);
        Assert.True(MoveReplay.Apply(Corridor, moves).IsSolved);
        Assert.True(LevelNotation.TryReadSteps(moves, out var steps));
        Assert.Equal([(1, 0), (1, 0), (1, 0)], steps);
        Assert.Equal((3, 2), LevelNotation.Count(moves));
        // The first step left runs into the wall, so there is no letter for it and the call
        // throws.
        Assert.Throws<InvalidOperationException>(() => LevelNotation.ToMoves(Corridor, [(-1, 0)]));
    }

    [Theory]
    [InlineData("rRR", "rRR")]
    [InlineData("rrr", "rRR")]
    [InlineData(" R r\nR ", "rRR")]
    [InlineData("3r", "rRR")]
    [InlineData("lrRR", null)]
    [InlineData("rR", null)]
    [InlineData("rxRR", null)]
    [InlineData("3", null)]
    [InlineData("999999r999999r", null)]
    public void A_pasted_solution_is_read_in_any_case_and_checked_on_the_board(string text, string? solution)
    {
        // A refusal has three signs that must agree: false, a null solution and a problem text.
        // lrRR hits the wall at once, rR leaves the box one cell short, and a bare 3 has no letter
        // to repeat.
        Assert.Equal(solution is not null, LevelNotation.TryReadSolution(Corridor, text, out var read, out var problem));
        Assert.Equal(solution, read);
        Assert.Equal(solution is null, problem.Length > 0);
    }

    [Fact]
    public void The_solvers_solution_reads_back_and_boards_round_trip_through_text()
    {
        var board = TextLevelFormat.ParseSingle("  ####\n###  #\n#.*$ #\n# +  #\n######");
        var solved = new MoveSolver(board).Solve(SearchLimits.Default);

        // Lower case drops the push marks, so getting the solver's exact text back proves they are
        // worked out again from the board.
        Assert.True(LevelNotation.TryReadSolution(board, solved.Solution.ToLowerInvariant(), out var read, out _));
        Assert.Equal(solved.Solution, read);
        Assert.True(LevelNotation.TryReadBoard(LevelNotation.ToText(board), out var level, out _));
        Assert.Equal(board, level.Board);
        Assert.False(LevelNotation.TryReadBoard("####\n#@ #\n####", out _, out var problem));
        Assert.Contains("no box", problem, StringComparison.Ordinal);
        Assert.False(LevelNotation.TryReadBoard("no level here", out _, out problem));
    }
}
