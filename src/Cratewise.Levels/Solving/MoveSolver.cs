using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Cratewise.Levels.Model;

namespace Cratewise.Levels.Solving;

/// <summary>
/// Move-optimal solver: A* over pushes, each edge costing the figure's shortest walk to the pushing cell plus the
/// push. A state is the exact box set and the figure's exact cell. Among the move-optimal solutions the one with
/// the fewest pushes is returned: costs are compared as (moves, pushes).
/// </summary>
/// <remarks>
/// The heuristic is the minimum-cost matching of boxes to goals by push distance (a lower bound on the pushes still
/// needed) plus the figure's exact walk to the nearest cell from which some box can be pushed; it never
/// overestimates, and a state is reopened when a cheaper way to it turns up, so the first solved state taken from
/// the queue is optimal. Pruning only drops states that cannot be solved: boxes on cells from which no goal can be
/// reached, boxes frozen off a goal, and box sets without a feasible matching.
/// </remarks>
public sealed class MoveSolver
{
    private const int PushWeight = 4096;
    private const int Infinite = int.MaxValue / 4;
    private const int MatchingGoalLimit = 12;

    private readonly int floorCount;
    private readonly int[] cellX;
    private readonly int[] cellY;
    private readonly int[] neighbours;
    private readonly bool[] isGoal;
    private readonly bool[] isDead;
    private readonly int[] goals;
    private readonly int[][] pushDistance;
    private readonly UInt128 goalMask;
    private readonly UInt128 startBoxes;
    private readonly int startPlayer;
    private readonly int boxCount;

    private readonly int[] walkDist;
    private readonly int[] walkFrom;
    private readonly int[] nearestDist;
    private readonly int[] queue;
    private readonly int[] matchScratch;
    private readonly int[] boxScratch;

    public MoveSolver(Board board)
    {
        var id = new int[board.Width, board.Height];
        var xs = new List<int>();
        var ys = new List<int>();
        for (var y = 0; y < board.Height; y++)
        {
            for (var x = 0; x < board.Width; x++)
            {
                id[x, y] = -1;
                if (board[x, y].IsFloor())
                {
                    id[x, y] = xs.Count;
                    xs.Add(x);
                    ys.Add(y);
                }
            }
        }

        floorCount = xs.Count;
        if (floorCount > 128)
        {
            throw new NotSupportedException($"The solver handles at most 128 floor cells; this board has {floorCount}.");
        }

        cellX = [.. xs];
        cellY = [.. ys];
        neighbours = new int[floorCount * 4];
        isGoal = new bool[floorCount];
        var goalList = new List<int>();
        for (var c = 0; c < floorCount; c++)
        {
            for (var d = 0; d < 4; d++)
            {
                var (dx, dy) = Directions.Steps[d];
                int nx = cellX[c] + dx, ny = cellY[c] + dy;
                neighbours[(c * 4) + d] = board.IsInside(nx, ny) ? id[nx, ny] : -1;
            }

            var t = board[cellX[c], cellY[c]];
            if (t.IsGoal())
            {
                isGoal[c] = true;
                goalMask |= UInt128.One << c;
                goalList.Add(c);
            }

            if (t.HasBox())
            {
                startBoxes |= UInt128.One << c;
                boxCount++;
            }

            if (t.HasPlayer())
            {
                startPlayer = c;
            }
        }

        goals = [.. goalList];
        pushDistance = [.. goals.Select(PullDistances)];
        isDead = new bool[floorCount];
        for (var c = 0; c < floorCount; c++)
        {
            isDead[c] = pushDistance.All(d => d[c] >= Infinite);
        }

        walkDist = new int[floorCount];
        walkFrom = new int[floorCount];
        nearestDist = new int[floorCount];
        queue = new int[floorCount];
        matchScratch = new int[1 << Math.Min(goals.Length, MatchingGoalLimit)];
        boxScratch = new int[Math.Max(boxCount, 1)];
    }

    /// <summary>
    /// Solves the board; gives up (LimitReached) after <paramref name="maxExpansions"/> expanded states or when its
    /// tables reach <see cref="SearchLimits.DefaultMemoryBytes"/>.
    /// </summary>
    public SolveResult Solve(long maxExpansions = SearchLimits.DefaultExpansions, CancellationToken cancellation = default) =>
        Solve(new SearchLimits(maxExpansions, SearchLimits.DefaultMemoryBytes), cancellation);

    /// <summary>
    /// Solves the board; gives up (LimitReached) after <see cref="SearchLimits.MaxExpansions"/> expanded states, or
    /// (LimitReached and MemoryLimitReached) when the states, their index and the open queue would take more than
    /// <see cref="SearchLimits.MaxMemoryBytes"/>.
    /// </summary>
    public SolveResult Solve(SearchLimits limits, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(limits);
        var maxExpansions = limits.MaxExpansions;
        var maxMemory = limits.MaxMemoryBytes;
        var states = new List<Node>();
        var index = new Dictionary<SearchState, int>();
        var open = new PriorityQueue<int, long>();

        var h0 = Heuristic(startBoxes, startPlayer);
        if (h0 >= Infinite)
        {
            return SolveResult.Unsolvable(0, false);
        }

        states.Add(new Node(startBoxes, startPlayer, 0, h0, -1, -1, -1));
        index[new SearchState(startBoxes, startPlayer)] = 0;
        open.Enqueue(0, Priority(h0, 0));
        long expanded = 0;
        while (open.TryDequeue(out var n, out var priority))
        {
            var node = states[n];
            if (int.MaxValue - (int)(priority & 0xFFFFFFFF) != node.G)
            {
                continue;
            }

            if ((node.Boxes & ~goalMask) == UInt128.Zero)
            {
                return Reconstruct(states, n, expanded);
            }

            if (++expanded > maxExpansions || ((expanded & 0xFFF) == 0 && cancellation.IsCancellationRequested))
            {
                return SolveResult.Unsolvable(expanded, true);
            }

            // The tables grow by doubling: give up before their next growth would pass the cap.
            if (Footprint(states, index, open) > maxMemory)
            {
                return SolveResult.OutOfMemory(expanded);
            }

            Walk(node.Boxes, node.Player);
            var boxes = node.Boxes;
            var rest = boxes;
            while (rest != UInt128.Zero)
            {
                var b = (int)UInt128.TrailingZeroCount(rest);
                rest &= rest - UInt128.One;
                for (var d = 0; d < 4; d++)
                {
                    var pusher = neighbours[(b * 4) + (d ^ 1)];
                    var target = neighbours[(b * 4) + d];
                    if (pusher < 0 || target < 0 || walkDist[pusher] < 0 || isDead[target] || Has(boxes, target))
                    {
                        continue;
                    }

                    var next = (boxes & ~(UInt128.One << b)) | (UInt128.One << target);
                    if (!isGoal[target] && IsFrozen(next, target))
                    {
                        continue;
                    }

                    var g = node.G + ((walkDist[pusher] + 1) * PushWeight) + 1;
                    var key = new SearchState(next, b);
                    if (index.TryGetValue(key, out var existing))
                    {
                        var old = states[existing];
                        if (old.H >= Infinite || g >= old.G)
                        {
                            continue;
                        }

                        states[existing] = old with { G = g, Parent = n, PushedFrom = b, PushDirection = d };
                        open.Enqueue(existing, Priority(g + old.H, g));
                        continue;
                    }

                    var h = Heuristic(next, b);
                    states.Add(new Node(next, b, g, h, n, b, d));
                    index[key] = states.Count - 1;
                    if (h < Infinite)
                    {
                        open.Enqueue(states.Count - 1, Priority(g + h, g));
                    }
                }
            }
        }

        return SolveResult.Unsolvable(expanded, false);
    }

    /// <summary>
    /// The bytes the search's tables would hold at the peak of their next growth: each table at twice its capacity
    /// plus the old one. Counted from the tables' own sizes, so the cap is the same on every run.
    /// </summary>
    private static long Footprint(List<Node> states, Dictionary<SearchState, int> index, PriorityQueue<int, long> open)
    {
        var nodes = (long)Math.Max(states.Capacity, 4) * NodeBytes;
        var entries = (long)Math.Max(index.Capacity, Math.Max(states.Count, 4)) * IndexEntryBytes;
        var queued = (long)Math.Max(open.Count, 4) * QueueEntryBytes;
        return 3 * (nodes + entries + queued);
    }

    /// <summary>Lowest f first; among equal f the deeper state first.</summary>
    private static long Priority(int f, int g) => ((long)f << 32) | (uint)(int.MaxValue - g);

    private static bool Has(UInt128 set, int cell) => ((set >> cell) & UInt128.One) != UInt128.Zero;

    private SolveResult Reconstruct(List<Node> states, int last, long expanded)
    {
        var chain = new List<int>();
        for (var n = last; n > 0; n = states[n].Parent)
        {
            chain.Add(n);
        }

        chain.Reverse();
        var sb = new StringBuilder();
        var pushes = 0;
        var boxes = startBoxes;
        var player = startPlayer;
        foreach (var n in chain)
        {
            var node = states[n];
            var pusher = neighbours[(node.PushedFrom * 4) + (node.PushDirection ^ 1)];
            Walk(boxes, player);
            var path = new List<char>();
            for (var c = pusher; c != player; c = walkFrom[c])
            {
                path.Add(Letter(walkFrom[c], c));
            }

            path.Reverse();
            sb.Append([.. path]);
            sb.Append(char.ToUpperInvariant(Directions.Letters[node.PushDirection]));
            pushes++;
            boxes = node.Boxes;
            player = node.Player;
        }

        return new SolveResult(true, sb.Length, pushes, sb.ToString(), expanded, false);
    }

    private char Letter(int from, int to)
    {
        for (var d = 0; d < 4; d++)
        {
            if (neighbours[(from * 4) + d] == to)
            {
                return Directions.Letters[d];
            }
        }

        throw new InvalidOperationException("Cells are not neighbours.");
    }

    /// <summary>Breadth-first walk of the figure around the boxes: fills <see cref="walkDist"/> (-1 unreachable).</summary>
    private void Walk(UInt128 boxes, int start)
    {
        Array.Fill(walkDist, -1);
        walkDist[start] = 0;
        walkFrom[start] = start;
        int head = 0, tail = 0;
        queue[tail++] = start;
        while (head < tail)
        {
            var c = queue[head++];
            for (var d = 0; d < 4; d++)
            {
                var n = neighbours[(c * 4) + d];
                if (n >= 0 && walkDist[n] < 0 && !Has(boxes, n))
                {
                    walkDist[n] = walkDist[c] + 1;
                    walkFrom[n] = c;
                    queue[tail++] = n;
                }
            }
        }
    }

    /// <summary>(matching + walk to the nearest push) in moves, weighted, plus the matching in pushes; Infinite when dead.</summary>
    private int Heuristic(UInt128 boxes, int player)
    {
        if ((boxes & ~goalMask) == UInt128.Zero)
        {
            return 0;
        }

        var match = Matching(boxes);
        if (match >= Infinite)
        {
            return Infinite;
        }

        var walk = NearestPush(boxes, player);
        return walk >= Infinite ? Infinite : ((match + walk) * PushWeight) + match;
    }

    private int NearestPush(UInt128 boxes, int start)
    {
        Array.Fill(nearestDist, -1);
        nearestDist[start] = 0;
        int head = 0, tail = 0;
        queue[tail++] = start;
        while (head < tail)
        {
            var c = queue[head++];
            for (var d = 0; d < 4; d++)
            {
                var n = neighbours[(c * 4) + d];
                if (n < 0)
                {
                    continue;
                }

                if (Has(boxes, n))
                {
                    var target = neighbours[(n * 4) + d];
                    if (target >= 0 && !Has(boxes, target) && !isDead[target])
                    {
                        return nearestDist[c];
                    }
                }
                else if (nearestDist[n] < 0)
                {
                    nearestDist[n] = nearestDist[c] + 1;
                    queue[tail++] = n;
                }
            }
        }

        return Infinite;
    }

    private int Matching(UInt128 boxes)
    {
        var n = 0;
        for (var rest = boxes; rest != UInt128.Zero; rest &= rest - UInt128.One)
        {
            boxScratch[n++] = (int)UInt128.TrailingZeroCount(rest);
        }

        if (goals.Length > MatchingGoalLimit)
        {
            var sum = 0;
            for (var i = 0; i < n; i++)
            {
                var best = Infinite;
                foreach (var dist in pushDistance)
                {
                    best = Math.Min(best, dist[boxScratch[i]]);
                }

                if (best >= Infinite)
                {
                    return Infinite;
                }

                sum += best;
            }

            return sum;
        }

        var dp = matchScratch;
        var size = 1 << goals.Length;
        Array.Fill(dp, Infinite, 0, size);
        dp[0] = 0;
        var result = Infinite;
        for (var mask = 0; mask < size; mask++)
        {
            var cost = dp[mask];
            if (cost >= Infinite)
            {
                continue;
            }

            var k = BitOperations.PopCount((uint)mask);
            if (k == n)
            {
                result = Math.Min(result, cost);
                continue;
            }

            var box = boxScratch[k];
            for (var g = 0; g < goals.Length; g++)
            {
                if ((mask & (1 << g)) == 0)
                {
                    var step = pushDistance[g][box];
                    if (step < Infinite && cost + step < dp[mask | (1 << g)])
                    {
                        dp[mask | (1 << g)] = cost + step;
                    }
                }
            }
        }

        return result;
    }

    /// <summary>Pushes needed to bring a box from each cell to <paramref name="goal"/> on the board without other boxes.</summary>
    private int[] PullDistances(int goal)
    {
        var dist = new int[floorCount];
        Array.Fill(dist, Infinite);
        dist[goal] = 0;
        var q = new Queue<int>();
        q.Enqueue(goal);
        while (q.Count > 0)
        {
            var c = q.Dequeue();
            for (var d = 0; d < 4; d++)
            {
                // A box at `from` pushed in direction d lands on c; the figure stands behind it.
                var from = neighbours[(c * 4) + (d ^ 1)];
                if (from < 0)
                {
                    continue;
                }

                var behind = neighbours[(from * 4) + (d ^ 1)];
                if (behind >= 0 && dist[from] >= Infinite)
                {
                    dist[from] = dist[c] + 1;
                    q.Enqueue(from);
                }
            }
        }

        return dist;
    }

    /// <summary>True when the box just pushed onto <paramref name="cell"/> can never move again while some frozen box stands off a goal.</summary>
    private bool IsFrozen(UInt128 boxes, int cell)
    {
        var path = UInt128.Zero;
        return Frozen(boxes, cell, ref path, out var offGoal) && offGoal;
    }

    private bool Frozen(UInt128 boxes, int cell, ref UInt128 path, out bool offGoal)
    {
        offGoal = false;
        path |= UInt128.One << cell;
        var offV = false;
        var frozen = AxisBlocked(boxes, cell, 2, ref path, out var offH) && AxisBlocked(boxes, cell, 0, ref path, out offV);
        if (frozen)
        {
            offGoal = offH || offV || !isGoal[cell];
        }

        path &= ~(UInt128.One << cell);
        return frozen;
    }

    /// <summary>Whether the box cannot move along the axis of directions <paramref name="first"/> and first+1.</summary>
    private bool AxisBlocked(UInt128 boxes, int cell, int first, ref UInt128 path, out bool offGoal)
    {
        offGoal = false;
        var a = neighbours[(cell * 4) + first];
        var b = neighbours[(cell * 4) + first + 1];
        if (a < 0 || b < 0 || Has(path, a) || Has(path, b) || (isDead[a] && isDead[b]))
        {
            return true;
        }

        return (Has(boxes, a) && Frozen(boxes, a, ref path, out offGoal)) || (Has(boxes, b) && Frozen(boxes, b, ref path, out offGoal));
    }

    /// <summary>A <see cref="Node"/> in the states' list.</summary>
    private static readonly int NodeBytes = Unsafe.SizeOf<Node>();

    /// <summary>A dictionary entry (hash, next, key, value, aligned as the key) and its bucket.</summary>
    private static readonly int IndexEntryBytes = Unsafe.SizeOf<SearchState>() + 16 + sizeof(int);

    /// <summary>A queue entry: the state's number and its priority, padded.</summary>
    private const int QueueEntryBytes = 16;

    private readonly record struct SearchState(UInt128 Boxes, int Player);

    private readonly record struct Node(UInt128 Boxes, int Player, int G, int H, int Parent, int PushedFrom, int PushDirection);
}
