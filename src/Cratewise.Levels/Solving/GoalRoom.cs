namespace Cratewise.Levels.Solving;

/// <summary>
/// An area of goals that the figure and the boxes enter through one or two floor cells, its entrances: cutting
/// the entrances off leaves the area apart from the figure's start, and every box inside starts on a goal. Its
/// packing order says which goal to fill next: first the goals filled at the start, then the rest in an order
/// found backwards from the full room, taking off first the box that can be pulled out through an entrance
/// soonest (the boxes of the start standing), so that box's goal is filled last.
/// </summary>
internal sealed class GoalRoom
{
    /// <summary>Rooms larger than this are left to the plain search: a macro there would cost more than it saves.</summary>
    public const int MaxCells = 200;

    /// <summary>Pairs of entrances are looked for among at most this many cells near the goals.</summary>
    private const int MaxPairCells = 160;

    /// <summary>How far from a goal, in steps on the empty board, an entrance of a pair may lie.</summary>
    private const int PairReach = 4;

    private GoalRoom(int[] entrances, bool[] inside, int cellCount, int[] packing)
    {
        Entrances = entrances;
        Inside = inside;
        CellCount = cellCount;
        Packing = packing;
    }

    public int[] Entrances { get; }

    /// <summary>The room's cells by cell number; the entrances are not among them.</summary>
    public bool[] Inside { get; }

    public int CellCount { get; }

    /// <summary>The room's goals, the one to fill first first.</summary>
    public int[] Packing { get; }

    /// <summary>
    /// The goal rooms of <paramref name="map"/> with a packing order, none overlapping another: of nested
    /// candidates the one with most goals, then the one with fewest cells.
    /// </summary>
    public static IReadOnlyList<GoalRoom> Find(PushMap map)
    {
        var cells = map.CellCount;
        var isBox = new bool[cells];
        foreach (var b in map.StartBoxes)
        {
            isBox[b] = true;
        }

        var seen = new int[cells];
        var mark = 0;
        var queue = new int[cells];
        var candidates = new List<(int[] Entrances, bool[] Inside, int Cells, int Goals)>();
        bool Cut(int c) => !map.IsGoal[c] && !isBox[c] && c != map.StartPlayer && Degree(map, c) >= 2;

        void Rooms(int[] entrances)
        {
            // The figure's side, with the entrances cut off; then each area beside an entrance that is left.
            var cut = ++mark;
            foreach (var e in entrances)
            {
                seen[e] = cut;
            }

            Flood(map, map.StartPlayer, seen, cut, cut, queue);
            foreach (var e in entrances)
            {
                for (var d = 0; d < 4; d++)
                {
                    var start = map.Step(e, d);
                    if (start < 0 || seen[start] >= cut)
                    {
                        continue;
                    }

                    var size = Flood(map, start, seen, cut, ++mark, queue);
                    if (size > MaxCells)
                    {
                        continue;
                    }

                    var inside = new bool[cells];
                    int goals = 0, boxes = 0;
                    for (var i = 0; i < size; i++)
                    {
                        var c = queue[i];
                        inside[c] = true;
                        goals += map.IsGoal[c] ? 1 : 0;
                        boxes += isBox[c] && !map.IsGoal[c] ? 1 : 0;
                    }

                    // A room of a pair must touch both: else one of them alone is its entrance.
                    var touches = entrances.All(x => Enumerable.Range(0, 4).Any(k => map.Step(x, k) is var y and >= 0 && inside[y]));
                    if (goals >= 2 && boxes == 0 && touches)
                    {
                        candidates.Add((entrances, inside, size, goals));
                    }
                }
            }
        }

        for (var e = 0; e < cells; e++)
        {
            if (Cut(e))
            {
                Rooms([e]);
            }
        }

        var near = NearGoals(map, queue).Where(Cut).ToArray();
        if (near.Length <= MaxPairCells)
        {
            for (var a = 0; a < near.Length; a++)
            {
                for (var b = a + 1; b < near.Length; b++)
                {
                    Rooms([near[a], near[b]]);
                }
            }
        }

        var taken = new bool[cells];
        var rooms = new List<GoalRoom>();
        foreach (var (entrances, inside, size, _) in candidates.OrderByDescending(c => c.Goals).ThenBy(c => c.Entrances.Length).ThenBy(c => c.Cells))
        {
            if (entrances.Any(e => taken[e]) || Enumerable.Range(0, cells).Any(c => inside[c] && taken[c]))
            {
                continue;
            }

            if (PackingOrder(map, entrances, inside, isBox) is not { } packing)
            {
                continue;
            }

            foreach (var e in entrances)
            {
                taken[e] = true;
            }

            for (var c = 0; c < cells; c++)
            {
                taken[c] |= inside[c];
            }

            rooms.Add(new GoalRoom(entrances, inside, size, packing));
        }

        return rooms;
    }

    public bool IsEntrance(int cell) => Array.IndexOf(Entrances, cell) >= 0;

    /// <summary>The floor cells within <see cref="PairReach"/> steps of a goal on the empty board, in cell order.</summary>
    private static IEnumerable<int> NearGoals(PushMap map, int[] queue)
    {
        var distance = new int[map.CellCount];
        Array.Fill(distance, -1);
        int head = 0, tail = 0;
        foreach (var g in map.Goals)
        {
            distance[g] = 0;
            queue[tail++] = g;
        }

        while (head < tail)
        {
            var c = queue[head++];
            for (var d = 0; d < 4; d++)
            {
                var n = map.Step(c, d);
                if (n >= 0 && distance[n] < 0 && distance[c] < PairReach)
                {
                    distance[n] = distance[c] + 1;
                    queue[tail++] = n;
                }
            }
        }

        return Enumerable.Range(0, map.CellCount).Where(c => distance[c] > 0);
    }

    /// <summary>
    /// The order to fill the room's goals, or null when the full room cannot be emptied box by box through the
    /// entrance, each box pulled with the others standing.
    /// </summary>
    internal static int[]? PackingOrder(PushMap map, int[] entrances, bool[] inside, bool[] isBox)
    {
        var filled = new bool[map.CellCount];
        var left = new List<int>();
        var atStart = new List<int>();
        for (var c = 0; c < map.CellCount; c++)
        {
            if (inside[c] && map.IsGoal[c])
            {
                filled[c] = true;
                (isBox[c] ? atStart : left).Add(c);
            }
        }

        var removed = new List<int>();
        while (left.Count > 0)
        {
            int best = -1, bestPulls = int.MaxValue;
            foreach (var g in left)
            {
                filled[g] = false;
                var pulls = PullsOut(map, entrances, inside, filled, g);
                filled[g] = true;
                if (pulls < bestPulls)
                {
                    best = g;
                    bestPulls = pulls;
                }
            }

            if (best < 0)
            {
                return null;
            }

            filled[best] = false;
            left.Remove(best);
            removed.Add(best);
        }

        removed.Reverse();
        return [.. atStart, .. removed];
    }

    /// <summary>
    /// The fewest pulls that bring a box from <paramref name="goal"/> out onto an entrance, the figure coming in
    /// through an entrance and the boxes on <paramref name="filled"/> standing; int.MaxValue when none do.
    /// </summary>
    private static int PullsOut(PushMap map, int[] entrances, bool[] inside, bool[] filled, int goal)
    {
        var cells = map.CellCount;
        bool Open(int c, int box) => c >= 0 && c != box && !filled[c] && (inside[c] || Array.IndexOf(entrances, c) >= 0);

        // A state is the box's cell and the least cell of the figure's area, packed in one number.
        var seen = new HashSet<long>();
        var frontier = entrances.Select(e => (Box: goal, Player: e)).ToList();
        var reach = new int[cells];
        var mark = 0;
        var queue = new int[cells];
        for (var pulls = 0; frontier.Count > 0; pulls++)
        {
            var next = new List<(int Box, int Player)>();
            foreach (var (box, player) in frontier)
            {
                mark++;
                reach[player] = mark;
                int head = 0, tail = 0, least = player;
                queue[tail++] = player;
                while (head < tail)
                {
                    var c = queue[head++];
                    for (var d = 0; d < 4; d++)
                    {
                        var n = map.Step(c, d);
                        if (Open(n, box) && reach[n] != mark)
                        {
                            reach[n] = mark;
                            least = Math.Min(least, n);
                            queue[tail++] = n;
                        }
                    }
                }

                if (!seen.Add(((long)box * cells) + least))
                {
                    continue;
                }

                for (var d = 0; d < 4; d++)
                {
                    // The figure on `stand` beside the box steps on to `back`, drawing the box onto `stand`.
                    var stand = map.Step(box, d);
                    if (stand < 0 || reach[stand] != mark)
                    {
                        continue;
                    }

                    var back = map.Step(stand, d);
                    if (Array.IndexOf(entrances, stand) >= 0)
                    {
                        if (back >= 0 && !inside[back] && Array.IndexOf(entrances, back) < 0)
                        {
                            return pulls + 1;
                        }

                        continue;
                    }

                    if (Open(back, box))
                    {
                        next.Add((stand, back));
                    }
                }
            }

            frontier = next;
        }

        return int.MaxValue;
    }

    private static int Degree(PushMap map, int cell)
    {
        var degree = 0;
        for (var d = 0; d < 4; d++)
        {
            degree += map.Step(cell, d) >= 0 ? 1 : 0;
        }

        return degree;
    }

    /// <summary>Marks the floor reached from <paramref name="start"/> over cells marked below <paramref name="cut"/>; the cells are left in <paramref name="queue"/>.</summary>
    private static int Flood(PushMap map, int start, int[] seen, int cut, int mark, int[] queue)
    {
        seen[start] = mark;
        int head = 0, tail = 0;
        queue[tail++] = start;
        while (head < tail)
        {
            var c = queue[head++];
            for (var d = 0; d < 4; d++)
            {
                var n = map.Step(c, d);
                if (n >= 0 && seen[n] < cut)
                {
                    seen[n] = mark;
                    queue[tail++] = n;
                }
            }
        }

        return tail;
    }
}
