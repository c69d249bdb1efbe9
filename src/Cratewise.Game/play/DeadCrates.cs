using Cratewise.Levels.Model;

/// <summary>
/// Finds the crates of a position that can never reach a goal again. The dead cells (cells from which no push
/// sequence on the empty board brings a crate to any goal) are worked out once for a level's walls and goals; a
/// crate is dead when it stands on one, or when it is frozen off a goal: it cannot move along either axis because
/// a wall, a pair of dead cells or another frozen crate blocks it (the freeze test).
/// </summary>
public sealed class DeadCrates
{
    private readonly int width;
    private readonly int height;
    private readonly bool[,] floor;
    private readonly bool[,] goal;
    private readonly bool[,] dead;

    /// <summary>Works out the dead cells of <paramref name="level"/>'s walls and goals; its crates and figure do not matter.</summary>
    public DeadCrates(Board level)
    {
        ArgumentNullException.ThrowIfNull(level);
        width = level.Width;
        height = level.Height;
        floor = new bool[width, height];
        goal = new bool[width, height];
        dead = new bool[width, height];
        var queue = new Queue<(int X, int Y)>();
        var live = new bool[width, height];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                floor[x, y] = level[x, y].IsFloor();
                goal[x, y] = level[x, y].IsGoal();
                if (goal[x, y])
                {
                    live[x, y] = true;
                    queue.Enqueue((x, y));
                }
            }
        }

        // Backwards from the goals: a crate on `from` can be pushed onto a live cell when the figure has a floor
        // cell to stand on behind it.
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var (dx, dy) in Directions.Steps)
            {
                int fromX = x - dx, fromY = y - dy;
                if (IsFloor(fromX, fromY) && IsFloor(fromX - dx, fromY - dy) && !live[fromX, fromY])
                {
                    live[fromX, fromY] = true;
                    queue.Enqueue((fromX, fromY));
                }
            }
        }

        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                dead[x, y] = floor[x, y] && !live[x, y];
            }
        }
    }

    /// <summary>True for a floor cell from which no crate can ever be pushed to a goal.</summary>
    public bool IsDeadCell(int x, int y) => IsFloor(x, y) && dead[x, y];

    /// <summary>
    /// The dead crates of <paramref name="position"/> (a position of the same level), column by column. A crate
    /// on a goal is never listed, even when it can no longer move.
    /// </summary>
    public List<(int X, int Y)> Find(Board position)
    {
        ArgumentNullException.ThrowIfNull(position);
        var found = new List<(int X, int Y)>();
        if (position.Width == width && position.Height == height)
        {
            FindInto(new BoardCells(position), found, new HashSet<(int, int)>());
        }

        return found;
    }

    /// <summary>
    /// The dead crates of the board being played, into <paramref name="found"/> (cleared first), with
    /// <paramref name="path"/> as the freeze test's scratch set: nothing is allocated once both have grown.
    /// </summary>
    public void FindInto(BoardPlay position, List<(int X, int Y)> found, HashSet<(int, int)> path)
    {
        ArgumentNullException.ThrowIfNull(position);
        found.Clear();
        if (position.Width == width && position.Height == height)
        {
            FindInto(new GridCells(position.Cells), found, path);
        }
    }

    /// <summary>True when some crate of <paramref name="position"/> is dead: the position can no longer be won.</summary>
    public bool AnyDead(Board position) => Find(position).Count > 0;

    private void FindInto<TCells>(TCells position, List<(int X, int Y)> found, HashSet<(int, int)> path)
        where TCells : struct, ICells
    {
        path.Clear();
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                if (position[x, y] == CellType.Box && (dead[x, y] || IsFrozen(position, x, y, path)))
                {
                    found.Add((x, y));
                }
            }
        }
    }

    private bool IsFloor(int x, int y) => x >= 0 && y >= 0 && x < width && y < height && floor[x, y];

    // The crates on `path` are the ones whose freedom is being decided further up; they count as walls, so a
    // ring of crates that block one another is frozen as a whole.
    private bool IsFrozen<TCells>(TCells position, int x, int y, HashSet<(int, int)> path)
        where TCells : struct, ICells
    {
        path.Add((x, y));
        var frozen = AxisBlocked(position, x, y, 1, 0, path) && AxisBlocked(position, x, y, 0, 1, path);
        path.Remove((x, y));
        return frozen;
    }

    private bool AxisBlocked<TCells>(TCells position, int x, int y, int dx, int dy, HashSet<(int, int)> path)
        where TCells : struct, ICells
    {
        int ax = x - dx, ay = y - dy, bx = x + dx, by = y + dy;
        if (!IsFloor(ax, ay) || !IsFloor(bx, by) || path.Contains((ax, ay)) || path.Contains((bx, by)))
        {
            return true;
        }

        if (dead[ax, ay] && dead[bx, by])
        {
            return true;
        }

        return (position[ax, ay].HasBox() && IsFrozen(position, ax, ay, path))
            || (position[bx, by].HasBox() && IsFrozen(position, bx, by, path));
    }

    // The two ways a position is held: a level board, and the grid of the board being played (the freeze test
    // only reads cells inside the board).
    private interface ICells
    {
        CellType this[int x, int y] { get; }
    }

    private readonly struct BoardCells(Board board) : ICells
    {
        public CellType this[int x, int y] => board[x, y];
    }

    private readonly struct GridCells(CellType[,] grid) : ICells
    {
        public CellType this[int x, int y] => grid[x, y];
    }
}
