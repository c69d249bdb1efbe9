using Cratewise.Levels.Model;

/// <summary>
/// The board being played: the cells, the figure, the boxes and the move history whose length is the move
/// counter. Moves follow the game's one step rule (<see cref="MoveRule"/>), shared with the solver, the level
/// checks and the tools. A board is made for every build of a level (start, restart, reload) and knows nothing of
/// the screen; the play panel draws it.
/// </summary>
public sealed class BoardPlay
{
    /// <summary>The mark's value when no snapshot position is remembered: no cell has it.</summary>
    public const int NoCell = int.MinValue;

    private readonly CellType[,] cells;
    private readonly List<MarkData> recordMove = [];

    // For each snapshot, the step that left its position. Undo hands it to the redo list.
    private readonly List<(int Dx, int Dy)> leftBy = [];
    private readonly List<(int Dx, int Dy)> redo = [];
    private int pX;
    private int pY;
    private int markX = NoCell;
    private int markY = NoCell;
    private int looseBoxes;

    public BoardPlay(Board start)
    {
        ArgumentNullException.ThrowIfNull(start);
        cells = start.ToGrid();
        pX = start.PlayerX;
        pY = start.PlayerY;
        looseBoxes = start.BoxesOffGoal;
    }

    public int Width => cells.GetLength(0);

    /// <summary>The cells themselves, for readers in this assembly that must not copy them on every move.</summary>
    internal CellType[,] Cells => cells;

    public int Height => cells.GetLength(1);

    /// <summary>The current content of a cell; <see cref="GridType.NULL"/> outside the board.</summary>
    public GridType this[int x, int y] => LevelReading.ToGridType(MoveRule.At(cells, x, y));

    /// <summary>The figure's cell.</summary>
    public (int X, int Y) Player => (pX, pY);

    /// <summary>The number of history entries: the move counter.</summary>
    public int MoveCount => recordMove.Count;

    /// <summary>The move history, oldest first.</summary>
    public IReadOnlyList<MarkData> History => recordMove;

    /// <summary>The figure's cell at the newest snapshot; (<see cref="NoCell"/>, <see cref="NoCell"/>) after a build and after every undo.</summary>
    public (int X, int Y) Mark => (markX, markY);

    /// <summary>True while no box stands off a goal.</summary>
    public bool IsWon => looseBoxes == 0;

    /// <summary>Counts every change of the board, so an answer computed for one position can tell it is stale.</summary>
    public int Revision { get; private set; }

    public bool CanUndo => recordMove.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>The undone requests that redo would make again, the next one last.</summary>
    public IReadOnlyList<(int Dx, int Dy)> RedoSteps => redo;

    public bool IsInside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>
    /// Takes a snapshot of the figure and the boxes when the figure has moved since the last one; true when it did.
    /// The snapshot is the board before the request that asks for it.
    /// </summary>
    public bool RecordingMove()
    {
        if (pX == markX && pY == markY)
        {
            return false;
        }

        var mark = new MarkData();
        mark.grid.Add(new Grid(this[pX, pY], pX, pY, null, null));
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var type = cells[x, y];
                if (type.HasBox())
                {
                    mark.grid.Add(new Grid(LevelReading.ToGridType(type), x, y, null, null));
                }
            }
        }

        recordMove.Add(mark);
        leftBy.Add((0, 0));
        markX = pX;
        markY = pY;
        return true;
    }

    /// <summary>
    /// Whether a step in direction (<paramref name="dx"/>, <paramref name="dy"/>) would move the figure: the next
    /// cell is floor or a goal, or it holds a box whose far cell is floor or a goal.
    /// </summary>
    public bool CanStep(int dx, int dy)
    {
        var next = MoveRule.At(cells, pX + dx, pY + dy);
        return next.HasBox()
            ? MoveRule.At(cells, pX + (2 * dx), pY + (2 * dy)) is CellType.Road or CellType.End
            : next is CellType.Road or CellType.End;
    }

    /// <summary>
    /// Applies the step rule in direction (<paramref name="dx"/>, <paramref name="dy"/>): a walk, a push of one
    /// box, or a refusal that changes nothing (the redo list included). A step the player makes empties the redo
    /// list; a redo keeps it.
    /// </summary>
    public MoveResult Move(int dx, int dy, bool isRedo = false)
    {
        if (!isRedo && CanStep(dx, dy))
        {
            redo.Clear();
        }

        var from = (pX, pY);
        var boxWasLoose = MoveRule.At(cells, pX + dx, pY + dy) == CellType.Box;
        var kind = MoveRule.Step(cells, ref pX, ref pY, dx, dy);
        if (kind == StepKind.Push)
        {
            var boxIsLoose = cells[pX + dx, pY + dy] == CellType.Box;
            looseBoxes += (boxIsLoose ? 1 : 0) - (boxWasLoose ? 1 : 0);
        }

        if (kind != StepKind.Refused)
        {
            if (leftBy.Count > 0)
            {
                leftBy[^1] = (dx, dy);
            }

            Revision++;
        }

        return new MoveResult(kind, from, (dx, dy));
    }

    /// <summary>
    /// Puts the figure and every box back as the newest snapshot holds them and drops it; false when the history
    /// is empty. The mark is cleared, so the next request from the restored cell is counted again.
    /// </summary>
    public bool Undo()
    {
        if (recordMove.Count == 0)
        {
            return false;
        }

        var mark = recordMove[^1];
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                cells[x, y] = cells[x, y] switch
                {
                    CellType.Box => CellType.Road,
                    CellType.BoxAndEnd => CellType.End,
                    var other => other,
                };
            }
        }

        cells[pX, pY] = cells[pX, pY] == CellType.PlayerAndEnd ? CellType.End : CellType.Road;
        looseBoxes = 0;
        foreach (var entry in mark.grid)
        {
            var type = LevelReading.ToCellType(entry.gridType);
            cells[entry.X, entry.Y] = type;
            looseBoxes += type == CellType.Box ? 1 : 0;
        }

        recordMove.RemoveAt(recordMove.Count - 1);
        redo.Add(leftBy[^1]);
        leftBy.RemoveAt(leftBy.Count - 1);
        pX = mark.grid[0].X;
        pY = mark.grid[0].Y;
        markX = NoCell;
        markY = NoCell;
        Revision++;
        return true;
    }

    /// <summary>Takes the next request for redo off its list; none when there is nothing to redo.</summary>
    public (int Dx, int Dy)? TakeRedo()
    {
        if (redo.Count == 0)
        {
            return null;
        }

        var step = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        return step;
    }

    /// <summary>
    /// A shortest walk from the figure to (<paramref name="x"/>, <paramref name="y"/>) over floor and goals
    /// without pushing anything; an empty path for the figure's own cell, none when the cell cannot be reached.
    /// </summary>
    public List<(int Dx, int Dy)>? PathTo(int x, int y)
    {
        if (!IsInside(x, y))
        {
            return null;
        }

        var from = new int[Width * Height];
        Array.Fill(from, -1);
        var start = Index(pX, pY);
        var goal = Index(x, y);
        from[start] = start;
        var queue = new Queue<int>();
        queue.Enqueue(start);
        while (queue.Count > 0 && from[goal] < 0)
        {
            var at = queue.Dequeue();
            var (cx, cy) = (at / Height, at % Height);
            foreach (var (dx, dy) in Directions.Steps)
            {
                var (nx, ny) = (cx + dx, cy + dy);
                if (IsInside(nx, ny) && from[Index(nx, ny)] < 0 && cells[nx, ny] is CellType.Road or CellType.End)
                {
                    from[Index(nx, ny)] = at;
                    queue.Enqueue(Index(nx, ny));
                }
            }
        }

        if (from[goal] < 0)
        {
            return null;
        }

        var path = new List<(int Dx, int Dy)>();
        for (var at = goal; at != start; at = from[at])
        {
            var before = from[at];
            path.Add(((at / Height) - (before / Height), (at % Height) - (before % Height)));
        }

        path.Reverse();
        return path;
    }

    /// <summary>
    /// Sets one cell's content directly, outside the step rule; the caller keeps the board whole (one figure, at
    /// <see cref="Player"/>).
    /// </summary>
    public void SetCell(int x, int y, GridType type)
    {
        var old = cells[x, y];
        var value = LevelReading.ToCellType(type);
        cells[x, y] = value;
        looseBoxes += (value == CellType.Box ? 1 : 0) - (old == CellType.Box ? 1 : 0);
        Revision++;
    }

    /// <summary>Moves the figure's recorded cell by (<paramref name="dx"/>, <paramref name="dy"/>), outside the step rule.</summary>
    public void ShiftPlayer(int dx, int dy)
    {
        pX += dx;
        pY += dy;
        Revision++;
    }

    /// <summary>The current position as an immutable board, for the solver and the checks.</summary>
    public Board ToBoard() => Board.FromGrid((CellType[,])cells.Clone());

    private int Index(int x, int y) => (x * Height) + y;
}
