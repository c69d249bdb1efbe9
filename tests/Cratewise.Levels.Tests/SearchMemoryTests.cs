/*
 * Runs both searches, MoveSolver and StepChecker, against their limits. On a wide open room they
 * must stop at the memory cap and say so; on a shipped level that fits the limits, the solver's
 * overloads must give the same result. The room is also used by the level tool's tests.
 */
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Text;

namespace Cratewise.Levels.Tests;

/// <summary>The searches' memory cap: a board too open to solve ends in "gave up", not in gigabytes.</summary>
public class SearchMemoryTests
{
    /// <summary>A 10×12 open room (120 floor cells) with 20 boxes in two rows and 20 goals in two rows.</summary>
    internal static readonly string OpenRoom = string.Join("\n", Enumerable.Range(0, 14).Select(y => y switch
    {
        0 or 13 => new string('#', 12),
        1 => "#@         #",
        3 or 5 => "#$$$$$$$$$$#",
        9 or 11 => "#..........#",
        _ => "#          #",
    }));

    [Fact]
    public void Solver_and_checker_give_up_at_the_memory_cap_on_an_open_room_with_twenty_boxes()
    {
        var board = TextLevelFormat.ParseSingle(OpenRoom);
        Assert.Equal(20, board.BoxCount);
        const long cap = 64L << 20;

        // The room's 120 floor cells are within the 128 the searches accept, so they start and
        // then run into the cap of 67,108,864 bytes.
        var solved = new MoveSolver(board).Solve(new SearchLimits(SearchLimits.DefaultExpansions, cap));
        var check = StepChecker.Check(board, 60_000_000, cap);

        Assert.False(solved.Solved);
        Assert.True(solved.LimitReached && solved.MemoryLimitReached);
        // A low count shows that memory ended the search early, after some work had been done.
        Assert.InRange(solved.Expanded, 1, 100_000);
        Assert.False(check.Solved);
        Assert.True(check.LimitReached && check.MemoryLimitReached);
    }

    [Fact]
    public void A_board_within_both_limits_is_solved_alike_by_every_overload()
    {
        var file = LevelFileFormat.ReadFile(Path.Combine(Cratewise.Testing.Shared.Repository.Root, "src", "Cratewise.Game", "assets", "Level", "level_60.json"));
        var board = file.ToBoard();

        var old = new MoveSolver(board).Solve(2_000_000, CancellationToken.None);
        var capped = new MoveSolver(board).Solve(new SearchLimits(2_000_000, 16L << 20));

        Assert.True(old.Solved);
        // The file's AI value is compared with the number of pushes, its best count with the
        // number of moves.
        Assert.Equal((file.BestCount, file.AI), (old.Moves, old.Pushes));
        Assert.Equal(old, capped);
        Assert.False(capped.MemoryLimitReached);
        Assert.True(MoveReplay.Apply(board, capped.Solution).IsSolved);
        Assert.InRange(SearchLimits.DefaultMemoryBytes, 64L << 20, 1L << 30);
    }
}
