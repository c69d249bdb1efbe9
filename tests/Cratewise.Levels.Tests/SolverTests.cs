/*
 * Tests the solver, the checker and the replay of move strings against each other. Hand-drawn
 * boards fix the fewest moves, the proof that a level cannot be solved, and the replay's refusals.
 * Then 300 boards from RandomBoard go through MoveSolver and StepChecker, which must agree, and
 * each solution found is replayed to its end. In a move string a small letter is a step and a
 * capital letter a push.
 */
using Cratewise.Levels.Generation;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Text;
namespace Cratewise.Levels.Tests;

public class SolverTests
{
    /// <summary>
    /// In the last row the figure steps up beside the box and pushes it left, so uL is 2 moves and
    /// 1 push. The second row starts solved and needs none.
    /// </summary>
    [Theory]
    [InlineData("#####\n#@$.#\n#####", 1, 1, "R")]
    [InlineData("####\n#@*#\n####", 0, 0, "")]
    [InlineData("######\n#@ $.#\n######", 2, 1, "rR")]
    [InlineData("#####\n#.  #\n#$  #\n#@  #\n#####", 1, 1, "U")]
    [InlineData("######\n#.$  #\n#  @ #\n######", 2, 1, "uL")]
    public void Finds_the_fewest_moves_and_the_move_string(string text, int moves, int pushes, string solutionPrefix)
    {
        var board = TextLevelFormat.ParseSingle(text);

        var result = new MoveSolver(board).Solve();

        Assert.True(result.Solved);
        Assert.Equal((moves, pushes), (result.Moves, result.Pushes));
        Assert.StartsWith(solutionPrefix, result.Solution, StringComparison.Ordinal);
        Assert.True(MoveReplay.Apply(board, result.Solution).IsSolved);
    }

    /// <summary>
    /// In the first board the box sits in a corner. In the second both boxes lie along the top
    /// wall, which has only one goal, and cannot be pushed down. In the third the two boxes block
    /// each other, as the figure would have to stand where the other box is.
    /// </summary>
    [Theory]
    [InlineData("######\n#$ @.#\n######")]
    [InlineData("######\n#@$$.#\n#   .#\n######")]
    [InlineData("#######\n#.$$ .#\n#  @  #\n#######")]
    public void Proves_dead_levels_unsolvable_and_the_checker_agrees(string text)
    {
        var board = TextLevelFormat.ParseSingle(text);

        var result = new MoveSolver(board).Solve();
        var check = StepChecker.Check(board);

        Assert.False(result.Solved);
        // Not solved and no limit reached means that the search ran out of positions, which is the
        // proof; a search that gave up proves nothing.
        Assert.False(result.LimitReached);
        Assert.False(check.Solved);
        Assert.False(check.LimitReached);
    }

    /// <summary>
    /// In order: a step into a wall, a box pushed into a wall, two boxes in a row, and two capital
    /// letters where no box is pushed.
    /// </summary>
    [Theory]
    [InlineData("####\n#@##\n#$.#\n####", "r")]
    [InlineData("#####\n#@$#\n#. #\n#####", "R")]
    [InlineData("#######\n# @$$.#\n#    .#\n#######", "R")]
    [InlineData("#######\n# @$$.#\n#    .#\n#######", "L")]
    [InlineData("#######\n# @$$.#\n#    .#\n#######", "D")]
    public void Replay_refuses_walls_double_pushes_and_wrong_letter_case(string text, string moves)
    {
        var board = TextLevelFormat.ParseSingle(text);

        Assert.Throws<InvalidOperationException>(() => MoveReplay.Apply(board, moves));
    }

    [Fact]
    public void Replay_keeps_goals_under_boxes_and_the_figure()
    {
        var board = TextLevelFormat.ParseSingle("#######\n#@*. .#\n#######");

        var once = MoveReplay.Apply(board, "R");
        var twice = MoveReplay.Apply(board, "RR");

        Assert.Equal("#######\n# +* .#\n#######", TextLevelFormat.Write(once));
        // The board has three goals and one box. It counts as solved once the box is on a goal,
        // even with the other goals empty.
        Assert.True(once.IsSolved);
        Assert.Equal("#######\n# .+$.#\n#######", TextLevelFormat.Write(twice));
        Assert.False(twice.IsSolved);
    }

    [Fact]
    public void Solver_and_checker_agree_on_three_hundred_random_small_boards()
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var solvedCount = 0;
        Parallel.For(0, 300, i =>
        {
            // Each board's seed comes from its index alone, so the boards are the same on every
            // run, whatever the thread order.
            var board = RandomBoard(new LevelRandom(LevelRandom.Derive(2024, (ulong)i)));
            var solved = new MoveSolver(board).Solve();
            var check = StepChecker.Check(board);
            if (solved.Solved != check.Solved || solved.Moves != check.Moves || solved.Pushes != check.Pushes)
            {
                // Failures are collected and not asserted inside the loop, so one run shows every
                // board that disagrees.
                failures.Add($"solver {solved.Moves}/{solved.Pushes}, checker {check.Moves}/{check.Pushes}:\n{board}");
            }
            else if (solved.Solved)
            {
                Interlocked.Increment(ref solvedCount);
                if (!MoveReplay.Apply(board, solved.Solution).IsSolved)
                {
                    failures.Add($"the move string does not solve:\n{board}");
                }
            }
        });

        Assert.Empty(failures);
        // Without a lower bound the test could pass on boards that are nearly all unsolvable, and
        // would say little about solutions.
        Assert.InRange(solvedCount, 40, 300);
    }

    /// <summary>A 4x4 to 6x6 room inside walls, some inner walls, 1 to 3 boxes on random cells, as many goals.</summary>
    internal static Board RandomBoard(LevelRandom rng)
    {
        int w = rng.Next(4, 6), h = rng.Next(4, 6);
        var grid = new CellType[w + 2, h + 2];
        // Holds the floor cells still unused, so that figure, goals and boxes do not land on each
        // other.
        var free = new List<(int X, int Y)>();
        for (var x = 0; x < w + 2; x++)
        {
            for (var y = 0; y < h + 2; y++)
            {
                var inner = x > 0 && y > 0 && x <= w && y <= h;
                // The random draw happens for inner cells only. Adding, dropping or moving a draw
                // changes every later one, and so the boards that the seeds stand for.
                grid[x, y] = inner && !rng.Chance(18) ? CellType.Road : CellType.Wall;
                if (grid[x, y] == CellType.Road)
                {
                    free.Add((x, y));
                }
            }
        }

        var boxes = rng.Next(1, 3);
        Take(rng, free, out var player);
        grid[player.X, player.Y] = CellType.Player;
        for (var i = 0; i < boxes; i++)
        {
            Take(rng, free, out var g);
            grid[g.X, g.Y] = CellType.End;
        }

        for (var i = 0; i < boxes; i++)
        {
            // With no free cell left the figure's cell merely fills the variable, as the branch
            // below leaves before using it.
            var (x, y) = free.Count > 0 ? free[rng.Next(free.Count)] : player;
            var goalsLeft = boxes - i;
            if (free.Count == 0 || (rng.Chance(15) && goalsLeft > 0))
            {
                // Now and then a box starts on a goal.
                foreach (var (gx, gy) in Cells(grid, CellType.End).Take(1))
                {
                    // The changed cell no longer matches End, so the next box that starts on a
                    // goal takes another one.
                    grid[gx, gy] = CellType.BoxAndEnd;
                }

                continue;
            }

            free.Remove((x, y));
            grid[x, y] = CellType.Box;
        }

        return Board.FromGrid(grid);
    }

    /// <summary>
    /// The list must not be empty, as the index would then be out of range.
    /// </summary>
    private static void Take(LevelRandom rng, List<(int X, int Y)> free, out (int X, int Y) cell)
    {
        cell = free[rng.Next(free.Count)];
        free.Remove(cell);
    }

    /// <summary>
    /// Walks column by column and yields lazily, so a caller that takes one cell stops the scan
    /// there.
    /// </summary>
    private static IEnumerable<(int X, int Y)> Cells(CellType[,] grid, CellType type)
    {
        for (var x = 0; x < grid.GetLength(0); x++)
        {
            for (var y = 0; y < grid.GetLength(1); y++)
            {
                if (grid[x, y] == type)
                {
                    yield return (x, y);
                }
            }
        }
    }
}
