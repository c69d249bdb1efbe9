using System.Globalization;
using Cratewise.Levels.Generation;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;

/// <summary>
/// Checks an editor grid: whether it can be solved, its fewest moves and the pushes of that solution, and what
/// would keep the game from showing it well. The move-optimal solver answers first; where it gives up within its
/// budget (or the grid has more floor than it takes), a solver that finds some solution, not the shortest, proves
/// the grid solvable, and its counts, shortened a little, are the best known ones. Pure: safe to run on any thread.
/// </summary>
internal static class LevelCheck
{
    /// <summary>The most floor cells the move-optimal solver takes.</summary>
    public const int MaxFloorCells = 128;

    /// <summary>Expanded states after which either solver gives up; about a gigabyte of search at most.</summary>
    public const long MaxExpansions = 10_000_000;

    /// <summary>How long a solution found without the move-optimal solver is shortened before it is reported.</summary>
    private static readonly TimeSpan ShortenFor = TimeSpan.FromSeconds(3);

    /// <summary>Checks <paramref name="cells"/> (indexed [x, y], row 0 at the bottom).</summary>
    public static LevelCheckResult Run(GridType[,] cells, CancellationToken cancellation) =>
        Run(cells, MaxExpansions, MaxExpansions, cancellation);

    /// <summary>
    /// Checks <paramref name="cells"/> with the move-optimal solver's budget of <paramref name="optimalExpansions"/>
    /// expanded states, then the other solver's of <paramref name="anyExpansions"/>.
    /// </summary>
    internal static LevelCheckResult Run(GridType[,] cells, long optimalExpansions, long anyExpansions, CancellationToken cancellation)
    {
        var width = cells.GetLength(0);
        var height = cells.GetLength(1);
        if (width == 0 || height == 0)
        {
            return Refused("网格是空的");
        }

        var columnMajor = new CellType[width * height];
        int players = 0, boxes = 0, goals = 0, floor = 0;
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var cell = (CellType)(int)cells[x, y];
                columnMajor[(x * height) + y] = cell;
                players += cell.HasPlayer() ? 1 : 0;
                boxes += cell.HasBox() ? 1 : 0;
                goals += cell.IsGoal() ? 1 : 0;
                floor += cell.IsFloor() ? 1 : 0;
            }
        }

        if (players != 1)
        {
            return Refused(Text($"需要恰好一个玩家，现在有 {players} 个"));
        }

        if (boxes == 0)
        {
            return Refused("没有箱子");
        }

        if (boxes > goals)
        {
            return Refused(Text($"箱子 {boxes} 个，目标只有 {goals} 个"));
        }

        var anyTakes = width <= AnySolver.MaxSide && height <= AnySolver.MaxSide;
        if (floor > MaxFloorCells && !anyTakes)
        {
            return Refused(Text($"地面格子太多（{floor} 个，求解器最多 {MaxFloorCells} 个）"));
        }

        var board = new Board(width, height, columnMajor);
        var optimal = floor <= MaxFloorCells ? new MoveSolver(board).Solve(optimalExpansions, cancellation) : null;
        if (cancellation.IsCancellationRequested)
        {
            return Cancelled();
        }

        if (optimal is { Solved: true })
        {
            return Solvable(board, optimal, Text($"可解：最少 {optimal.Moves} 步，其中推箱 {optimal.Pushes} 次（已填入 BestMove 和 AI）"));
        }

        if (optimal is { LimitReached: false })
        {
            return Unsolvable();
        }

        if (!anyTakes)
        {
            return GaveUp();
        }

        var found = new AnySolver(board).Solve(new SearchLimits(anyExpansions, SearchLimits.DefaultMemoryBytes), cancellation);
        if (cancellation.IsCancellationRequested)
        {
            return Cancelled();
        }

        if (!found.Solved)
        {
            return found.LimitReached ? GaveUp() : Unsolvable();
        }

        var best = SolutionOptimizer.Shorten(board, found.Solution, ShortenFor, SearchLimits.DefaultMemoryBytes, cancellation);
        return Solvable(board, best, Text($"可解：已知最好 {best.Moves} 步，其中推箱 {best.Pushes} 次，不一定最少（已填入 BestMove 和 AI）"));
    }

    private static LevelCheckResult Solvable(Board board, SolveResult result, string message)
    {
        var notes = Notes(board, board.Width, board.Height);
        return new LevelCheckResult(true, result.Moves, result.Pushes, result.Solution, notes.Length == 0 ? message : message + "；" + notes);
    }

    private static LevelCheckResult Cancelled() => new(false, -1, -1, "", "已取消求解");

    private static LevelCheckResult Unsolvable() => new(false, -1, -1, "", "无解：这一关无法完成");

    private static LevelCheckResult GaveUp() => new(false, -1, -1, "", "求解器放弃：搜索超过上限，无法证明");

    /// <summary>What the game would show badly: floor open to the outside, a board larger than the screen fits.</summary>
    private static string Notes(Board board, int width, int height)
    {
        var notes = new List<string>();
        if (OpenFloor(board) is { } open)
        {
            notes.Add(Text($"地面 ({open.X}, {open.Y}) 没有被墙围住"));
        }

        if (width > LevelTarget.MaxWidth || height > LevelTarget.MaxHeight)
        {
            notes.Add(Text($"超出游戏画面 {LevelTarget.MaxWidth}×{LevelTarget.MaxHeight}"));
        }

        return string.Join("；", notes);
    }

    /// <summary>A cell the figure can walk to that lies on the edge or beside an empty cell, if any.</summary>
    private static (int X, int Y)? OpenFloor(Board board)
    {
        var seen = new bool[board.Width, board.Height];
        var stack = new Stack<(int X, int Y)>();
        stack.Push((board.PlayerX, board.PlayerY));
        seen[board.PlayerX, board.PlayerY] = true;
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int nx = x + dx, ny = y + dy;
                if (!board.IsInside(nx, ny) || board[nx, ny] == CellType.Null)
                {
                    return (x, y);
                }

                if (board[nx, ny] != CellType.Wall && !seen[nx, ny])
                {
                    seen[nx, ny] = true;
                    stack.Push((nx, ny));
                }
            }
        }

        return null;
    }

    private static LevelCheckResult Refused(string why) => new(false, -1, -1, "", "无法求解：" + why);

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
