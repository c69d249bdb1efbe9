namespace Cratewise.Levels.Solving;

/// <summary>
/// The minimum-cost assignment of boxes to goals by pushes on the empty board (the Hungarian method, in its
/// shortest-augmenting-path form): a lower bound on the pushes still needed, and, when some box can only be
/// matched at <see cref="PushMap.Unreachable"/> cost, proof that the boxes cannot all reach goals at once.
/// </summary>
/// <remarks>
/// <see cref="Solve"/> works out a parent position once; <see cref="Moved"/> then prices a position that differs
/// from it in one box by one augmentation from the parent's duals: O(n²) instead of O(n³). When there are as many
/// boxes as goals every goal stays matched, so the repaired duals are optimal and the answer is exact; with
/// spare goals a freed goal could keep a dual the optimum would not, so the whole problem is solved afresh.
/// </remarks>
internal sealed class AssignmentBound
{
    private const int Infinite = int.MaxValue / 2;

    private readonly PushMap map;
    private readonly int goals;
    private readonly int[] cost;
    private readonly int[] u;
    private readonly int[] v;
    private readonly int[] p;
    private readonly int[] savedU;
    private readonly int[] savedV;
    private readonly int[] savedP;
    private readonly int[] way;
    private readonly int[] minv;
    private readonly bool[] used;
    private readonly int[] rows;
    private int n;

    public AssignmentBound(PushMap map, int boxes)
    {
        this.map = map;
        goals = map.Goals.Length;
        cost = new int[(boxes + 1) * (goals + 1)];
        u = new int[boxes + 1];
        savedU = new int[boxes + 1];
        v = new int[goals + 1];
        savedV = new int[goals + 1];
        p = new int[goals + 1];
        savedP = new int[goals + 1];
        way = new int[goals + 1];
        minv = new int[goals + 1];
        used = new bool[goals + 1];
        rows = new int[boxes + 1];
    }

    /// <summary>The least total pushes matching <paramref name="boxes"/> to distinct goals; kept as the parent of <see cref="Moved"/>.</summary>
    public int Solve(ReadOnlySpan<int> boxes)
    {
        n = boxes.Length;
        for (var i = 0; i < n; i++)
        {
            SetRow(i + 1, boxes[i]);
        }

        Array.Clear(u, 0, n + 1);
        Array.Clear(v);
        Array.Clear(p);
        for (var i = 1; i <= n; i++)
        {
            Augment(i);
        }

        Array.Copy(u, savedU, n + 1);
        Array.Copy(v, savedV, goals + 1);
        Array.Copy(p, savedP, goals + 1);
        return Total();
    }

    /// <summary>The least total for the parent of the last <see cref="Solve"/> with its box <paramref name="index"/> on <paramref name="cell"/>.</summary>
    public int Moved(int index, int cell)
    {
        var row = index + 1;
        var old = rows[row];
        SetRow(row, cell);
        int total;
        if (n == goals)
        {
            Array.Copy(savedU, u, n + 1);
            Array.Copy(savedV, v, goals + 1);
            Array.Copy(savedP, p, goals + 1);
            for (var j = 1; j <= goals; j++)
            {
                if (p[j] == row)
                {
                    p[j] = 0;
                }
            }

            // Every column's dual is at most 0 and every cost at least 0, so the fresh row starts feasible.
            u[row] = 0;
            Augment(row);
            total = Total();
        }
        else
        {
            Array.Clear(u, 0, n + 1);
            Array.Clear(v);
            Array.Clear(p);
            for (var i = 1; i <= n; i++)
            {
                Augment(i);
            }

            total = Total();
        }

        SetRow(row, old);
        return total;
    }

    private void SetRow(int row, int cell)
    {
        rows[row] = cell;
        var at = row * (goals + 1);
        var from = cell * goals;
        for (var j = 0; j < goals; j++)
        {
            cost[at + j + 1] = map.GoalDistance[from + j];
        }
    }

    private int Total()
    {
        var total = 0;
        for (var j = 1; j <= goals; j++)
        {
            if (p[j] != 0)
            {
                total += cost[(p[j] * (goals + 1)) + j];
            }
        }

        return total;
    }

    private void Augment(int row)
    {
        var m = goals;
        p[0] = row;
        var j0 = 0;
        Array.Fill(minv, Infinite);
        Array.Clear(used);
        do
        {
            used[j0] = true;
            var i0 = p[j0];
            var delta = Infinite;
            var j1 = 0;
            var at = i0 * (m + 1);
            var ui = u[i0];
            for (var j = 1; j <= m; j++)
            {
                if (used[j])
                {
                    continue;
                }

                var cur = cost[at + j] - ui - v[j];
                if (cur < minv[j])
                {
                    minv[j] = cur;
                    way[j] = j0;
                }

                if (minv[j] < delta)
                {
                    delta = minv[j];
                    j1 = j;
                }
            }

            for (var j = 0; j <= m; j++)
            {
                if (used[j])
                {
                    u[p[j]] += delta;
                    v[j] -= delta;
                }
                else
                {
                    minv[j] -= delta;
                }
            }

            j0 = j1;
        }
        while (p[j0] != 0);

        do
        {
            var j1 = way[j0];
            p[j0] = p[j1];
            j0 = j1;
        }
        while (j0 != 0);
    }
}
