/*
 * Validates the input by replaying it, then drives repeated passes in which a line cut at its
 * pushes is handed to one reusable local search, position by position. The search returns a
 * complete new move string or null, and an accepted string is cut anew before the pass moves on.
 * Cutting reads cells straight from the map without checking the moves, so only replayed strings
 * may reach it. The search's work arrays are shared by its methods: boxes are placed, distances
 * measured and used, and the boxes cleared again before another position is handled.
 */
using System.Diagnostics;
using System.Text;
using Cratewise.Levels.Model;

namespace Cratewise.Levels.Solving;

/// <summary>
/// Shortens a solution: fewer moves first, then fewer pushes. From each position between two pushes of the
/// solution a small search by (moves, pushes) looks for a cheaper way to a later position of the same solution
/// (the same boxes, the figure anywhere it can walk on from) or to any won position; the cheapest shortcut found
/// is spliced in and the pass goes on. Passes repeat with a larger search per position until a pass finds
/// nothing or the time budget is spent. Every shortened solution is replayed before it replaces the one before.
/// </summary>
public static class SolutionOptimizer
{
    /// <summary>
    /// Node limits grow fourfold from here: 500, 2,000, 8,000, 32,000 and 128,000. The next,
    /// 512,000, is over LastBudget, so there are five passes at most.
    /// </summary>
    private const int FirstBudget = 500;
    private const int LastBudget = 200_000;

    /// <summary>
    /// The shortest solution found within <paramref name="budget"/> (and <paramref name="maxMemoryBytes"/> for
    /// each local search), never longer than <paramref name="solution"/>, which must solve <paramref name="board"/>.
    /// </summary>
    public static SolveResult Shorten(Board board, string solution, TimeSpan budget, long maxMemoryBytes, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(solution);
        if (!MoveReplay.Apply(board, solution).IsSolved)
        {
            throw new ArgumentException("The move string does not solve the board.", nameof(solution));
        }

        var clock = Stopwatch.StartNew();
        var map = new PushMap(board);
        var search = new LocalSearch(map);
        var best = solution;
        for (var nodes = FirstBudget; nodes <= LastBudget && clock.Elapsed < budget && !cancellation.IsCancellationRequested; nodes *= 4)
        {
            // A node is reckoned at two bytes per box plus 160, so ten boxes make 180 bytes. The
            // floor of 100 nodes lets a search run even under a tiny memory cap, and the cast fits
            // because the result never exceeds nodes.
            var limit = (int)Math.Min(nodes, Math.Max(100, maxMemoryBytes / ((map.StartBoxes.Length * 2) + 160)));
            var improved = false;
            var line = new Line(map, best);
            // The push count is read afresh each time because line may be replaced inside the
            // loop. The index need not go back: a splice leaves the moves up to push i as they
            // were.
            for (var i = 0; i < line.Pushes && clock.Elapsed < budget && !cancellation.IsCancellationRequested; i++)
            {
                if (search.Shortcut(line, i, limit) is { } shorter && MoveReplay.Apply(board, shorter).IsSolved && Better(shorter, best))
                {
                    best = shorter;
                    line = new Line(map, best);
                    improved = true;
                }
            }

            // An idle first pass does not end the work, as its searches are the smallest; from the
            // second pass on, one without gain does.
            if (!improved && nodes > FirstBudget)
            {
                break;
            }
        }

        return new SolveResult(true, best.Length, best.Count(char.IsUpper), best, 0, false);
    }

    private static bool Better(string a, string b) =>
        a.Length < b.Length || (a.Length == b.Length && a.Count(char.IsUpper) < b.Count(char.IsUpper));

    /// <summary>A solution cut at its pushes: the boxes and the figure's cell after each push.</summary>
    private sealed class Line
    {
        /// <summary>
        /// Walks the moves cell by cell, taking a capital as the only sign of a push. Boxes and
        /// Players get an entry for the start and one per push, PushAt one per push only, so push t
        /// has its letter at PushAt[t - 1].
        /// </summary>
        public Line(PushMap map, string moves)
        {
            Moves = moves;
            var boxes = new HashSet<int>(map.StartBoxes);
            var player = map.StartPlayer;
            Boxes.Add(Sorted(boxes));
            Players.Add(player);
            for (var k = 0; k < moves.Length; k++)
            {
                var d = Directions.Letters.IndexOf(char.ToLowerInvariant(moves[k]), StringComparison.Ordinal);
                var next = map.Step(player, d);
                if (char.IsUpper(moves[k]))
                {
                    // At a push the figure steps onto the cell the box leaves, so next is both the
                    // box's old cell and the figure's new one.
                    boxes.Remove(next);
                    boxes.Add(map.Step(next, d));
                    PushAt.Add(k);
                    Boxes.Add(Sorted(boxes));
                    Players.Add(next);
                }

                player = next;
            }
        }

        public string Moves { get; }

        public int Pushes => PushAt.Count;

        /// <summary>The boxes after push t (t = 0 the start), sorted.</summary>
        public List<ushort[]> Boxes { get; } = [];

        public List<int> Players { get; } = [];

        /// <summary>The index in <see cref="Moves"/> of push t + 1's letter.</summary>
        public List<int> PushAt { get; } = [];

        /// <summary>Moves after the position that follows push t.</summary>
        public int MovesAfter(int t) => t == 0 ? Moves.Length : Moves.Length - PushAt[t - 1] - 1;

        /// <summary>
        /// The cast loses nothing because PushMap refuses boards of 65,535 floor cells or more.
        /// Sorting lets two box sets be compared element by element.
        /// </summary>
        private static ushort[] Sorted(HashSet<int> boxes) => [.. boxes.Order().Select(b => (ushort)b)];
    }

    /// <summary>A Dijkstra search by (moves, pushes) from one position of a line, over exact figure cells.</summary>
    private sealed class LocalSearch(PushMap map)
    {
        /// <summary>
        /// Holds -1 for a cell without a box. Everything is -1 between positions, so each Place
        /// needs a Clear with the same boxes, or ghost boxes would block later walks.
        /// </summary>
        private readonly int[] boxAt = Filled(map.CellCount, -1);
        /// <summary>
        /// Walking steps from the last start given to Distances, -1 where the figure cannot get.
        /// Entries of came mean something only where dist is not negative.
        /// </summary>
        private readonly int[] dist = new int[map.CellCount];
        private readonly int[] came = new int[map.CellCount];
        private readonly int[] queue = new int[map.CellCount];

        /// <summary>
        /// Looks for a cheaper continuation from the position after push number from, and gives the
        /// whole new move string, or null when nothing beats the present rest of the line.
        /// </summary>
        public string? Shortcut(Line line, int from, int maxNodes)
        {
            var n = map.StartBoxes.Length;
            // Later positions of the line by box key. A list is needed because the same boxes can
            // come back after several pushes, each with a different remainder to follow.
            var later = new Dictionary<ulong, List<int>>();
            for (var t = from + 1; t <= line.Pushes; t++)
            {
                var key = BoxKey(line.Boxes[t]);
                if (!later.TryGetValue(key, out var list))
                {
                    later[key] = list = [];
                }

                list.Add(t);
            }

            var originalMoves = line.MovesAfter(from);
            var originalPushes = line.Pushes - from;
            // Starting from the cost of the line's own remainder means that only a strictly
            // cheaper way is ever recorded.
            var bestCost = Cost(originalMoves, originalPushes);
            (int Node, int Target, int Tail)? best = null;
            // Nodes are only appended, so an index stays a valid name for the queue and for
            // Parent; -1 marks the root.
            var nodes = new List<(ushort[] Boxes, int Player, int Parent, long Cost)> { (line.Boxes[from], line.Players[from], -1, 0) };
            var seen = new Dictionary<(ulong, int), long> { [(BoxKey(line.Boxes[from]), line.Players[from])] = 0 };
            var open = new PriorityQueue<int, long>();
            open.Enqueue(0, 0);
            while (open.TryDequeue(out var x, out var cost))
            {
                // Costs leave the queue in rising order and no remainder costs less than zero, so
                // nothing still queued can win. Leaving before Place keeps boxAt empty.
                if (cost >= bestCost)
                {
                    break;
                }

                var (boxes, player, _, nodeCost) = nodes[x];
                var boxKey = BoxKey(boxes);
                // Skips an entry whose position has since been reached more cheaply; the older
                // node stays in the queue when that happens.
                if (nodeCost != cost || seen[(boxKey, player)] != cost)
                {
                    continue;
                }

                Place(boxes);
                Distances(player);
                if (x > 0 && boxes.All(b => map.IsGoal[b]) && cost < bestCost)
                {
                    bestCost = cost;
                    best = (x, line.Pushes, 0);
                }

                if (later.TryGetValue(boxKey, out var targets))
                {
                    foreach (var t in targets)
                    {
                        // Different box sets can share an XOR key, so the cells themselves decide.
                        if (!line.Boxes[t].AsSpan().SequenceEqual(boxes))
                        {
                            continue;
                        }

                        int tailMoves;
                        if (t == line.Pushes)
                        {
                            // With the last push's boxes in place the level is won, so any walking
                            // after that push in the old line is dropped.
                            tailMoves = 0;
                        }
                        else
                        {
                            // Matching boxes are not enough: the figure must also be able to walk
                            // to where the line's next push starts, and boxes may shut it off.
                            var pusher = PusherOf(line, t + 1);
                            if (dist[pusher] < 0)
                            {
                                continue;
                            }

                            // The walk plus the old letters from push t + 1 onwards, that push
                            // included. With 20 moves, that push at index 12 and a walk of 3, this
                            // is 3 + 8 = 11.
                            tailMoves = dist[pusher] + (line.Moves.Length - line.PushAt[t]);
                        }

                        var total = cost + Cost(tailMoves, line.Pushes - t);
                        if (total < bestCost)
                        {
                            bestCost = total;
                            best = (x, t, tailMoves);
                        }
                    }
                }

                // Once the limit is reached no positions are added, but those already queued are
                // still tested as shortcuts. One expansion may carry the count somewhat past the
                // limit.
                if (nodes.Count < maxNodes)
                {
                    Expand(nodes, seen, open, x, boxes, cost);
                }

                Clear(boxes);
            }

            return best is { } b ? Splice(line, from, nodes, b.Node, b.Target) : null;
        }

        /// <summary>
        /// Moves sit above the low 24 bits and pushes in them, so comparing costs compares moves
        /// first, while pushes stay below 16,777,216. Costs can be added directly: 5 moves with 2
        /// pushes give 83,886,082.
        /// </summary>
        private static long Cost(int moves, int pushes) => ((long)moves << 24) + pushes;

        private static int[] Filled(int length, int value)
        {
            var a = new int[length];
            Array.Fill(a, value);
            return a;
        }

        /// <summary>
        /// XOR makes the key independent of box order, and lets Expand update it by XORing out the
        /// old cell and in the new one.
        /// </summary>
        private ulong BoxKey(ReadOnlySpan<ushort> boxes)
        {
            var key = 0UL;
            foreach (var b in boxes)
            {
                key ^= map.BoxKeys[b];
            }

            return key;
        }

        /// <summary>
        /// The figure ends a push on the box's former cell, so one step back against the push is
        /// where it stood before.
        /// </summary>
        private int PusherOf(Line line, int push)
        {
            var at = line.PushAt[push - 1];
            var d = Directions.Letters.IndexOf(char.ToLowerInvariant(line.Moves[at]), StringComparison.Ordinal);
            return map.Step(line.Players[push], d ^ 1);
        }

        /// <summary>
        /// Adds every useful single push from node x. It reads boxAt and dist, so that node's boxes
        /// must be placed and distances measured from its figure beforehand.
        /// </summary>
        private void Expand(List<(ushort[] Boxes, int Player, int Parent, long Cost)> nodes, Dictionary<(ulong, int), long> seen, PriorityQueue<int, long> open, int x, ushort[] boxes, long cost)
        {
            var boxKey = BoxKey(boxes);
            for (var i = 0; i < boxes.Length; i++)
            {
                int b = boxes[i];
                for (var d = 0; d < 4; d++)
                {
                    var pusher = map.Step(b, d ^ 1);
                    var target = map.Step(b, d);
                    // A reachable pusher cell is already known to be free of boxes, as Distances
                    // does not enter them. Dead targets are dropped since no push from there leads
                    // to a goal.
                    if (pusher < 0 || target < 0 || dist[pusher] < 0 || boxAt[target] >= 0 || map.IsDead[target])
                    {
                        continue;
                    }

                    var next = new ushort[boxes.Length];
                    boxes.CopyTo(next, 0);
                    next[i] = (ushort)target;
                    // Moving one box can upset the order, which the comparison with the line's
                    // sorted boxes depends on.
                    Array.Sort(next);
                    // After the push the figure stands on b, so b completes the key.
                    var key = (boxKey ^ map.BoxKeys[b] ^ map.BoxKeys[target], b);
                    var c = cost + Cost(dist[pusher] + 1, 1);
                    // Equal cost is refused too, so ties do not fill the node limit.
                    if (seen.TryGetValue(key, out var old) && old <= c)
                    {
                        continue;
                    }

                    seen[key] = c;
                    nodes.Add((next, b, x, c));
                    open.Enqueue(nodes.Count - 1, c);
                }
            }
        }

        /// <summary>
        /// Joins three pieces: the old moves through push number from, the walks and pushes along
        /// the chain of nodes, and the old moves from push target + 1.
        /// </summary>
        private string Splice(Line line, int from, List<(ushort[] Boxes, int Player, int Parent, long Cost)> nodes, int last, int target)
        {
            var chain = new List<int>();
            for (var x = last; x >= 0; x = nodes[x].Parent)
            {
                chain.Add(x);
            }

            chain.Reverse();
            // With from = 2 and the second push at index 7, the first 8 letters are kept.
            var text = new StringBuilder(line.Moves, 0, from == 0 ? 0 : line.PushAt[from - 1] + 1, line.Moves.Length);
            for (var k = 1; k < chain.Count; k++)
            {
                var (before, player, _, _) = nodes[chain[k - 1]];
                var (after, pushedFrom, _, _) = nodes[chain[k]];
                // One push separates neighbouring nodes, so exactly one cell is new. The box left
                // pushedFrom for it, which gives the direction.
                var to = after.Except(before).Single();
                var d = 0;
                while (map.Step(pushedFrom, d) != to)
                {
                    d++;
                }

                // The walk comes before the push, so it must go round the boxes as they stood
                // then.
                Place(before);
                text.Append(WalkTo(player, map.Step(pushedFrom, d ^ 1)));
                Clear(before);
                text.Append(char.ToUpperInvariant(Directions.Letters[d]));
            }

            // When target is the last push, the chain itself ends in a win and nothing follows.
            if (target < line.Pushes)
            {
                var (boxes, player, _, _) = nodes[last];
                Place(boxes);
                text.Append(WalkTo(player, PusherOf(line, target + 1)));
                Clear(boxes);
                text.Append(line.Moves, line.PushAt[target], line.Moves.Length - line.PushAt[target]);
            }

            return text.ToString();
        }

        private void Place(ushort[] boxes)
        {
            for (var i = 0; i < boxes.Length; i++)
            {
                boxAt[boxes[i]] = i;
            }
        }

        private void Clear(ushort[] boxes)
        {
            foreach (var b in boxes)
            {
                boxAt[b] = -1;
            }
        }

        /// <summary>
        /// Breadth-first from start around the placed boxes, so the first visit to a cell is by a
        /// shortest walk. Each call overwrites the previous distances.
        /// </summary>
        private void Distances(int start)
        {
            Array.Fill(dist, -1);
            dist[start] = 0;
            came[start] = start;
            int head = 0, tail = 0;
            queue[tail++] = start;
            while (head < tail)
            {
                var c = queue[head++];
                for (var d = 0; d < 4; d++)
                {
                    var next = map.Step(c, d);
                    if (next >= 0 && dist[next] < 0 && boxAt[next] < 0)
                    {
                        dist[next] = dist[c] + 1;
                        came[next] = c;
                        queue[tail++] = next;
                    }
                }
            }
        }

        /// <summary>
        /// Needs the boxes placed and a reachable destination, since dist gives the array its
        /// length. It follows came backwards and fills from the end: a walk of 3 writes indexes 2,
        /// 1 and 0. Equal cells give an empty string.
        /// </summary>
        private string WalkTo(int from, int to)
        {
            Distances(from);
            var letters = new char[dist[to]];
            for (var c = to; c != from; c = came[c])
            {
                var p = came[c];
                var d = 0;
                while (map.Step(p, d) != c)
                {
                    d++;
                }

                letters[dist[c] - 1] = Directions.Letters[d];
            }

            return new string(letters);
        }
    }
}
