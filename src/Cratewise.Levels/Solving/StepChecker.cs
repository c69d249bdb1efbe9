namespace Cratewise.Levels;

/// <summary>
/// Exhaustive breadth-first search over single steps: every state (figure's cell and box set) reachable in d moves
/// is visited before any in d + 1. No pruning, no heuristic, no push graph; it shares nothing with
/// <see cref="MoveSolver"/> but the board, so it can vouch for the solver's numbers.
/// </summary>
public static class StepChecker
{
    private const int PlayerShift = 121;

    public static CheckResult Check(Board board, long maxStates = 60_000_000, CancellationToken cancellation = default)
    {
        // Cells are numbered row by row over the whole board; only floor cells get a bit in the box set.
        int w = board.Width, h = board.Height;
        var bit = new int[w * h];
        var bits = 0;
        UInt128 goals = 0, boxes = 0;
        var player = 0;
        for (var i = 0; i < w * h; i++)
        {
            var t = board[i % w, i / w];
            bit[i] = t.IsFloor() ? bits++ : -1;
            if (bit[i] >= PlayerShift)
            {
                throw new NotSupportedException("The checker handles at most 121 floor cells.");
            }

            if (t.IsGoal())
            {
                goals |= UInt128.One << bit[i];
            }

            if (t.HasBox())
            {
                boxes |= UInt128.One << bit[i];
            }

            if (t.HasPlayer())
            {
                player = bit[i];
            }
        }

        // step[b * 4 + d]: the floor bit one step from floor bit b in direction d, or -1.
        var step = new int[bits * 4];
        var cellOfBit = new int[bits];
        for (var i = 0; i < w * h; i++)
        {
            if (bit[i] >= 0)
            {
                cellOfBit[bit[i]] = i;
            }
        }

        int[] dx = [0, 0, -1, 1], dy = [1, -1, 0, 0];
        for (var b = 0; b < bits; b++)
        {
            int x = cellOfBit[b] % w, y = cellOfBit[b] / w;
            for (var d = 0; d < 4; d++)
            {
                int nx = x + dx[d], ny = y + dy[d];
                step[(b * 4) + d] = nx >= 0 && ny >= 0 && nx < w && ny < h ? bit[(ny * w) + nx] : -1;
            }
        }

        var boxMask = (UInt128.One << PlayerShift) - 1;
        var start = boxes | ((UInt128)player << PlayerShift);
        if ((boxes & ~goals) == 0)
        {
            return new CheckResult(true, 0, 0, 1, false);
        }

        var seen = new HashSet<UInt128> { start };
        var layer = new List<(UInt128 State, int Pushes)> { (start, 0) };
        for (var depth = 1; layer.Count > 0; depth++)
        {
            var next = new Dictionary<UInt128, int>();
            var solvedPushes = int.MaxValue;
            foreach (var (state, pushes) in layer)
            {
                var p = (int)(state >> PlayerShift);
                var set = state & boxMask;
                for (var d = 0; d < 4; d++)
                {
                    var to = step[(p * 4) + d];
                    if (to < 0)
                    {
                        continue;
                    }

                    var moved = set;
                    var cost = pushes;
                    if (((set >> to) & 1) != 0)
                    {
                        var far = step[(to * 4) + d];
                        if (far < 0 || ((set >> far) & 1) != 0)
                        {
                            continue;
                        }

                        moved = (set & ~(UInt128.One << to)) | (UInt128.One << far);
                        cost++;
                    }

                    var successor = moved | ((UInt128)to << PlayerShift);
                    if (next.TryGetValue(successor, out var known))
                    {
                        if (cost < known)
                        {
                            next[successor] = cost;
                        }

                        continue;
                    }

                    if (!seen.Add(successor))
                    {
                        continue;
                    }

                    next[successor] = cost;
                }
            }

            foreach (var (state, pushes) in next)
            {
                if (((state & boxMask) & ~goals) == 0)
                {
                    solvedPushes = Math.Min(solvedPushes, pushes);
                }
            }

            if (solvedPushes != int.MaxValue)
            {
                return new CheckResult(true, depth, solvedPushes, seen.Count, false);
            }

            if (seen.Count > maxStates || cancellation.IsCancellationRequested)
            {
                return new CheckResult(false, -1, -1, seen.Count, true);
            }

            layer = [.. next.Select(kv => (kv.Key, kv.Value))];
        }

        return new CheckResult(false, -1, -1, seen.Count, false);
    }
}
