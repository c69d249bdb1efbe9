using Cratewise.Levels.Solving;

namespace Cratewise.Levels.Measures;

/// <summary>
/// The searches behind the measures, over the positions of one <see cref="PushSpace"/>: the fewest pushes (A* by
/// the assignment bound), whether a position can still be won, and the whole space of positions where it is small.
/// What a search proves is kept: every position seen by a search that found no win is lost (it was reached from a
/// lost one), every position on a winning path is winnable, and later questions start from that.
/// </summary>
internal sealed class PushSearch
{
    private const int WinnableTag = 1;
    private const int LostTag = 0;

    private readonly PushSpace space;
    private readonly long maxMemoryBytes;
    private readonly StateTable known;
    private readonly List<Push> pushes = [];
    private readonly StateTable decideTable;
    private readonly List<int> decideParents = [];
    private readonly PriorityQueue<int, long> decideQueue = new();
    private readonly PriorityQueue<int, long> decideWide = new();
    private readonly List<bool> decideDone = [];

    public PushSearch(PushSpace space, long maxMemoryBytes)
    {
        this.space = space;
        this.maxMemoryBytes = maxMemoryBytes;
        known = new StateTable(space.Length);
        decideTable = new StateTable(space.Length);
    }

    /// <summary>States expanded by every search so far.</summary>
    public long Expanded { get; private set; }

    /// <summary>
    /// The fewest pushes from the start and one line of positions that takes them, or null with
    /// <paramref name="gaveUp"/> set when the search stopped at <paramref name="maxExpansions"/>, its memory share
    /// or <paramref name="cancellation"/>; null without it proves the start lost. Lines longer than
    /// <paramref name="upperBound"/> are not followed.
    /// </summary>
    public List<ushort[]>? FewestPushes(int upperBound, long maxExpansions, CancellationToken cancellation, out bool gaveUp)
    {
        gaveUp = false;
        var n = space.BoxCount;
        var start = space.Start();
        if (space.IsSolved(start))
        {
            return [start];
        }

        if (space.IsHopeless(start))
        {
            return null;
        }

        var table = new StateTable(space.Length);
        var g = new List<int>();
        var closed = new List<bool>();
        var parent = new List<int>();
        var open = new PriorityQueue<int, long>();
        table.Add(space.Key(start), start, -1, 0);
        g.Add(0);
        closed.Add(false);
        parent.Add(-1);
        open.Enqueue(0, Priority(space.BoundOf(start), 0));
        var cells = new ushort[space.Length];
        var child = new ushort[space.Length];
        var boxes = new int[n];
        long expanded = 0;
        try
        {
            while (open.TryDequeue(out var s, out var priority))
            {
                if (closed[s] || DepthOf(priority) != g[s])
                {
                    continue;
                }

                closed[s] = true;
                if (++expanded > maxExpansions || ((expanded & 0x3FF) == 0 && cancellation.IsCancellationRequested)
                    || table.BytesAfterGrowth + (open.Count * 32L) + (g.Count * 9L) > maxMemoryBytes / 2)
                {
                    gaveUp = true;
                    return null;
                }

                table.Cells(s).CopyTo(cells);
                for (var i = 0; i < n; i++)
                {
                    boxes[i] = cells[i];
                }

                space.Bound.Solve(boxes);
                space.Pushes(cells, pushes);
                foreach (var push in pushes)
                {
                    space.Apply(cells, push, child);
                    if (space.ShowsMarks(child))
                    {
                        continue;
                    }

                    var h = space.Bound.Moved(push.Box, push.To);
                    var depth = g[s] + 1;
                    if (h >= PushMap.Unreachable || depth + h > upperBound)
                    {
                        continue;
                    }

                    var key = space.Key(child);
                    var c = table.Find(key, child);
                    if (c >= 0)
                    {
                        if (closed[c] || g[c] <= depth)
                        {
                            continue;
                        }

                        g[c] = depth;
                        parent[c] = s;
                    }
                    else
                    {
                        c = table.Add(key, child, s, depth);
                        g.Add(depth);
                        closed.Add(false);
                        parent.Add(s);
                    }

                    if (h == 0)
                    {
                        // The parent was taken at f = depth (its bound is 1), the least f still open: no line is shorter.
                        return Line(table, parent, c);
                    }

                    open.Enqueue(c, Priority(depth + h, depth));
                }
            }

            return null;
        }
        finally
        {
            Expanded += expanded;
        }
    }

    /// <summary>
    /// Whether <paramref name="state"/> can still be won, by a best-first search (greedy on the bound and by pushes
    /// made plus the bound in turn) of at most
    /// <paramref name="maxExpansions"/> states: <see cref="Verdict.Undecided"/> when it stops first.
    /// </summary>
    public Verdict Decide(ReadOnlySpan<ushort> state, long maxExpansions, CancellationToken cancellation)
    {
        if (space.IsSolved(state))
        {
            return Verdict.Winnable;
        }

        if (Known(state) is { } verdict)
        {
            return verdict;
        }

        if (space.IsHopeless(state))
        {
            Remember(state, LostTag);
            return Verdict.Lost;
        }

        var n = space.BoxCount;
        var table = decideTable;
        var parent = decideParents;
        var open = decideQueue;
        var wide = decideWide;
        var done = decideDone;
        table.Clear();
        parent.Clear();
        open.Clear();
        wide.Clear();
        done.Clear();
        var start = state.ToArray();
        table.Add(space.Key(start), start, -1, 0);
        parent.Add(-1);
        done.Add(false);
        open.Enqueue(0, 0);
        var cells = new ushort[space.Length];
        var child = new ushort[space.Length];
        var boxes = new int[n];
        long expanded = 0;
        try
        {
            long taken = 0;
            while (open.Count + wide.Count > 0)
            {
                // Greedy on the bound, and in turn by pushes made plus the bound, which leaves the greedy order's plateaus.
                var s = ((++taken & 1) != 0 && open.Count > 0) || wide.Count == 0 ? open.Dequeue() : wide.Dequeue();
                if (done[s])
                {
                    continue;
                }

                done[s] = true;
                if (++expanded > maxExpansions || ((expanded & 0x3FF) == 0 && cancellation.IsCancellationRequested)
                    || table.BytesAfterGrowth + known.Bytes > maxMemoryBytes)
                {
                    return Verdict.Undecided;
                }

                table.Cells(s).CopyTo(cells);
                for (var i = 0; i < n; i++)
                {
                    boxes[i] = cells[i];
                }

                space.Bound.Solve(boxes);
                space.Pushes(cells, pushes);
                var depth = table.Depth(s) + 1;
                foreach (var push in pushes)
                {
                    space.Apply(cells, push, child);
                    if (space.ShowsMarks(child))
                    {
                        continue;
                    }

                    var h = space.Bound.Moved(push.Box, push.To);
                    if (h >= PushMap.Unreachable)
                    {
                        continue;
                    }

                    var key = space.Key(child);
                    if (table.Find(key, child) >= 0)
                    {
                        continue;
                    }

                    var seen = h == 0 ? Verdict.Winnable : Known(child) ?? Verdict.Undecided;
                    if (seen == Verdict.Lost)
                    {
                        continue;
                    }

                    if (seen == Verdict.Winnable)
                    {
                        Remember(child, WinnableTag);
                        for (var p = s; p >= 0; p = parent[p])
                        {
                            Remember(table.Cells(p), WinnableTag);
                        }

                        return Verdict.Winnable;
                    }

                    table.Add(key, child, s, depth);
                    parent.Add(s);
                    done.Add(false);
                    open.Enqueue(table.Count - 1, ((long)h << 32) | (uint)depth);
                    wide.Enqueue(table.Count - 1, ((long)(h + depth) << 32) | (uint)h);
                }
            }

            // Nothing reached from here wins: all of it is lost.
            for (var s = 0; s < table.Count; s++)
            {
                Remember(table.Cells(s), LostTag);
            }

            return Verdict.Lost;
        }
        finally
        {
            Expanded += expanded;
        }
    }

    /// <summary>
    /// Every position reached from the start by pushes, none from a won one or one that plainly cannot be won
    /// (<see cref="PushSpace.IsHopeless"/>): how many of them can be won, and how many cannot but are one push from
    /// one that can; null when there are more than <paramref name="maxPositions"/>. The verdicts are kept for later
    /// questions.
    /// </summary>
    public (int Winnable, int LostNextToWinnable)? Explore(int maxPositions, CancellationToken cancellation)
    {
        var table = new StateTable(space.Length);
        var start = space.Start();
        table.Add(space.Key(start), start, -1, 0);
        var edgeStart = new List<int>();
        var edges = new List<int>();
        var cells = new ushort[space.Length];
        var child = new ushort[space.Length];
        for (var s = 0; s < table.Count; s++)
        {
            edgeStart.Add(edges.Count);
            if ((s & 0x3FF) == 0 && cancellation.IsCancellationRequested)
            {
                return null;
            }

            table.Cells(s).CopyTo(cells);
            if (space.IsSolved(cells) || space.IsHopeless(cells))
            {
                continue;
            }

            Expanded++;
            space.Pushes(cells, pushes);
            foreach (var push in pushes)
            {
                space.Apply(cells, push, child);
                var key = space.Key(child);
                var c = table.Find(key, child);
                if (c < 0)
                {
                    if (table.Count >= maxPositions || table.BytesAfterGrowth + (edges.Count * 8L) > maxMemoryBytes / 2)
                    {
                        return null;
                    }

                    c = table.Add(key, child, s, 0);
                }

                edges.Add(c);
            }
        }

        edgeStart.Add(edges.Count);
        var count = table.Count;

        // Backwards from the won positions along reversed pushes.
        var into = new int[count + 1];
        foreach (var e in edges)
        {
            into[e + 1]++;
        }

        for (var i = 0; i < count; i++)
        {
            into[i + 1] += into[i];
        }

        var from = new int[edges.Count];
        var fill = into[..count];
        for (var s = 0; s < count; s++)
        {
            for (var e = edgeStart[s]; e < edgeStart[s + 1]; e++)
            {
                from[fill[edges[e]]++] = s;
            }
        }

        var winnable = new bool[count];
        var queue = new Queue<int>();
        for (var s = 0; s < count; s++)
        {
            if (space.IsSolved(table.Cells(s)))
            {
                winnable[s] = true;
                queue.Enqueue(s);
            }
        }

        while (queue.TryDequeue(out var s))
        {
            for (var e = into[s]; e < into[s + 1]; e++)
            {
                if (!winnable[from[e]])
                {
                    winnable[from[e]] = true;
                    queue.Enqueue(from[e]);
                }
            }
        }

        var frontier = new bool[count];
        for (var s = 0; s < count; s++)
        {
            Remember(table.Cells(s), winnable[s] ? WinnableTag : LostTag);
            if (winnable[s])
            {
                for (var e = edgeStart[s]; e < edgeStart[s + 1]; e++)
                {
                    frontier[edges[e]] |= !winnable[edges[e]];
                }
            }
        }

        return (winnable.Count(w => w), frontier.Count(f => f));
    }

    /// <summary>Records a line of positions that ends won: every one of them is winnable.</summary>
    public void RememberWinnable(IEnumerable<ushort[]> line)
    {
        foreach (var state in line)
        {
            Remember(state, WinnableTag);
        }
    }

    private static long Priority(int f, int depth) => ((long)f << 32) | (uint)(int.MaxValue - depth);

    private static int DepthOf(long priority) => int.MaxValue - (int)(priority & 0xFFFFFFFF);

    private static List<ushort[]> Line(StateTable table, List<int> parent, int last)
    {
        var line = new List<ushort[]>();
        for (var s = last; s >= 0; s = parent[s])
        {
            line.Add(table.Cells(s).ToArray());
        }

        line.Reverse();
        return line;
    }

    private Verdict? Known(ReadOnlySpan<ushort> state)
    {
        var n = known.Find(space.Key(state), state);
        return n < 0 ? null : known.Depth(n) == WinnableTag ? Verdict.Winnable : Verdict.Lost;
    }

    private void Remember(ReadOnlySpan<ushort> state, int tag)
    {
        var key = space.Key(state);
        if (known.Find(key, state) < 0 && known.BytesAfterGrowth < maxMemoryBytes / 4)
        {
            known.Add(key, state, -1, tag);
        }
    }
}
