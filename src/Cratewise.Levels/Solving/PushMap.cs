using Cratewise.Levels.Model;

namespace Cratewise.Levels.Solving;

/// <summary>
/// What a push search needs to know of a board's walls and goals, worked out once: the floor cells numbered
/// row by row, their neighbours in the order of <see cref="Directions.Steps"/> (the opposite of d is d ^ 1),
/// the dead cells, the pushes from every cell to every goal on the empty board, and the random keys of the
/// transposition table.
/// </summary>
internal sealed class PushMap
{
    /// <summary>Cost of a box that cannot reach a goal: larger than any sum of real distances.</summary>
    public const int Unreachable = 1 << 20;

    public PushMap(Board board)
    {
        Width = board.Width;
        Height = board.Height;
        var id = new int[board.Width * board.Height];
        var xs = new List<int>();
        var ys = new List<int>();
        for (var y = 0; y < board.Height; y++)
        {
            for (var x = 0; x < board.Width; x++)
            {
                id[(y * board.Width) + x] = -1;
                if (board[x, y].IsFloor())
                {
                    id[(y * board.Width) + x] = xs.Count;
                    xs.Add(x);
                    ys.Add(y);
                }
            }
        }

        CellCount = xs.Count;
        if (CellCount >= ushort.MaxValue)
        {
            throw new NotSupportedException($"The board has {CellCount} floor cells; the solver takes fewer than {ushort.MaxValue}.");
        }

        X = [.. xs];
        Y = [.. ys];
        Neighbours = new int[CellCount * 4];
        IsGoal = new bool[CellCount];
        var goalList = new List<int>();
        var boxList = new List<int>();
        for (var c = 0; c < CellCount; c++)
        {
            for (var d = 0; d < 4; d++)
            {
                var (dx, dy) = Directions.Steps[d];
                int nx = X[c] + dx, ny = Y[c] + dy;
                Neighbours[(c * 4) + d] = board.IsInside(nx, ny) ? id[(ny * board.Width) + nx] : -1;
            }

            var t = board[X[c], Y[c]];
            if (t.IsGoal())
            {
                IsGoal[c] = true;
                goalList.Add(c);
            }

            if (t.HasBox())
            {
                boxList.Add(c);
            }

            if (t.HasPlayer())
            {
                StartPlayer = c;
            }
        }

        Goals = [.. goalList];
        StartBoxes = [.. boxList];
        GoalDistance = new int[CellCount * Goals.Length];
        Array.Fill(GoalDistance, Unreachable);
        IsDead = new bool[CellCount];
        Array.Fill(IsDead, true);
        var queue = new int[CellCount];
        for (var g = 0; g < Goals.Length; g++)
        {
            PullDistances(g, queue);
        }

        var random = new ulong[(2 * CellCount) + 1];
        var seed = 0x9E3779B97F4A7C15UL;
        for (var i = 0; i < random.Length; i++)
        {
            seed += 0x9E3779B97F4A7C15UL;
            var z = seed;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            random[i] = z ^ (z >> 31);
        }

        BoxKeys = random[..CellCount];
        PlayerKeys = random[CellCount..(2 * CellCount)];
        PackingOrder = Packing(queue);
    }

    /// <summary>
    /// The goals in an order they can be filled: the reverse of an order in which boxes can be taken off the
    /// filled goals one by one, each pulled from a cell the figure reaches from its start.
    /// </summary>
    public int[] PackingOrder { get; }

    public int Width { get; }

    public int Height { get; }

    public int CellCount { get; }

    public int[] X { get; }

    public int[] Y { get; }

    /// <summary>neighbour of cell c in direction d at c * 4 + d; -1 for a wall or the edge.</summary>
    public int[] Neighbours { get; }

    public bool[] IsGoal { get; }

    /// <summary>Cells from which no push on the empty board brings a box to any goal.</summary>
    public bool[] IsDead { get; }

    public int[] Goals { get; }

    public int[] StartBoxes { get; }

    public int StartPlayer { get; }

    /// <summary>Pushes from cell c to goal g on the empty board at c * goals + g; <see cref="Unreachable"/> when none.</summary>
    public int[] GoalDistance { get; }

    public ulong[] BoxKeys { get; }

    public ulong[] PlayerKeys { get; }

    public int Step(int cell, int direction) => Neighbours[(cell * 4) + direction];

    /// <summary>The cell of board column x, row y, or -1 when it is no floor.</summary>
    public int CellAt(int x, int y)
    {
        for (var c = 0; c < CellCount; c++)
        {
            if (X[c] == x && Y[c] == y)
            {
                return c;
            }
        }

        return -1;
    }

    /// <summary>
    /// True when a box on <paramref name="cell"/> stands in a corridor across direction d: walls on both sides
    /// of it, seen along d.
    /// </summary>
    public bool IsWalledAcross(int cell, int direction)
    {
        var side = direction < 2 ? 2 : 0;
        return Neighbours[(cell * 4) + side] < 0 && Neighbours[(cell * 4) + side + 1] < 0;
    }

    private int[] Packing(int[] queue)
    {
        var filled = new bool[CellCount];
        foreach (var g in Goals)
        {
            filled[g] = true;
        }

        var removed = new List<int>();
        var dist = new int[CellCount];
        while (removed.Count < Goals.Length)
        {
            Array.Fill(dist, -1);
            var start = StartPlayer;
            if (filled[start])
            {
                start = Enumerable.Range(0, CellCount).FirstOrDefault(c => !filled[c], -1);
                if (start < 0)
                {
                    break;
                }
            }

            dist[start] = 0;
            int head = 0, tail = 0;
            queue[tail++] = start;
            while (head < tail)
            {
                var c = queue[head++];
                for (var d = 0; d < 4; d++)
                {
                    var next = Neighbours[(c * 4) + d];
                    if (next >= 0 && dist[next] < 0 && !filled[next])
                    {
                        dist[next] = dist[c] + 1;
                        queue[tail++] = next;
                    }
                }
            }

            // The box the figure can pull off soonest.
            int best = -1, bestDistance = int.MaxValue;
            foreach (var g in Goals)
            {
                if (!filled[g])
                {
                    continue;
                }

                for (var d = 0; d < 4; d++)
                {
                    var stand = Neighbours[(g * 4) + d];
                    var back = stand < 0 ? -1 : Neighbours[(stand * 4) + d];
                    if (stand >= 0 && back >= 0 && dist[stand] >= 0 && dist[back] >= 0 && dist[stand] < bestDistance)
                    {
                        best = g;
                        bestDistance = dist[stand];
                    }
                }
            }

            if (best < 0)
            {
                // No box can be pulled off: the rest go in any order.
                removed.AddRange(Goals.Where(g => filled[g]));
                break;
            }

            filled[best] = false;
            removed.Add(best);
        }

        removed.Reverse();
        return [.. removed];
    }

    private void PullDistances(int goal, int[] queue)
    {
        var goals = Goals.Length;
        var start = Goals[goal];
        GoalDistance[(start * goals) + goal] = 0;
        IsDead[start] = false;
        int head = 0, tail = 0;
        queue[tail++] = start;
        while (head < tail)
        {
            var c = queue[head++];
            var next = GoalDistance[(c * goals) + goal] + 1;
            for (var d = 0; d < 4; d++)
            {
                // A box on `from` pushed in direction d lands on c; the figure stands behind it.
                var from = Neighbours[(c * 4) + (d ^ 1)];
                if (from < 0 || Neighbours[(from * 4) + (d ^ 1)] < 0 || GoalDistance[(from * goals) + goal] <= next)
                {
                    continue;
                }

                GoalDistance[(from * goals) + goal] = next;
                IsDead[from] = false;
                queue[tail++] = from;
            }
        }
    }
}
