using Cratewise.Levels.Model;
namespace Cratewise.Levels.Files;

/// <summary>The content of one level file, field for field and in the file's key order.</summary>
public sealed record LevelFile
{
    public int LevelIndex { get; init; }

    /// <summary>The fewest moves that solve the level.</summary>
    public int BestCount { get; init; }

    /// <summary>The fewest pushes among the move-optimal solutions; the game does not read it.</summary>
    public int AI { get; init; }

    public int XAxis { get; init; }

    public int YAxis { get; init; }

    public LevelPoint? PlayerPoint { get; init; }

    public IReadOnlyList<LevelPoint> BoxGroup { get; init; } = [];

    public IReadOnlyList<LevelPoint> Points { get; init; } = [];

    /// <summary>A level file for the board, every cell listed column by column.</summary>
    public static LevelFile FromBoard(Board board, int levelIndex, int bestCount, int ai)
    {
        var points = new List<LevelPoint>(board.Width * board.Height);
        var boxes = new List<LevelPoint>();
        LevelPoint? player = null;
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                var p = new LevelPoint(x, y, board[x, y]);
                points.Add(p);
                if (p.Type.HasBox())
                {
                    boxes.Add(p);
                }

                if (p.Type.HasPlayer())
                {
                    player = p;
                }
            }
        }

        return new LevelFile
        {
            LevelIndex = levelIndex,
            BestCount = bestCount,
            AI = ai,
            XAxis = board.Width,
            YAxis = board.Height,
            PlayerPoint = player,
            BoxGroup = boxes,
            Points = points,
        };
    }

    /// <summary>
    /// The board as the game reads it: every cell looked up in <see cref="Points"/>, the last entry for a cell
    /// winning, entries outside the board ignored. Throws <see cref="LevelFormatException"/> with the first rule
    /// of <see cref="LevelRules"/> that the file breaks.
    /// </summary>
    public Board ToBoard()
    {
        var problems = CheckRules(readerOnly: true, out var grid);
        if (problems.Count > 0)
        {
            throw new LevelFormatException(problems[0]);
        }

        return Board.FromGrid(grid!);
    }

    /// <summary>
    /// Every break of the level file rules: those the game needs to build the board (<see cref="LevelRules"/>)
    /// and those of the game's writer (entry count and order, <see cref="BoxGroup"/>); empty for a sound file.
    /// </summary>
    public IReadOnlyList<string> CheckRules() => CheckRules(readerOnly: false, out _);

    /// <summary>
    /// The rules the game's reader needs (<paramref name="readerOnly"/>) or all of them; see
    /// <see cref="LevelRules.FirstBreak(LevelFile)"/>. <paramref name="grid"/> is the board's start content
    /// when the reader's rules hold, none otherwise.
    /// </summary>
    internal List<string> CheckRules(bool readerOnly, out CellType[,]? grid)
    {
        grid = null;
        var problems = new List<string>();
        if (XAxis <= 0 || YAxis <= 0)
        {
            problems.Add($"The board size {XAxis}x{YAxis} is empty.");
            return problems;
        }

        // Cheap limits first, so that a short file claiming a huge board costs nothing to refuse.
        var cellCount = (long)XAxis * YAxis;
        if (cellCount > LevelRules.MaxCells)
        {
            problems.Add($"The board size {XAxis}x{YAxis} exceeds {LevelRules.MaxCells} cells.");
            return problems;
        }

        if (Points.Count < cellCount)
        {
            problems.Add($"\"points\" has {Points.Count} entries, fewer than the board's {cellCount} cells: some cell has no entry.");
            return problems;
        }

        if (!readerOnly && Points.Count != cellCount)
        {
            problems.Add($"\"points\" has {Points.Count} entries, the board has {cellCount} cells.");
        }

        foreach (var p in Points)
        {
            if (!Enum.IsDefined(p.Type))
            {
                problems.Add($"\"points\" holds the type {(int)p.Type} at ({p.X}, {p.Y}), outside 0 to 7.");
                return problems;
            }
        }

        var seen = new bool[XAxis, YAxis];
        var players = new List<LevelPoint>();
        var cells = Lookup(seen);
        for (var x = 0; x < XAxis; x++)
        {
            for (var y = 0; y < YAxis; y++)
            {
                if (!seen[x, y])
                {
                    problems.Add($"The cell ({x}, {y}) has no entry in \"points\".");
                    return problems;
                }

                if (cells[x, y].HasPlayer())
                {
                    players.Add(new LevelPoint(x, y, cells[x, y]));
                }
            }
        }

        for (var i = 0; !readerOnly && i < Points.Count && i < cellCount; i++)
        {
            var p = Points[i];
            if (p.X != i / YAxis || p.Y != i % YAxis)
            {
                problems.Add($"Entry {i} of \"points\" is ({p.X}, {p.Y}); column-by-column order wants ({i / YAxis}, {i % YAxis}).");
                break;
            }
        }

        if (players.Count != 1)
        {
            problems.Add($"The board holds {players.Count} figures; it needs exactly one.");
        }
        else if (PlayerPoint is not { } pp || pp.X != players[0].X || pp.Y != players[0].Y)
        {
            problems.Add($"\"playerPoint\" does not name the figure's cell ({players[0].X}, {players[0].Y}).");
        }
        else if (!readerOnly && pp.Type != players[0].Type)
        {
            problems.Add($"\"playerPoint\" has type {(int)pp.Type}, the cell holds {(int)players[0].Type}.");
        }

        if (problems.Count == 0)
        {
            grid = cells;
        }

        if (readerOnly)
        {
            return problems;
        }

        var boxes = new List<LevelPoint>();
        for (var x = 0; x < XAxis; x++)
        {
            for (var y = 0; y < YAxis; y++)
            {
                if (cells[x, y].HasBox())
                {
                    boxes.Add(new LevelPoint(x, y, cells[x, y]));
                }
            }
        }

        if (!boxes.SequenceEqual(BoxGroup))
        {
            problems.Add("\"boxGroup\" does not list the box cells in the order of \"points\".");
        }

        return problems;
    }

    private CellType[,] Lookup(bool[,] seen)
    {
        var grid = new CellType[XAxis, YAxis];
        foreach (var p in Points)
        {
            if (p.X >= 0 && p.Y >= 0 && p.X < XAxis && p.Y < YAxis)
            {
                grid[p.X, p.Y] = p.Type;
                seen[p.X, p.Y] = true;
            }
        }

        return grid;
    }
}
