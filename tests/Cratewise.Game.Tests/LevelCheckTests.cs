using Cratewise.Levels.Model;

namespace Cratewise.Game.Tests;

public sealed class LevelCheckTests
{
    // Two crates a few pushes from their goals: one expansion is far too few for the move-optimal search.
    private static readonly string[] TwoCrates =
    [
        "#######",
        "#@    #",
        "# $ $ #",
        "#     #",
        "# . . #",
        "#######",
    ];

    // A crate in a corner, off the goal: no solver can win it.
    private static readonly string[] CornerCrate =
    [
        "#######",
        "#$   .#",
        "#  @  #",
        "#######",
    ];

    [Theory]
    [InlineData("moveOptimalGivesUp", 1L, 10_000_000L, "可解：已知最好 ")]
    [InlineData("bothGiveUp", 1L, 1L, "求解器放弃：搜索超过上限，无法证明")]
    [InlineData("unsolvable", 1L, 10_000_000L, "无解：这一关无法完成")]
    public void WhereTheMoveOptimalSolverGivesUpTheOtherProvesTheLevelOrSaysItGaveUp(string board, long optimal, long any, string said)
    {
        var rows = board == "unsolvable" ? CornerCrate : TwoCrates;

        var result = LevelCheck.Run(Cells(rows), optimal, any, CancellationToken.None);

        Assert.StartsWith(said, result.Message, StringComparison.Ordinal);
        Assert.Equal(said.StartsWith("可解", StringComparison.Ordinal), result.Solved);
        if (result.Solved)
        {
            // The counts are those of a real solution, and never fewer than the proven fewest.
            var start = Board.FromGrid(LevelCells(rows));
            Assert.True(MoveReplay.Apply(start, result.Solution).IsSolved);
            Assert.Equal(result.Solution.Length, result.Moves);
            Assert.Equal(result.Solution.Count(char.IsUpper), result.Pushes);
            Assert.True(result.Moves >= LevelCheck.Run(Cells(rows), CancellationToken.None).Moves);
            Assert.EndsWith("不一定最少（已填入 BestMove 和 AI）", result.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ACancelledFallbackSaysCancelled()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();

        Assert.Equal("已取消求解", LevelCheck.Run(Cells(TwoCrates), 1, 10_000_000, cancel.Token).Message);
    }

    /// <summary>Rows top first (# wall, space floor, $ crate, . goal, @ player, * crate on goal) as the editor's [x, y] cells, row 0 lowest.</summary>
    internal static GridType[,] Cells(string[] rows)
    {
        var cells = new GridType[rows[0].Length, rows.Length];
        for (var r = 0; r < rows.Length; r++)
        {
            for (var x = 0; x < rows[r].Length; x++)
            {
                cells[x, rows.Length - 1 - r] = rows[r][x] switch
                {
                    '#' => GridType.WALL,
                    '$' => GridType.BOX,
                    '.' => GridType.END,
                    '@' => GridType.PLAYER,
                    '*' => GridType.BoxAndEnd,
                    ' ' => GridType.ROAD,
                    _ => GridType.NULL,
                };
            }
        }

        return cells;
    }

    private static CellType[,] LevelCells(string[] rows)
    {
        var cells = Cells(rows);
        var grid = new CellType[cells.GetLength(0), cells.GetLength(1)];
        for (var x = 0; x < cells.GetLength(0); x++)
        {
            for (var y = 0; y < cells.GetLength(1); y++)
            {
                grid[x, y] = (CellType)(int)cells[x, y];
            }
        }

        return grid;
    }
}
