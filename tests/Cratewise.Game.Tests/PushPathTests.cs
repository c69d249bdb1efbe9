/*
 * Tests PushPath.Find, which looks for the shortest walk that pushes one chosen crate to a target
 * cell. Boards are parsed from text, and results are checked in two ways: AssertBrings replays a
 * path with MoveRule, and BruteForce counts the fewest moves independently. Coordinates passed to
 * Find are model coordinates with y from the bottom, so text rows go through ToModel first.
 */
using Cratewise.Levels.Model;
using Cratewise.Levels.Text;

namespace Cratewise.Game.Tests;

public sealed class PushPathTests
{
    private static Board Parse(params string[] rows) => TextLevelFormat.ParseSingle(string.Join("\n", rows));

    [Theory]
    // Straight push to the right: walk nowhere, push twice.
    [InlineData(new[] { "#######", "#@$  .#", "#######" }, 2, 1, 4, 1, "RR")]
    // The figure walks round the crate to push it back towards where it stood.
    [InlineData(new[] { "######", "#   .#", "#@$  #", "#    #", "######" }, 2, 2, 1, 2, "urrdL")]
    public void FindsAPushPathWithTheFewestMoves(string[] rows, int bx, int by, int tx, int ty, string expected)
    {
        var board = Parse(rows);
        var (boxX, boxY) = ToModel(board, bx, by);
        var (toX, toY) = ToModel(board, tx, ty);

        var path = PushPath.Find(board, boxX, boxY, toX, toY);

        Assert.NotNull(path);
        // Only the length is compared with the expected letters, because other paths of the same
        // length are equally good. In the second case the figure goes up, right, right and down,
        // then pushes left: five moves.
        Assert.Equal(expected.Length, path.Count);
        AssertBrings(board, path, (boxX, boxY), (toX, toY));
    }

    [Fact]
    public void AgreesWithABruteForceCountOnEveryTargetOfARoom()
    {
        var board = Parse("#######", "#  #  #", "# $  .#", "#@  # #", "#######");
        var box = FirstBox(board);
        // Covers each cell, walls included, so the missing paths are compared as well: null must
        // meet null.
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                var path = PushPath.Find(board, box.X, box.Y, x, y);
                // Fourteen moves is the search limit; a target that needed more would count as
                // unreachable here and fail the comparison.
                var best = BruteForce(board, box, (x, y), 14);
                Assert.Equal(best, path?.Count);
                if (path is not null)
                {
                    AssertBrings(board, path, box, (x, y));
                }
            }
        }
    }

    [Fact]
    public void GivesNoPathIntoACornerWallOrAnotherCrateAndNoneWhenCancelled()
    {
        var board = Parse("#######", "#@ $ $#", "#..   #", "#######");
        var box = FirstBox(board);
        var other = (X: 5, Y: ToModel(board, 5, 1).Y);

        Assert.Null(PushPath.Find(board, box.X, box.Y, 0, 0));
        Assert.Null(PushPath.Find(board, box.X, box.Y, other.X, other.Y));
        // A crate already on its target needs no moves, and the answer is an empty path, not null.
        Assert.Empty(PushPath.Find(board, box.X, box.Y, box.X, box.Y)!);
        // The start cell holds the figure and no crate, so there is nothing to push.
        Assert.Null(PushPath.Find(board, 1, ToModel(board, 1, 1).Y, 2, 1));
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        // A 20 by 20 room with the crate in text row 3 and the target in text row 2, which is y =
        // 19 - 2 = 17 in the model.
        var big = Parse([.. Enumerable.Range(0, 20).Select(r => r == 0 || r == 19 ? new string('#', 20) : r == 3 ? "#@$" + new string(' ', 16) + "#" : r == 2 ? "#." + new string(' ', 17) + "#" : "#" + new string(' ', 18) + "#")]);
        var bigBox = FirstBox(big);
        // The same search without a token finds a path, so the null below can come only from the
        // cancellation.
        Assert.NotNull(PushPath.Find(big, bigBox.X, bigBox.Y, 17, 17));
        Assert.Null(PushPath.Find(big, bigBox.X, bigBox.Y, 17, 17, cancel.Token));
    }

    // The text format lists rows from the top; the model counts y from the bottom row.
    private static (int X, int Y) ToModel(Board board, int column, int row) => (column, board.Height - 1 - row);

    /// <summary>
    /// Scans column by column from the left, each from the bottom up, so with two crates in a row
    /// the left one is found. Throws if the board has none.
    /// </summary>
    private static (int X, int Y) FirstBox(Board board)
    {
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                if (board[x, y].HasBox())
                {
                    return (x, y);
                }
            }
        }

        throw new InvalidOperationException("no box");
    }

    private static void AssertBrings(Board board, List<(int Dx, int Dy)> path, (int X, int Y) box, (int X, int Y) to)
    {
        var grid = board.ToGrid();
        var (px, py) = (board.PlayerX, board.PlayerY);
        foreach (var (dx, dy) in path)
        {
            // Step changes the grid and the figure's position, so each move is tested on the
            // outcome of those before it.
            Assert.NotEqual(StepKind.Refused, MoveRule.Step(grid, ref px, ref py, dx, dy));
        }

        Assert.True(MoveRule.At(grid, to.X, to.Y).HasBox(), "the crate is not at the target");
        // When start and target are the same cell the crate should still be there, so the check
        // that it left is skipped.
        if (box != to)
        {
            Assert.False(MoveRule.At(grid, box.X, box.Y).HasBox(), "the crate did not leave its cell");
        }
    }

    /// <summary>The fewest moves, by trying every sequence up to <paramref name="limit"/> moves long.</summary>
    private static int? BruteForce(Board board, (int X, int Y) box, (int X, int Y) to, int limit)
    {
        // A wall, a cell outside or one with another crate can never be reached. The crate's own
        // cell passes, although it holds a crate.
        if (!board.IsInside(to.X, to.Y) || !board[to.X, to.Y].IsFloor() || (board[to.X, to.Y].HasBox() && to != box))
        {
            return null;
        }

        // The chosen crate and the figure identify a state. Other crates need no place in the key,
        // because moves that push them are skipped and they never shift.
        var seen = new HashSet<(int, int, int, int)> { (box.X, box.Y, board.PlayerX, board.PlayerY) };
        var frontier = new List<CellType[,]> { board.ToGrid() };
        var figures = new List<(int X, int Y)> { (board.PlayerX, board.PlayerY) };
        var boxes = new List<(int X, int Y)> { box };
        // Goes breadth first, one move per round, so the first round in which a crate stands on
        // the target gives the smallest count.
        for (var depth = 0; depth <= limit; depth++)
        {
            if (boxes.Contains(to))
            {
                return depth;
            }

            var nextGrids = new List<CellType[,]>();
            var nextFigures = new List<(int X, int Y)>();
            var nextBoxes = new List<(int X, int Y)>();
            for (var i = 0; i < frontier.Count; i++)
            {
                foreach (var (dx, dy) in Directions.Steps)
                {
                    // Step writes into the grid, so each direction needs its own copy; otherwise
                    // one try would spoil the next.
                    var grid = (CellType[,])frontier[i].Clone();
                    var (px, py) = figures[i];
                    var b = boxes[i];
                    var kind = MoveRule.Step(grid, ref px, ref py, dx, dy);
                    // After a push the figure stands where the crate was. If that is not the
                    // chosen crate's cell, another crate was pushed and the move is dropped.
                    if (kind == StepKind.Refused || (kind == StepKind.Push && (px, py) != b))
                    {
                        continue;
                    }

                    var nb = kind == StepKind.Push ? (b.X + dx, b.Y + dy) : b;
                    // Add returns false for a known state, which was reached in as few moves or
                    // fewer, so it is not followed again.
                    if (seen.Add((nb.Item1, nb.Item2, px, py)))
                    {
                        nextGrids.Add(grid);
                        nextFigures.Add((px, py));
                        nextBoxes.Add(nb);
                    }
                }
            }

            (frontier, figures, boxes) = (nextGrids, nextFigures, nextBoxes);
        }

        return null;
    }
}
