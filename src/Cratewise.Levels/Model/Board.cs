/*
 * Keeps a level as one flat array of cells, which the constructor copies, checks for exactly one
 * figure and counts. Cell reads go through the indexer, and a changed level is a new board: ToGrid
 * hands out a separate grid, callers such as MoveReplay alter it, and FromGrid builds and checks
 * the result. Tidy and FindOpening both flood outward from the figure over floor cells, boxes
 * included, so a region shut off only by boxes still counts as reachable. Equality and hash code
 * rest on the size and the cells alone.
 */
using Cratewise.Levels.Text;
namespace Cratewise.Levels.Model;

/// <summary>
/// An immutable rectangular board. Column x grows to the right, row y grows upward from the bottom edge,
/// exactly as in the level files.
/// </summary>
public sealed class Board : IEquatable<Board>
{
    /// <summary>
    /// Column by column: cell (x, y) sits at x * Height + y, so on a board 3 high (2, 1) is at
    /// index 7.
    /// </summary>
    private readonly CellType[] cells;

    public Board(int width, int height, CellType[] columnMajorCells)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (columnMajorCells.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} cells, got {columnMajorCells.Length}.", nameof(columnMajorCells));
        }

        Width = width;
        Height = height;
        // The copy keeps later writes to the caller's array from changing the board and leaving
        // the counts below out of step.
        cells = (CellType[])columnMajorCells.Clone();
        var players = 0;
        for (var i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if (c.HasPlayer())
            {
                players++;
                // Reverses the index formula: with height 3, index 7 gives x = 7 / 3 = 2 and y = 7
                // % 3 = 1.
                PlayerX = i / height;
                PlayerY = i % height;
            }

            if (c.HasBox())
            {
                BoxCount++;
            }

            if (c.IsGoal())
            {
                GoalCount++;
            }
        }

        if (players != 1)
        {
            throw new ArgumentException($"A board needs exactly one figure, this one has {players}.", nameof(columnMajorCells));
        }
    }

    public int Width { get; }

    public int Height { get; }

    public int PlayerX { get; }

    public int PlayerY { get; }

    public int BoxCount { get; }

    public int GoalCount { get; }

    /// <summary>
    /// Coordinates outside give Null instead of throwing; without the check, a y equal to Height
    /// would read the next column's first cell.
    /// </summary>
    public CellType this[int x, int y] => IsInside(x, y) ? cells[(x * Height) + y] : CellType.Null;

    public bool IsInside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>
    /// Counted over the whole array at each read, unlike BoxCount and GoalCount, which are set
    /// once.
    /// </summary>
    public int FloorCount => cells.Count(c => c.IsFloor());

    /// <summary>
    /// Only Box counts, since BoxAndEnd already stands on a goal; a board without boxes gives 0 and
    /// so reads as solved.
    /// </summary>
    public int BoxesOffGoal => cells.Count(c => c == CellType.Box);

    /// <summary>True when no box stands off a goal: the game's win test.</summary>
    public bool IsSolved => BoxesOffGoal == 0;

    public static Board FromGrid(CellType[,] grid)
    {
        var w = grid.GetLength(0);
        var h = grid.GetLength(1);
        var list = new CellType[w * h];
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                list[(x * h) + y] = grid[x, y];
            }
        }

        return new Board(w, h, list);
    }

    public CellType[,] ToGrid()
    {
        var grid = new CellType[Width, Height];
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                grid[x, y] = this[x, y];
            }
        }

        return grid;
    }

    /// <summary>
    /// Cleans the outside: cells that cannot be reached from the figure without crossing a wall become
    /// <see cref="CellType.Null"/>, walls that touch no floor cell (diagonals included) too, and empty
    /// outer rows and columns are cut away.
    /// </summary>
    public Board Tidy()
    {
        // Cells are marked when pushed, not when popped, so a cell with several reached neighbours
        // enters the stack once.
        var inside = new bool[Width, Height];
        var stack = new Stack<(int X, int Y)>();
        stack.Push((PlayerX, PlayerY));
        inside[PlayerX, PlayerY] = true;
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            foreach (var (dx, dy) in Directions.Steps)
            {
                int nx = x + dx, ny = y + dy;
                if (IsInside(nx, ny) && !inside[nx, ny] && this[nx, ny].IsFloor())
                {
                    inside[nx, ny] = true;
                    stack.Push((nx, ny));
                }
            }
        }

        var grid = new CellType[Width, Height];
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                grid[x, y] = inside[x, y] ? this[x, y] : CellType.Null;
            }
        }

        // The flood marks only floor, so the pass above has blanked the walls too. This one puts
        // back those around the reached area, and turns a null or unreached floor cell touching it
        // into a wall as well.
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                if (!inside[x, y] && TouchesInside(inside, x, y))
                {
                    grid[x, y] = CellType.Wall;
                }
            }
        }

        // The bounds start inverted so that the first cell kept sets all four. The figure's own
        // cell is always kept, so the cut is at least 1 by 1; columns 1 to 4 give a width of 4 - 1
        // + 1 = 4.
        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                if (grid[x, y] != CellType.Null)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        var cut = new CellType[maxX - minX + 1, maxY - minY + 1];
        for (var x = minX; x <= maxX; x++)
        {
            for (var y = minY; y <= maxY; y++)
            {
                cut[x - minX, y - minY] = grid[x, y];
            }
        }

        return FromGrid(cut);
    }

    /// <summary>A floor cell reachable from the figure that lies next to the board's edge or a null cell, if any.</summary>
    internal (int X, int Y)? FindOpening()
    {
        var seen = new bool[Width, Height];
        var stack = new Stack<(int X, int Y)>();
        stack.Push((PlayerX, PlayerY));
        seen[PlayerX, PlayerY] = true;
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            foreach (var (dx, dy) in Directions.Steps)
            {
                int nx = x + dx, ny = y + dy;
                // Must come before the lookup in seen, which would throw for a neighbour outside
                // the board.
                if (!IsInside(nx, ny) || this[nx, ny] == CellType.Null)
                {
                    return (x, y);
                }

                if (!seen[nx, ny] && this[nx, ny].IsFloor())
                {
                    seen[nx, ny] = true;
                    stack.Push((nx, ny));
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Looks at the 3 by 3 block around the cell, so corner walls that touch floor only diagonally
    /// are kept.
    /// </summary>
    private bool TouchesInside(bool[,] inside, int x, int y)
    {
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                if (IsInside(x + dx, y + dy) && inside[x + dx, y + dy])
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The size is compared too, because a 2 by 6 and a 3 by 4 board can hold the same 12 cells in
    /// the same order.
    /// </summary>
    public bool Equals(Board? other) =>
        other is not null && other.Width == Width && other.Height == Height && other.cells.AsSpan().SequenceEqual(cells);

    public override bool Equals(object? obj) => Equals(obj as Board);

    /// <summary>
    /// Draws on the same values as Equals, so equal boards get equal hashes; a field added to one
    /// belongs in the other.
    /// </summary>
    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Width);
        hash.Add(Height);
        foreach (var c in cells)
        {
            hash.Add(c);
        }

        return hash.ToHashCode();
    }

    /// <summary>The board in the plain-text level format, top row first.</summary>
    public override string ToString() => TextLevelFormat.Write(this);
}
