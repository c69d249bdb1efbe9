using Cratewise.Engine;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Levels.Model;

/// <summary>
/// Runs hint requests for the board being played off the main thread. One request at a time: a newer request,
/// or <see cref="Cancel"/> (a move, an undo, leaving the panel), cancels the one before. An answer comes back
/// through the main-thread queue and reaches its callback only when it is still the newest request and the board
/// is unchanged (same board, same <see cref="BoardPlay.Revision"/>); any other answer is dropped.
/// </summary>
/// <remarks>
/// Every optimal solution found is kept with the positions it passes through: the rest of an optimal solution
/// is optimal from each of them, so a player who follows the hints gets the next one at once. A solution of the
/// any-solution search is kept the same way: it still wins from each of its positions.
/// </remarks>
public sealed class HintService
{
    // Positions of one level never take much room; the book is cleared for another level or when it grows past this.
    private const int BookLimit = 20_000;

    private readonly Dictionary<Board, string> book = [];
    private Board? bookLevel;
    private CancellationTokenSource? running;
    private Task searching = Task.CompletedTask;
    private int ticket;

    public HintService(HintLimits? limits = null) => Limits = limits ?? HintLimits.Default;

    public HintLimits Limits { get; }

    /// <summary>True from a request until its answer is handed over or dropped.</summary>
    public bool Busy => running is not null;

    /// <summary>
    /// Asks for a hint for <paramref name="board"/>, a board of the level that starts as <paramref name="start"/>,
    /// whose crates <paramref name="dead"/> judges. <paramref name="onAnswer"/> runs on the main thread, at
    /// once when the answer is known already, otherwise in a later frame if the board has not changed.
    /// </summary>
    public void Request(BoardPlay board, Board start, DeadCrates dead, Action<HintAnswer> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(onAnswer);
        Cancel();
        if (!Equals(bookLevel, start) || book.Count > BookLimit)
        {
            book.Clear();
            bookLevel = start;
        }

        var position = board.ToBoard();
        if (book.TryGetValue(position, out var known))
        {
            onAnswer(HintAnswer.FirstMoveOf(known));
            return;
        }

        var history = Positions(start, board.History);
        var revision = board.Revision;
        var mine = ++ticket;
        var cancel = new CancellationTokenSource();
        running = cancel;
        var queue = MainThread.Queue;
        var frame = Time.FrameCount;
        var limits = Limits;
        queue.ExpectPost();

        // A cancelled search ends at its next check; the new one waits for it, so two searches never hold
        // their tables at once.
        var before = searching;
        searching = Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            HintAnswer answer;
            List<Board>? path = null;
            try
            {
                answer = HintSearch.Find(position, history, dead, limits, cancel.Token);
                if (answer.Kind == HintKind.Move)
                {
                    path = SolutionCheck.Positions(position, answer.Solution);
                    answer = path is null ? HintAnswer.GaveUp : answer;
                }
            }
            catch (Exception e)
            {
                // A fault in the search must still end the request, and say nothing wrong to the player.
                Log.Exception(e, "hint search");
                answer = HintAnswer.GaveUp;
            }

            queue.PostAfterFrame(frame, () => Deliver(mine, cancel, board, revision, path, answer, onAnswer));
        });
    }

    /// <summary>Cancels the running request, if any; its answer will be dropped.</summary>
    public void Cancel()
    {
        if (running is { } cancel)
        {
            running = null;
            cancel.Cancel();
        }
    }

    /// <summary>
    /// The positions undo would restore, oldest first, rebuilt from the history entries (the figure and the
    /// crates) over the walls and goals of <paramref name="start"/>.
    /// </summary>
    public static List<Board> Positions(Board start, IReadOnlyList<MarkData> history)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(history);
        var empty = start.ToGrid();
        for (var x = 0; x < start.Width; x++)
        {
            for (var y = 0; y < start.Height; y++)
            {
                var type = empty[x, y];
                empty[x, y] = type.IsFloor() ? CellTypeExtensions.Compose(type.IsGoal(), box: false, player: false) : type;
            }
        }

        var positions = new List<Board>(history.Count);
        foreach (var mark in history)
        {
            var grid = (CellType[,])empty.Clone();
            for (var i = 0; i < mark.grid.Count; i++)
            {
                var entry = mark.grid[i];
                var goal = grid[entry.X, entry.Y].IsGoal();
                grid[entry.X, entry.Y] = CellTypeExtensions.Compose(goal, box: i > 0, player: i == 0);
            }

            positions.Add(Board.FromGrid(grid));
        }

        return positions;
    }

    private void Deliver(int mine, CancellationTokenSource cancel, BoardPlay board, int revision, List<Board>? path, HintAnswer answer, Action<HintAnswer> onAnswer)
    {
        var current = mine == ticket && !cancel.IsCancellationRequested;
        cancel.Dispose();
        if (!current)
        {
            return;
        }

        running = null;
        if (path is not null)
        {
            for (var i = 0; i < path.Count - 1; i++)
            {
                book.TryAdd(path[i], answer.Solution[i..]);
            }
        }

        if (board.Revision == revision)
        {
            onAnswer(answer);
        }
    }
}
