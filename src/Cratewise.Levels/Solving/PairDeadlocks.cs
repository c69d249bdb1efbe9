namespace Cratewise.Levels.Solving;

/// <summary>
/// Pairs of boxes that cannot both reach goals from where they stand, whatever the other boxes do, learnt as the
/// search meets them: a small greedy search over the two boxes alone, nearest goals first, decides each pair and
/// figure cell once, and the
/// answer is kept under the three cells. Other boxes only stand in the way, so a pair that is lost alone is lost
/// in any position that holds it; a pair whose small search runs out of room counts as live.
/// </summary>
internal sealed class PairDeadlocks
{
    /// <summary>The states a pair's search may take before the pair counts as live.</summary>
    public const int SearchStates = 400;

    private readonly PushMap map;
    private readonly Dictionary<long, bool> known = [];
    private readonly HashSet<long> seen = [];
    private readonly PriorityQueue<(int A, int B, int Player), int> queue = new();
    private readonly int[] nearest;
    private readonly int[] reach;
    private readonly int[] flood;
    private int stamp;

    public PairDeadlocks(PushMap map)
    {
        this.map = map;
        reach = new int[map.CellCount];
        flood = new int[map.CellCount];
        nearest = new int[map.CellCount];
        var goals = map.Goals.Length;
        for (var c = 0; c < map.CellCount; c++)
        {
            nearest[c] = PushMap.Unreachable;
            for (var g = 0; g < goals; g++)
            {
                nearest[c] = Math.Min(nearest[c], map.GoalDistance[(c * goals) + g]);
            }
        }
    }

    /// <summary>The pairs decided so far.</summary>
    public int Count => known.Count;

    /// <summary>The bytes the learnt pairs take, counted generously.</summary>
    public long Bytes => (long)known.Count * 48;

    /// <summary>True when boxes on <paramref name="a"/> and <paramref name="b"/>, the figure on <paramref name="player"/>, are lost.</summary>
    public bool IsDead(int a, int b, int player)
    {
        if (map.IsGoal[a] && map.IsGoal[b])
        {
            return false;
        }

        var cells = (long)map.CellCount;
        var key = (((Math.Min(a, b) * cells) + Math.Max(a, b)) * cells) + player;
        if (!known.TryGetValue(key, out var dead))
        {
            dead = !Solvable(a, b, player);
            known[key] = dead;
        }

        return dead;
    }

    private bool Solvable(int a, int b, int player)
    {
        var cells = (long)map.CellCount;
        seen.Clear();
        queue.Clear();
        queue.Enqueue((a, b, player), 0);
        while (queue.Count > 0)
        {
            var (x, y, p) = queue.Dequeue();
            if (map.IsGoal[x] && map.IsGoal[y])
            {
                return true;
            }

            var mark = ++stamp;
            reach[p] = mark;
            int head = 0, tail = 0, least = p;
            flood[tail++] = p;
            while (head < tail)
            {
                var c = flood[head++];
                for (var d = 0; d < 4; d++)
                {
                    var next = map.Step(c, d);
                    if (next >= 0 && next != x && next != y && reach[next] != mark)
                    {
                        reach[next] = mark;
                        least = Math.Min(least, next);
                        flood[tail++] = next;
                    }
                }
            }

            if (!seen.Add((((Math.Min(x, y) * cells) + Math.Max(x, y)) * cells) + least))
            {
                continue;
            }

            if (seen.Count > SearchStates)
            {
                return true;
            }

            for (var k = 0; k < 2; k++)
            {
                var (box, other) = k == 0 ? (x, y) : (y, x);
                for (var d = 0; d < 4; d++)
                {
                    var pusher = map.Step(box, d ^ 1);
                    var target = map.Step(box, d);
                    if (pusher >= 0 && target >= 0 && reach[pusher] == mark && target != other && !map.IsDead[target])
                    {
                        queue.Enqueue((target, other, box), nearest[target] + nearest[other]);
                    }
                }
            }
        }

        return false;
    }
}
