using Cratewise.Levels.Model;

/// <summary>
/// Moves one box to a target cell with the fewest moves (walks and pushes count alike), the other boxes standing
/// still as obstacles: a breadth-first search over the box's and the figure's cells. Pure, so it may run on
/// any thread over its own copy of the position.
/// </summary>
public static class PushPath
{
    /// <summary>The largest count of (box, figure) states searched; a bigger board gives no path.</summary>
    public const int MaxStates = 1 << 22;

    /// <summary>
    /// The moves that bring the box at (<paramref name="boxX"/>, <paramref name="boxY"/>) to
    /// (<paramref name="toX"/>, <paramref name="toY"/>) with the fewest moves; empty when it is there already,
    /// none when no such moves exist or the search was cancelled.
    /// </summary>
    public static List<(int Dx, int Dy)>? Find(Board board, int boxX, int boxY, int toX, int toY, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(board);
        var width = board.Width;
        var height = board.Height;
        var cells = width * height;
        if (!board.IsInside(boxX, boxY) || !board[boxX, boxY].HasBox() || !board.IsInside(toX, toY) || (long)cells * cells > MaxStates)
        {
            return null;
        }

        // Free cells: floor without another box on it. The moving box's own cell and the figure's are free.
        var free = new bool[cells];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var type = board[x, y];
                free[(x * height) + y] = type.IsFloor() && (!type.HasBox() || (x == boxX && y == boxY));
            }
        }

        var target = (toX * height) + toY;
        if (!free[target])
        {
            return null;
        }

        var startBox = (boxX * height) + boxY;
        var start = ((long)startBox * cells) + (board.PlayerX * height) + board.PlayerY;
        if (startBox == target)
        {
            return [];
        }

        // Per state, the state it was reached from (plus one, so zero means not reached yet).
        if (cancel.IsCancellationRequested)
        {
            return null;
        }

        var from = new int[cells * cells];
        from[start] = (int)start + 1;
        var queue = new Queue<int>();
        queue.Enqueue((int)start);
        var expanded = 0;
        while (queue.Count > 0)
        {
            if ((++expanded & 0xFFF) == 0 && cancel.IsCancellationRequested)
            {
                return null;
            }

            var state = queue.Dequeue();
            var box = state / cells;
            var figure = state % cells;
            var (fx, fy) = (figure / height, figure % height);
            foreach (var (dx, dy) in Directions.Steps)
            {
                var (nx, ny) = (fx + dx, fy + dy);
                if (nx < 0 || ny < 0 || nx >= width || ny >= height || !free[(nx * height) + ny])
                {
                    continue;
                }

                var nextFigure = (nx * height) + ny;
                var nextBox = box;
                if (nextFigure == box)
                {
                    var (bx, by) = (nx + dx, ny + dy);
                    if (bx < 0 || by < 0 || bx >= width || by >= height || !free[(bx * height) + by])
                    {
                        continue;
                    }

                    nextBox = (bx * height) + by;
                }

                var next = (nextBox * cells) + nextFigure;
                if (from[next] != 0)
                {
                    continue;
                }

                from[next] = state + 1;
                if (nextBox == target)
                {
                    return Walk(from, next, (int)start, cells, height);
                }

                queue.Enqueue(next);
            }
        }

        return null;
    }

    private static List<(int Dx, int Dy)> Walk(int[] from, int end, int start, int cells, int height)
    {
        var path = new List<(int Dx, int Dy)>();
        for (var at = end; at != start; at = from[at] - 1)
        {
            var before = from[at] - 1;
            var (a, b) = (at % cells, before % cells);
            path.Add(((a / height) - (b / height), (a % height) - (b % height)));
        }

        path.Reverse();
        return path;
    }
}
