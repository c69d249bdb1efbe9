namespace Cratewise.Levels.Model;

/// <summary>Plays a move string on a board with the game's move rules.</summary>
public static class MoveReplay
{
    /// <summary>
    /// Applies every letter of <paramref name="moves"/> (u d l r; capitals must be pushes, small letters walks)
    /// and returns the final board. Throws when a step is refused or a letter's case does not match what it does.
    /// </summary>
    public static Board Apply(Board board, string moves)
    {
        var grid = board.ToGrid();
        int px = board.PlayerX, py = board.PlayerY;
        for (var i = 0; i < moves.Length; i++)
        {
            var (dx, dy) = Directions.FromLetter(moves[i]);
            var isPush = char.IsUpper(moves[i]);
            var next = At(grid, px + dx, py + dy);
            if (next.HasBox())
            {
                var far = At(grid, px + (2 * dx), py + (2 * dy));
                if (!isPush || !(far is CellType.Road or CellType.End))
                {
                    throw new InvalidOperationException($"Move {i + 1} ('{moves[i]}') is not a legal push.");
                }

                grid[px + (2 * dx), py + (2 * dy)] = far == CellType.End ? CellType.BoxAndEnd : CellType.Box;
            }
            else if (isPush || !(next is CellType.Road or CellType.End))
            {
                throw new InvalidOperationException($"Move {i + 1} ('{moves[i]}') is not a legal walk.");
            }

            grid[px, py] = grid[px, py] == CellType.PlayerAndEnd ? CellType.End : CellType.Road;
            px += dx;
            py += dy;
            grid[px, py] = grid[px, py].IsGoal() ? CellType.PlayerAndEnd : CellType.Player;
        }

        return Board.FromGrid(grid);
    }

    private static CellType At(CellType[,] grid, int x, int y) =>
        x >= 0 && y >= 0 && x < grid.GetLength(0) && y < grid.GetLength(1) ? grid[x, y] : CellType.Null;
}
