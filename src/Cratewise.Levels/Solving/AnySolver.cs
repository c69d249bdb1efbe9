using System.Text;
using Cratewise.Levels.Model;

namespace Cratewise.Levels.Solving;

/// <summary>
/// Finds a solution, not necessarily the shortest, for boards too large or too crowded for
/// <see cref="MoveSolver"/>: a best-first search over pushes that takes states in turn from two orders, greedy on
/// the least pushes still needed, and by the pushes made plus those still needed.
/// </summary>
/// <remarks>
/// A state is the box set and the area the figure can walk to (named by its least cell), so all the figure's
/// cells of one area are one state. States live in a <see cref="StateTable"/> under a Zobrist key; the search
/// stops at the byte cap of its <see cref="SearchLimits"/>, counted from the tables' own sizes. The bound is the
/// minimum-cost assignment of boxes to goals by pushes (<see cref="AssignmentBound"/>, repaired per push from the
/// parent's) plus the boxes on goals beyond the filled start of the goals' packing order, and a state is dropped when it cannot be won: a box on a dead cell, a frozen box off a goal (a box
/// that can move along neither axis, walls, dead cell pairs and other frozen boxes holding it), or boxes that
/// cannot all be matched to goals. Where the figure is shut out of an area whose border boxes it can only push
/// into it, and can make all those pushes now (a PI-corral not yet done), only those pushes are tried. A box pushed along a corridor one cell wide, the figure behind it in the same
/// corridor, is pushed on until it leaves the corridor or reaches a goal, as one move of the search. A box on an
/// entrance of a <see cref="GoalRoom"/> goes straight to the room's next goal in its packing order as one move,
/// the only move tried from that state; a search so narrowed that finds nothing is run again without the rooms
/// before it calls the position lost. A box pushed beside another is checked against the lost pairs that
/// <see cref="PairDeadlocks"/> learns as they come. Every solution is replayed by <see cref="MoveReplay"/> before
/// it is returned.
/// </remarks>
public sealed class AnySolver
{
    /// <summary>The largest board side taken.</summary>
    public const int MaxSide = 50;

    private readonly Board board;
    private readonly PushMap map;
    private readonly int boxCount;
    private readonly int[] boxAt;
    private readonly int[] reached;
    private readonly int[] queue;
    private readonly int[] walkable;
    private readonly bool[] onPath;
    private int stamp;
    private int walkStamp;
    private readonly int[] packed;
    private readonly int[] corralOf;
    private int corralStamp;
    private int packStamp;
    private readonly IReadOnlyList<GoalRoom> rooms;
    private readonly int[] roomSeen;
    private readonly int[] roomFrom;
    private readonly int[] roomQueue;
    private readonly List<int> roomPath = [];
    private int roomStamp;
    private SearchOrder order = SearchOrder.Alternating;
    private readonly PairDeadlocks pairs;
    private MemoryShare? share;
    private long shareHeld;

    public AnySolver(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.Width > MaxSide || board.Height > MaxSide)
        {
            throw new NotSupportedException($"The solver takes boards of at most {MaxSide}x{MaxSide}; this one is {board.Width}x{board.Height}.");
        }

        this.board = board;
        map = new PushMap(board);
        boxCount = map.StartBoxes.Length;
        boxAt = new int[map.CellCount];
        Array.Fill(boxAt, -1);
        reached = new int[map.CellCount];
        walkable = new int[map.CellCount];
        queue = new int[map.CellCount];
        onPath = new bool[map.CellCount];
        packed = new int[map.CellCount];
        corralOf = new int[map.CellCount];
        rooms = GoalRoom.Find(map);
        pairs = new PairDeadlocks(map);
        roomSeen = new int[map.CellCount * 4];
        roomFrom = new int[map.CellCount * 4];
        roomQueue = new int[map.CellCount * 4];
    }

    /// <summary>
    /// Searches for a solution. Gives up (LimitReached) after <see cref="SearchLimits.MaxExpansions"/> expanded
    /// states, when <paramref name="cancellation"/> fires (Cancelled), or when its tables would pass
    /// <see cref="SearchLimits.MaxMemoryBytes"/> (MemoryLimitReached). A result that is not solved and not
    /// limited proves the position cannot be won.
    /// </summary>
    public SolveResult Solve(SearchLimits limits, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(limits);
        if (board.IsSolved)
        {
            return new SolveResult(true, 0, 0, string.Empty, 0, false);
        }

        if (boxCount > map.Goals.Length || Deadlock() is not null)
        {
            return SolveResult.Unsolvable(0, false);
        }

        var withRooms = Search(limits, cancellation, rooms, out var narrowed);
        share?.Release(ref shareHeld);
        if (withRooms.Solved || withRooms.LimitReached || !narrowed)
        {
            return withRooms;
        }

        // The goal rooms' macros left pushes untried: only the full search may call the position lost.
        var full = Search(limits, cancellation, [], out _);
        share?.Release(ref shareHeld);
        return full with { Expanded = full.Expanded + withRooms.Expanded, PeakMemoryBytes = Math.Max(full.PeakMemoryBytes, withRooms.PeakMemoryBytes) };
    }

    /// <summary>
    /// Races <paramref name="searches"/> searches on as many threads, taking their states in different orders (in
    /// turn from both queues, greedy on the bound alone, by pushes made plus the bound alone, then again), and
    /// returns the first solution found, the others cancelled. The searches share one memory cap (a
    /// <see cref="MemoryShare"/>): their tables together stay under it, and one that ends leaves its room to the
    /// rest; the state limit holds for each, and the peak is the most they held at once. Which search wins can vary from run to run; every solution is replayed.
    /// A position is called lost when one search proves it so.
    /// </summary>
    public SolveResult SolveParallel(SearchLimits limits, int searches, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(limits);
        ArgumentOutOfRangeException.ThrowIfLessThan(searches, 1);
        if (searches == 1)
        {
            return Solve(limits, cancellation);
        }

        using var race = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        var memory = new MemoryShare();
        var racers = new Task<SolveResult>[searches];
        for (var k = 0; k < searches; k++)
        {
            var solver = k == 0 ? this : new AnySolver(board);
            solver.order = (SearchOrder)(k % 3);
            solver.share = memory;
            racers[k] = Task.Factory.StartNew(
                () =>
                {
                    var result = solver.Solve(limits, race.Token);
                    if (result.Solved || !result.LimitReached)
                    {
                        race.Cancel();
                    }

                    return result;
                },
                CancellationToken.None,
                TaskCreationOptions.LongRunning,
                TaskScheduler.Default);
        }

        Task.WaitAll(racers);
        order = SearchOrder.Alternating;
        share = null;
        var results = racers.Select(r => r.Result).ToArray();
        var expanded = results.Sum(r => r.Expanded);
        var peak = memory.Peak;
        if ((results.FirstOrDefault(r => r.Solved) ?? results.FirstOrDefault(r => !r.LimitReached)) is { } decided)
        {
            return decided with { Expanded = expanded, PeakMemoryBytes = peak };
        }

        return SolveResult.Unsolvable(expanded, true) with
        {
            Cancelled = cancellation.IsCancellationRequested || results.All(r => r.Cancelled),
            MemoryLimitReached = results.Any(r => r.MemoryLimitReached) && !cancellation.IsCancellationRequested,
            PeakMemoryBytes = peak,
        };
    }

    private SolveResult Search(SearchLimits limits, CancellationToken cancellation, IReadOnlyList<GoalRoom> goalRooms, out bool narrowed)
    {
        narrowed = false;
        var n = boxCount;
        var bound = new AssignmentBound(map, n);
        var table = new StateTable(n + 1);
        var open = new PriorityQueue<int, long>();
        var wide = new PriorityQueue<int, long>();
        var closed = new List<bool>();
        var macros = new Dictionary<int, int>();
        var fixedBytes = FixedBytes();
        var key = new ushort[n + 1];
        var child = new ushort[n + 1];
        var boxes = new int[n];

        map.StartBoxes.CopyTo(boxes, 0);
        Array.Sort(boxes);
        var h0 = bound.Solve(boxes);

        for (var i = 0; i < n; i++)
        {
            key[i] = (ushort)boxes[i];
            boxAt[boxes[i]] = i;
        }

        var startArea = Area(map.StartPlayer);
        key[n] = (ushort)startArea;
        ClearBoxes(boxes);
        var boxKey = 0UL;
        foreach (var b in boxes)
        {
            boxKey ^= map.BoxKeys[b];
        }

        table.Add(boxKey ^ map.PlayerKeys[startArea], key, -1, 0);
        open.Enqueue(0, Priority(h0, 0));
        wide.Enqueue(0, WidePriority(h0, 0));
        closed.Add(false);
        long expanded = 0;
        long taken = 0;
        long peak = fixedBytes + table.Bytes;
        while (open.Count + wide.Count > 0)
        {
            // The two orders take turns: greedy on the bound, and by pushes made plus the bound, which climbs
            // out of the plateaus where the greedy order would stay.
            var greedyTurn = order switch { SearchOrder.Greedy => true, SearchOrder.Wide => false, _ => (++taken & 1) != 0 };
            var s = (greedyTurn && open.Count > 0) || wide.Count == 0 ? open.Dequeue() : wide.Dequeue();
            if (closed[s])
            {
                continue;
            }

            closed[s] = true;
            if (++expanded > limits.MaxExpansions)
            {
                return SolveResult.Unsolvable(expanded, true) with { PeakMemoryBytes = peak };
            }

            if ((expanded & 0x3FF) == 0 && cancellation.IsCancellationRequested)
            {
                return SolveResult.Unsolvable(expanded, true) with { Cancelled = true, PeakMemoryBytes = peak };
            }

            var cells = table.Cells(s);
            for (var i = 0; i < n; i++)
            {
                boxes[i] = cells[i];
                boxAt[boxes[i]] = i;
            }

            var area = cells[n];
            var parentBoxKey = table.Key(s) ^ map.PlayerKeys[area];
            var depth = table.Depth(s);
            bound.Solve(boxes);
            MarkWalkable(area);
            var forced = false;
            for (var r = 0; r < goalRooms.Count * 2; r++)
            {
                var room = goalRooms[r >> 1];
                var entrance = (r & 1) < room.Entrances.Length ? room.Entrances[r & 1] : -1;
                var i = entrance < 0 ? -1 : boxAt[entrance];
                var fill = i < 0 ? -1 : RoomFill(room, boxes);
                if (fill < 0 || fill >= room.Packing.Length || RoomPath(room, entrance, room.Packing[fill]) is not { Count: > 0 } path)
                {
                    continue;
                }

                // A box on the entrance of a goal room goes straight to the room's next goal, and nothing else is tried.
                forced = true;
                var goal = room.Packing[fill];
                boxAt[entrance] = -1;
                boxAt[goal] = i;
                var childArea = Area(map.Step(goal, (path[^1] & 3) ^ 1));
                boxAt[goal] = -1;
                boxAt[entrance] = i;
                var childKey = parentBoxKey ^ map.BoxKeys[entrance] ^ map.BoxKeys[goal] ^ map.PlayerKeys[childArea];
                Replace(cells, n, entrance, goal, child);
                child[n] = (ushort)childArea;
                if (table.Find(childKey, child) >= 0)
                {
                    continue;
                }

                var h = bound.Moved(i, goal);
                if (h >= PushMap.Unreachable)
                {
                    continue;
                }

                if (OverCap(fixedBytes + pairs.Bytes + table.BytesAfterGrowth + QueueBytes(open.Count + wide.Count + 2) + closed.Capacity, limits.MaxMemoryBytes))
                {
                    ClearBoxes(boxes);
                    return SolveResult.OutOfMemory(expanded) with { PeakMemoryBytes = peak };
                }

                var c = table.Add(childKey, child, s, depth + path.Count);
                macros[c] = r >> 1;
                peak = Math.Max(peak, fixedBytes + pairs.Bytes + table.Bytes + QueueBytes(open.Count + wide.Count + 2) + closed.Capacity);
                if (h == 0)
                {
                    ClearBoxes(boxes);
                    return Reconstruct(table, c, expanded, goalRooms, macros) with { PeakMemoryBytes = peak };
                }

                var value = h + OutOfOrder(child, n);
                open.Enqueue(c, Priority(value, depth + path.Count));
                wide.Enqueue(c, WidePriority(value, depth + path.Count));
                closed.Add(false);
            }

            if (forced)
            {
                narrowed = true;
                ClearBoxes(boxes);
                continue;
            }

            var corral = PiCorral(boxes);
            for (var i = 0; i < n; i++)
            {
                var b = boxes[i];
                for (var d = 0; d < 4; d++)
                {
                    var pusher = map.Step(b, d ^ 1);
                    var target = map.Step(b, d);
                    if (pusher < 0 || target < 0 || walkable[pusher] != walkStamp || boxAt[target] >= 0 || map.IsDead[target]
                        || (corral >= 0 && corralOf[target] != corral))
                    {
                        continue;
                    }

                    var pushes = 1;
                    if (map.IsWalledAcross(b, d))
                    {
                        while (!map.IsGoal[target] && map.IsWalledAcross(target, d) && map.Step(target, d) is var ahead and >= 0
                            && boxAt[ahead] < 0 && !map.IsDead[ahead])
                        {
                            target = ahead;
                            pushes++;
                        }
                    }

                    boxAt[b] = -1;
                    boxAt[target] = i;
                    var dead = FrozenOffGoal(target) || PairDead(target, map.Step(target, d ^ 1));
                    var childArea = dead ? 0 : Area(map.Step(target, d ^ 1));
                    boxAt[target] = -1;
                    boxAt[b] = i;
                    if (dead)
                    {
                        continue;
                    }

                    var childKey = parentBoxKey ^ map.BoxKeys[b] ^ map.BoxKeys[target] ^ map.PlayerKeys[childArea];
                    Replace(cells, n, b, target, child);
                    child[n] = (ushort)childArea;
                    if (table.Find(childKey, child) >= 0)
                    {
                        continue;
                    }

                    var h = bound.Moved(i, target);
                    if (h >= PushMap.Unreachable)
                    {
                        continue;
                    }

                    if (OverCap(fixedBytes + pairs.Bytes + table.BytesAfterGrowth + QueueBytes(open.Count + wide.Count + 2) + closed.Capacity, limits.MaxMemoryBytes))
                    {
                        ClearBoxes(boxes);
                        return SolveResult.OutOfMemory(expanded) with { PeakMemoryBytes = peak };
                    }

                    var c = table.Add(childKey, child, s, depth + pushes);
                    peak = Math.Max(peak, fixedBytes + pairs.Bytes + table.Bytes + QueueBytes(open.Count + wide.Count + 2) + closed.Capacity);
                    if (h == 0)
                    {
                        ClearBoxes(boxes);
                        return Reconstruct(table, c, expanded, goalRooms, macros) with { PeakMemoryBytes = peak };
                    }

                    var value = h + OutOfOrder(child, n);
                    open.Enqueue(c, Priority(value, depth + pushes));
                    wide.Enqueue(c, WidePriority(value, depth + pushes));
                    closed.Add(false);
                }
            }

            ClearBoxes(boxes);
        }

        return SolveResult.Unsolvable(expanded, false) with { PeakMemoryBytes = peak };
    }

    /// <summary>
    /// How many goals of the room's packing order are filled, or -1 when the boxes in the room are not exactly
    /// those of a start of the order.
    /// </summary>
    private static int RoomFill(GoalRoom room, int[] boxes)
    {
        var inside = 0;
        foreach (var b in boxes)
        {
            inside += room.Inside[b] ? 1 : 0;
        }

        var fill = 0;
        while (fill < inside && Array.BinarySearch(boxes, room.Packing[fill]) >= 0)
        {
            fill++;
        }

        return fill == inside ? fill : -1;
    }

    /// <summary>
    /// The fewest pushes that take the box on the room's <paramref name="entrance"/> to <paramref name="goal"/> inside the room, the
    /// figure starting in the expanded state's area (<see cref="walkable"/>): each push as the cell the box lands
    /// on times 4 plus its direction; empty when there is none.
    /// </summary>
    private List<int> RoomPath(GoalRoom room, int entrance, int goal)
    {
        roomPath.Clear();
        var mark = ++roomStamp;
        int head = 0, tail = 0;
        for (var d = 0; d < 4; d++)
        {
            var pusher = map.Step(entrance, d ^ 1);
            var target = map.Step(entrance, d);
            if (pusher >= 0 && target >= 0 && walkable[pusher] == walkStamp && room.Inside[target] && boxAt[target] < 0 && !map.IsDead[target])
            {
                var s = (target * 4) + d;
                roomSeen[s] = mark;
                roomFrom[s] = -1;
                roomQueue[tail++] = s;
            }
        }

        while (head < tail)
        {
            var s = roomQueue[head++];
            var box = s >> 2;
            if (box == goal)
            {
                for (var at = s; at >= 0; at = roomFrom[at])
                {
                    roomPath.Add(at);
                }

                roomPath.Reverse();
                return roomPath;
            }

            // The figure behind the box walks the room and the entrance; the boxes already packed stand.
            var reach = ++stamp;
            var player = map.Step(box, (s & 3) ^ 1);
            reached[player] = reach;
            int walkHead = 0, walkTail = 0;
            queue[walkTail++] = player;
            while (walkHead < walkTail)
            {
                var c = queue[walkHead++];
                for (var d = 0; d < 4; d++)
                {
                    var next = map.Step(c, d);
                    if (next >= 0 && next != box && reached[next] != reach && (next == entrance || ((room.Inside[next] || room.IsEntrance(next)) && boxAt[next] < 0)))
                    {
                        reached[next] = reach;
                        queue[walkTail++] = next;
                    }
                }
            }

            for (var d = 0; d < 4; d++)
            {
                var pusher = map.Step(box, d ^ 1);
                var target = map.Step(box, d);
                if (pusher < 0 || target < 0 || reached[pusher] != reach || !room.Inside[target] || boxAt[target] >= 0 || map.IsDead[target])
                {
                    continue;
                }

                var t = (target * 4) + d;
                if (roomSeen[t] != mark)
                {
                    roomSeen[t] = mark;
                    roomFrom[t] = s;
                    roomQueue[tail++] = t;
                }
            }
        }

        return roomPath;
    }

    /// <summary>Boxes on goals beyond the first goals of the packing order that are all filled: they may block the rest.</summary>
    private int OutOfOrder(ushort[] state, int n)
    {
        var onGoal = 0;
        for (var i = 0; i < n; i++)
        {
            if (map.IsGoal[state[i]])
            {
                onGoal++;
                packed[state[i]] = packStamp + 1;
            }
        }

        packStamp++;
        var prefix = 0;
        while (prefix < map.PackingOrder.Length && packed[map.PackingOrder[prefix]] == packStamp)
        {
            prefix++;
        }

        return onGoal - prefix;
    }

    /// <summary>
    /// The mark in <see cref="corralOf"/> of a PI-corral of the expanded state, or -1: an area the figure cannot
    /// reach whose border boxes the figure can push only into it, every such push open to it now, and not yet
    /// done (a border box off a goal, or an empty goal inside). Some push into such a corral comes first in some
    /// solution if there is one, so the other pushes can wait; of several corrals the one with fewest pushes in.
    /// </summary>
    private int PiCorral(int[] boxes)
    {
        var best = -1;
        var bestPushes = int.MaxValue;
        var first = corralStamp + 1;
        foreach (var seed in boxes)
        {
            for (var side = 0; side < 4; side++)
            {
                var start = map.Step(seed, side);
                if (start < 0 || boxAt[start] >= 0 || walkable[start] == walkStamp || corralOf[start] >= first)
                {
                    continue;
                }

                var mark = ++corralStamp;
                var open = false;
                corralOf[start] = mark;
                int head = 0, tail = 0;
                queue[tail++] = start;
                while (head < tail)
                {
                    var c = queue[head++];
                    open |= map.IsGoal[c];
                    for (var d = 0; d < 4; d++)
                    {
                        var next = map.Step(c, d);
                        if (next >= 0 && boxAt[next] < 0 && corralOf[next] != mark)
                        {
                            corralOf[next] = mark;
                            queue[tail++] = next;
                        }
                    }
                }

                var pushes = CorralPushes(boxes, mark, ref open);
                if (pushes > 0 && open && pushes < bestPushes)
                {
                    best = mark;
                    bestPushes = pushes;
                }
            }
        }

        return best;
    }

    /// <summary>The pushes into corral <paramref name="mark"/>, or 0 when it is no PI-corral.</summary>
    private int CorralPushes(int[] boxes, int mark, ref bool open)
    {
        var pushes = 0;
        foreach (var b in boxes)
        {
            var border = false;
            for (var d = 0; d < 4 && !border; d++)
            {
                border = map.Step(b, d) is var next and >= 0 && corralOf[next] == mark;
            }

            if (!border)
            {
                continue;
            }

            open |= !map.IsGoal[b];
            for (var d = 0; d < 4; d++)
            {
                var pusher = map.Step(b, d ^ 1);
                var target = map.Step(b, d);
                if (pusher < 0 || target < 0 || boxAt[target] >= 0)
                {
                    continue;
                }

                var inward = corralOf[target] == mark;
                var reachable = walkable[pusher] == walkStamp;
                if (inward && !reachable)
                {
                    // A push in that the figure cannot make now: not a P-corral.
                    return 0;
                }

                if (!inward && reachable && !map.IsDead[target])
                {
                    // The figure could push this box elsewhere: not an I-corral.
                    return 0;
                }

                if (inward && reachable && !map.IsDead[target])
                {
                    pushes++;
                }
            }
        }

        return pushes;
    }

    /// <summary>The deadlock test that finds the start position lost ("dead cell", "frozen", "matching"), or null.</summary>
    internal string? Deadlock()
    {
        var boxes = map.StartBoxes;
        if (boxes.Any(b => map.IsDead[b]))
        {
            return "dead cell";
        }

        if (boxes.Length > map.Goals.Length)
        {
            return "matching";
        }

        for (var i = 0; i < boxes.Length; i++)
        {
            boxAt[boxes[i]] = i;
        }

        var frozen = boxes.Any(FrozenOffGoal);
        ClearBoxes(boxes);
        if (frozen)
        {
            return "frozen";
        }

        return new AssignmentBound(map, boxes.Length).Solve(boxes) >= PushMap.Unreachable ? "matching" : null;
    }

    /// <summary>Greedy on the bound (plus the boxes out of packing order); among equal values the state with fewer pushes first.</summary>
    private static long Priority(int bound, int pushes) => ((long)bound << 32) | (uint)pushes;

    /// <summary>Pushes made plus the bound; among equal values the lower bound first.</summary>
    private static long WidePriority(int bound, int pushes) => ((long)(pushes + bound) << 32) | (uint)bound;

    /// <summary>A queue entry is an int and a long, 16 bytes; the queue's array may be twice its count and is copied as it grows.</summary>
    private static long QueueBytes(int count) => (long)Math.Max(count, 16) * 16 * 3;

    private static void Replace(ReadOnlySpan<ushort> from, int n, int oldCell, int newCell, ushort[] into)
    {
        var o = 0;
        var placed = false;
        for (var i = 0; i < n; i++)
        {
            int c = from[i];
            if (c == oldCell)
            {
                continue;
            }

            if (!placed && newCell < c)
            {
                into[o++] = (ushort)newCell;
                placed = true;
            }

            into[o++] = (ushort)c;
        }

        if (!placed)
        {
            into[o] = (ushort)newCell;
        }
    }

    /// <summary>True when tables of <paramref name="want"/> bytes would pass the cap, or, racing, the share of it left by the other searches.</summary>
    private bool OverCap(long want, long cap) => want > cap || (share is not null && !share.TryHold(ref shareHeld, want, cap));

    private long FixedBytes() => ((long)map.CellCount * (map.Goals.Length + 16) * sizeof(int)) + ((long)(boxCount + 1) * (map.Goals.Length + 1) * sizeof(int));

    private void ClearBoxes(int[] boxes)
    {
        foreach (var b in boxes)
        {
            boxAt[b] = -1;
        }
    }

    /// <summary>Marks the cells of the expanded state's area in <see cref="walkable"/> with a new <see cref="walkStamp"/>.</summary>
    private void MarkWalkable(int start) => BoxWalks.Area(map, start, boxAt, walkable, ++walkStamp, queue);

    /// <summary>The least cell the figure reaches from <paramref name="start"/> around <see cref="boxAt"/>: the name of its area.</summary>
    private int Area(int start) => BoxWalks.Area(map, start, boxAt, reached, ++stamp, queue);

    private bool FrozenOffGoal(int cell) => Frozen(cell, out var offGoal) && offGoal;

    /// <summary>True when the box just pushed onto <paramref name="cell"/> and a box beside it are a lost pair, the figure on <paramref name="player"/>.</summary>
    private bool PairDead(int cell, int player)
    {
        for (var d = 0; d < 4; d++)
        {
            if (map.Step(cell, d) is var next and >= 0 && boxAt[next] >= 0 && pairs.IsDead(cell, next, player))
            {
                return true;
            }
        }

        return false;
    }

    private bool Frozen(int cell, out bool offGoal) => BoxWalks.Frozen(map, cell, boxAt, onPath, out offGoal);

    private SolveResult Reconstruct(StateTable table, int last, long expanded, IReadOnlyList<GoalRoom> goalRooms, Dictionary<int, int> macros)
    {
        var chain = new List<int>();
        for (var s = last; s >= 0; s = table.Parent(s))
        {
            chain.Add(s);
        }

        chain.Reverse();
        var moves = new StringBuilder();
        var player = map.StartPlayer;
        var pushes = 0;
        var boxes = new int[boxCount];
        for (var k = 1; k < chain.Count; k++)
        {
            var before = table.Cells(chain[k - 1])[..boxCount];
            var after = table.Cells(chain[k])[..boxCount];
            int from = -1, to = -1;
            for (var i = 0; i < boxCount; i++)
            {
                boxes[i] = before[i];
                if (after.IndexOf(before[i]) < 0)
                {
                    from = before[i];
                }

                if (before.IndexOf(after[i]) < 0)
                {
                    to = after[i];
                }
            }

            foreach (var b in boxes)
            {
                boxAt[b] = 0;
            }

            if (macros.TryGetValue(chain[k], out var r))
            {
                // The room's macro found again from the same boxes and area, push by push.
                MarkWalkable(table.Cells(chain[k - 1])[boxCount]);
                var at = from;
                foreach (var step in RoomPath(goalRooms[r], from, to).ToArray())
                {
                    var dir = step & 3;
                    moves.Append(Walk(player, map.Step(at, dir ^ 1)));
                    moves.Append(char.ToUpperInvariant(Directions.Letters[dir]));
                    boxAt[at] = -1;
                    at = step >> 2;
                    boxAt[at] = 0;
                    player = map.Step(at, dir ^ 1);
                    pushes++;
                }

                boxAt[at] = -1;
                ClearBoxes(boxes);
                continue;
            }

            var d = DirectionBetween(from, to);

            moves.Append(Walk(player, map.Step(from, d ^ 1)));
            ClearBoxes(boxes);
            var count = Math.Abs(map.X[to] - map.X[from]) + Math.Abs(map.Y[to] - map.Y[from]);
            moves.Append(char.ToUpperInvariant(Directions.Letters[d]), count);
            pushes += count;
            player = map.Step(to, d ^ 1);
        }

        var solution = moves.ToString();
        if (!MoveReplay.Apply(board, solution).IsSolved)
        {
            throw new InvalidOperationException("The solver's move string does not solve the board.");
        }

        return new SolveResult(true, solution.Length, pushes, solution, expanded, false);
    }

    private int DirectionBetween(int from, int to)
    {
        int dx = Math.Sign(map.X[to] - map.X[from]), dy = Math.Sign(map.Y[to] - map.Y[from]);
        for (var d = 0; d < 4; d++)
        {
            if (Directions.Steps[d] == (dx, dy))
            {
                return d;
            }
        }

        throw new InvalidOperationException("A push moved a box off its line.");
    }

    /// <summary>The shortest walk around <see cref="boxAt"/> as letters.</summary>
    internal string Walk(int from, int to)
    {
        if (from == to)
        {
            return string.Empty;
        }

        var came = new int[map.CellCount];
        Array.Fill(came, -1);
        came[from] = from;
        int head = 0, tail = 0;
        queue[tail++] = from;
        while (head < tail && came[to] < 0)
        {
            var c = queue[head++];
            for (var d = 0; d < 4; d++)
            {
                var next = map.Step(c, d);
                if (next >= 0 && came[next] < 0 && boxAt[next] < 0)
                {
                    came[next] = c;
                    queue[tail++] = next;
                }
            }
        }

        if (came[to] < 0)
        {
            throw new InvalidOperationException("The figure cannot walk to its pushing cell.");
        }

        var path = new StringBuilder();
        for (var c = to; c != from; c = came[c])
        {
            var p = came[c];
            for (var d = 0; d < 4; d++)
            {
                if (map.Step(p, d) == c)
                {
                    path.Append(Directions.Letters[d]);
                }
            }
        }

        var letters = path.ToString().ToCharArray();
        Array.Reverse(letters);
        return new string(letters);
    }
}
