using System.Runtime.CompilerServices;
using Cratewise.Levels.Model;
namespace Cratewise.Levels.Solving;

/// <summary>
/// Exhaustive breadth-first search over single steps: every state (figure's cell and box set) reachable in d moves
/// is visited before any in d + 1. No pruning, no heuristic, no push graph; it shares nothing with
/// <see cref="MoveSolver"/> but the board, so it can vouch for the solver's numbers.
/// </summary>
public static class StepChecker
{
    private const int PlayerShift = 121;

    /// <summary>Checks the board; gives up after <paramref name="maxStates"/> states or at <see cref="SearchLimits.DefaultMemoryBytes"/>.</summary>
    public static CheckResult Check(Board board, long maxStates = 60_000_000, CancellationToken cancellation = default) =>
        Check(board, maxStates, SearchLimits.DefaultMemoryBytes, cancellation);

    /// <summary>
    /// Checks the board; gives up (LimitReached) after <paramref name="maxStates"/> states, or (LimitReached and
    /// MemoryLimitReached) when its tables would take more than <paramref name="maxMemoryBytes"/>.
    /// </summary>
    public static CheckResult Check(Board board, long maxStates, long maxMemoryBytes, CancellationToken cancellation = default)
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

        if ((boxes & ~goals) == 0)
        {
            return new CheckResult(true, 0, 0, 1, false);
        }

        var boxCount = (int)UInt128.PopCount(boxes);
        return boxCount <= PackedBoxes.MaxBoxes
            ? Search<ulong, PackedBoxes>(step, goals, boxes, player, boxCount, maxStates, maxMemoryBytes, cancellation)
            : Search<UInt128, WideBoxes>(step, goals, boxes, player, boxCount, maxStates, maxMemoryBytes, cancellation);
    }

    private static CheckResult Search<TKey, TCodec>(int[] step, UInt128 goals, UInt128 boxes, int player, int boxCount, long maxStates, long maxMemory, CancellationToken cancellation)
        where TKey : unmanaged, IEquatable<TKey>
        where TCodec : IBoxCodec<TKey>
    {
        // Every state ever reached is remembered, as one bit per figure cell beside its box set: many states share
        // a box set, so this costs a few bytes a state. Only the layer being built keeps a map, for the fewest
        // pushes by which each of its states is reached.
        var seen = new StateSet<TKey, TCodec>();
        var startKey = TCodec.Encode(boxes);
        seen.Add(startKey, player);
        var layer = new List<(TKey Boxes, int Player, int Pushes)> { (startKey, player, 0) };
        var next = new Dictionary<(TKey Boxes, int Player), int>();
        for (var depth = 1; layer.Count > 0; depth++)
        {
            next.Clear();
            var sinceCheck = 0;
            foreach (var (key, p, pushes) in layer)
            {
                if (++sinceCheck == 1024)
                {
                    sinceCheck = 0;
                    if (Footprint(seen.Bytes, layer.Capacity, next.Capacity, Unsafe.SizeOf<TKey>()) > maxMemory)
                    {
                        return new CheckResult(false, -1, -1, seen.Count, true) { MemoryLimitReached = true };
                    }
                }

                var set = TCodec.Decode(key, boxCount);
                for (var d = 0; d < 4; d++)
                {
                    var to = step[(p * 4) + d];
                    if (to < 0)
                    {
                        continue;
                    }

                    var movedKey = key;
                    var cost = pushes;
                    if (((set >> to) & 1) != 0)
                    {
                        var far = step[(to * 4) + d];
                        if (far < 0 || ((set >> far) & 1) != 0)
                        {
                            continue;
                        }

                        movedKey = TCodec.Encode((set & ~(UInt128.One << to)) | (UInt128.One << far));
                        cost++;
                    }

                    var successor = (movedKey, to);
                    if (next.TryGetValue(successor, out var known))
                    {
                        if (cost < known)
                        {
                            next[successor] = cost;
                        }

                        continue;
                    }

                    if (seen.Add(movedKey, to))
                    {
                        next[successor] = cost;
                    }
                }
            }

            var solvedPushes = int.MaxValue;
            foreach (var (state, pushes) in next)
            {
                if ((TCodec.Decode(state.Boxes, boxCount) & ~goals) == 0)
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

            layer.Clear();
            foreach (var (state, pushes) in next)
            {
                layer.Add((state.Boxes, state.Player, pushes));
            }
        }

        return new CheckResult(false, -1, -1, seen.Count, false);
    }

    /// <summary>
    /// The bytes the tables would hold at the peak of their next growth, each doubling while the old one is alive:
    /// the seen set, the layer being read and the map of the layer being built.
    /// </summary>
    private static long Footprint(long seenBytes, int layerCapacity, int nextCapacity, int keyBytes)
    {
        var layerEntry = keyBytes + 8L;
        var nextEntry = keyBytes + 8L + 12L;
        return 3 * (seenBytes + (layerCapacity * layerEntry) + (nextCapacity * nextEntry));
    }

    /// <summary>How a box set is packed into a table key; a key is never the default value.</summary>
    private interface IBoxCodec<TKey>
        where TKey : unmanaged
    {
        static abstract TKey Encode(UInt128 boxes);

        static abstract UInt128 Decode(TKey key, int boxCount);

        static abstract ulong Hash(TKey key);
    }

    /// <summary>Up to eight boxes as 7-bit floor numbers with a marker bit on top: 8 bytes a box set.</summary>
    private readonly struct PackedBoxes : IBoxCodec<ulong>
    {
        public const int MaxBoxes = 8;

        private const ulong Marker = 1UL << 63;

        public static ulong Encode(UInt128 boxes)
        {
            var key = Marker;
            for (var n = 0; boxes != 0; n++)
            {
                key |= (ulong)UInt128.TrailingZeroCount(boxes) << (7 * n);
                boxes &= boxes - 1;
            }

            return key;
        }

        public static UInt128 Decode(ulong key, int boxCount)
        {
            UInt128 set = 0;
            for (var n = 0; n < boxCount; n++)
            {
                set |= UInt128.One << (int)((key >> (7 * n)) & 127);
            }

            return set;
        }

        public static ulong Hash(ulong key) => key * 0x9E3779B97F4A7C15UL;
    }

    /// <summary>Any number of boxes: the box set's own bits (never empty here).</summary>
    private readonly struct WideBoxes : IBoxCodec<UInt128>
    {
        public static UInt128 Encode(UInt128 boxes) => boxes;

        public static UInt128 Decode(UInt128 key, int boxCount) => key;

        public static ulong Hash(UInt128 key) => (((ulong)key * 0x9E3779B97F4A7C15UL) ^ (ulong)(key >> 64)) * 0xC2B2AE3D27D4EB4FUL;
    }

    /// <summary>
    /// The states seen: box sets in an open-addressed table (linear probing, the default key marks a free slot),
    /// each with the set of figure cells seen with it.
    /// </summary>
    private sealed class StateSet<TKey, TCodec>
        where TKey : unmanaged, IEquatable<TKey>
        where TCodec : IBoxCodec<TKey>
    {
        private TKey[] keys = new TKey[1 << 10];
        private UInt128[] players = new UInt128[1 << 10];
        private int shift = 64 - 10;
        private int used;

        /// <summary>The bytes of the set's two tables.</summary>
        public long Bytes => (long)keys.Length * (Unsafe.SizeOf<TKey>() + 16);

        /// <summary>States (box set and figure cell) in the set.</summary>
        public long Count { get; private set; }

        /// <summary>False when the state is already in the set.</summary>
        public bool Add(TKey key, int player)
        {
            if ((used + 1) * 10L > keys.Length * 7L)
            {
                Grow();
            }

            var i = Find(keys, shift, key);
            if (keys[i].Equals(default))
            {
                keys[i] = key;
                used++;
            }

            var bit = UInt128.One << player;
            if ((players[i] & bit) != 0)
            {
                return false;
            }

            players[i] |= bit;
            Count++;
            return true;
        }

        private static int Find(TKey[] table, int shift, TKey key)
        {
            var mask = table.Length - 1;
            var i = (int)(TCodec.Hash(key) >> shift);
            while (!table[i].Equals(default) && !table[i].Equals(key))
            {
                i = (i + 1) & mask;
            }

            return i;
        }

        private void Grow()
        {
            var biggerKeys = new TKey[keys.Length * 2];
            var biggerPlayers = new UInt128[keys.Length * 2];
            var biggerShift = shift - 1;
            for (var j = 0; j < keys.Length; j++)
            {
                if (!keys[j].Equals(default))
                {
                    var i = Find(biggerKeys, biggerShift, keys[j]);
                    biggerKeys[i] = keys[j];
                    biggerPlayers[i] = players[j];
                }
            }

            keys = biggerKeys;
            players = biggerPlayers;
            shift = biggerShift;
        }
    }
}
