namespace Cratewise.Levels.Model;

/// <summary>
/// The one step rule of the game, shared by play, replay, the editor's check and the tools: the figure walks onto
/// floor and goals, pushes a single box onto floor or a goal, and is refused by anything else. A cell outside the
/// board blocks like a wall. Goals are kept under whatever moves over them.
/// </summary>
public static class MoveRule
{
    /// <summary>
    /// Applies one step in direction (<paramref name="dx"/>, <paramref name="dy"/>) to <paramref name="grid"/>
    /// (indexed [x, y]) for the figure at (<paramref name="px"/>, <paramref name="py"/>), which move with it.
    /// A refused step changes nothing.
    /// </summary>
    public static StepKind Step(CellType[,] grid, ref int px, ref int py, int dx, int dy)
    {
        var next = At(grid, px + dx, py + dy);
        StepKind kind;
        if (next.HasBox())
        {
            var far = At(grid, px + (2 * dx), py + (2 * dy));
            if (far is not (CellType.Road or CellType.End))
            {
                return StepKind.Refused;
            }

            grid[px + (2 * dx), py + (2 * dy)] = far == CellType.End ? CellType.BoxAndEnd : CellType.Box;
            kind = StepKind.Push;
        }
        else if (next is CellType.Road or CellType.End)
        {
            kind = StepKind.Walk;
        }
        else
        {
            return StepKind.Refused;
        }

        grid[px, py] = grid[px, py] == CellType.PlayerAndEnd ? CellType.End : CellType.Road;
        px += dx;
        py += dy;
        grid[px, py] = grid[px, py].IsGoal() ? CellType.PlayerAndEnd : CellType.Player;
        return kind;
    }

    /// <summary>The content of a cell, <see cref="CellType.Null"/> outside the board.</summary>
    public static CellType At(CellType[,] grid, int x, int y) =>
        x >= 0 && y >= 0 && x < grid.GetLength(0) && y < grid.GetLength(1) ? grid[x, y] : CellType.Null;
}
