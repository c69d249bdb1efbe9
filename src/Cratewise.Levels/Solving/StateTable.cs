namespace Cratewise.Levels.Solving;

/// <summary>
/// The states of a push search, stored compactly and found again by their Zobrist key: each state is its sorted
/// box cells and the figure's area (its least cell) as 16-bit cells, the 64-bit key, the parent state and the
/// pushes from the start, kept in fixed pages so the table never copies itself as it grows. The index is an
/// open-addressed array of state numbers, doubled at half load.
/// </summary>
internal sealed class StateTable
{
    private const int PageBits = 14;
    private const int PageSize = 1 << PageBits;
    private const int PageMask = PageSize - 1;

    private readonly int stride;
    private readonly List<ushort[]> cells = [];
    private readonly List<ulong[]> keys = [];
    private readonly List<int[]> parents = [];
    private readonly List<int[]> depths = [];
    private int[] slots;

    public StateTable(int keyLength)
    {
        stride = keyLength;
        slots = new int[1 << 12];
        Array.Fill(slots, -1);
    }

    public int Count { get; private set; }

    /// <summary>The bytes held now.</summary>
    public long Bytes => (cells.Count * (((long)PageSize * stride * sizeof(ushort)) + (PageSize * (sizeof(ulong) + (2 * sizeof(int)))))) + ((long)slots.Length * sizeof(int));

    /// <summary>The bytes the next growth would hold at its peak: a new page, and the index while it is copied.</summary>
    public long BytesAfterGrowth
    {
        get
        {
            var page = (Count & PageMask) == 0 ? ((long)PageSize * stride * sizeof(ushort)) + (PageSize * (sizeof(ulong) + (2 * sizeof(int)))) : 0;
            var index = (Count + 1) * 2 > slots.Length ? (long)slots.Length * 2 * sizeof(int) : 0;
            return Bytes + page + index;
        }
    }

    /// <summary>The number of the state with this key, or -1.</summary>
    public int Find(ulong key, ReadOnlySpan<ushort> state)
    {
        var mask = slots.Length - 1;
        for (var s = (int)(key >> 20) & mask; ; s = (s + 1) & mask)
        {
            var n = slots[s];
            if (n < 0)
            {
                return -1;
            }

            if (keys[n >> PageBits][n & PageMask] == key && Cells(n).SequenceEqual(state))
            {
                return n;
            }
        }
    }

    /// <summary>Adds a state not yet in the table and returns its number.</summary>
    public int Add(ulong key, ReadOnlySpan<ushort> state, int parent, int depth)
    {
        if ((Count + 1) * 2 > slots.Length)
        {
            Grow();
        }

        var n = Count++;
        if ((n >> PageBits) == cells.Count)
        {
            cells.Add(new ushort[PageSize * stride]);
            keys.Add(new ulong[PageSize]);
            parents.Add(new int[PageSize]);
            depths.Add(new int[PageSize]);
        }

        state.CopyTo(cells[n >> PageBits].AsSpan((n & PageMask) * stride, stride));
        keys[n >> PageBits][n & PageMask] = key;
        parents[n >> PageBits][n & PageMask] = parent;
        depths[n >> PageBits][n & PageMask] = depth;
        Insert(slots, key, n);
        return n;
    }

    /// <summary>Forgets every state; the pages and the index stay allocated for the next states.</summary>
    public void Clear()
    {
        Count = 0;
        Array.Fill(slots, -1);
    }

    public ReadOnlySpan<ushort> Cells(int n) => cells[n >> PageBits].AsSpan((n & PageMask) * stride, stride);

    public ulong Key(int n) => keys[n >> PageBits][n & PageMask];

    public int Parent(int n) => parents[n >> PageBits][n & PageMask];

    public int Depth(int n) => depths[n >> PageBits][n & PageMask];

    private static void Insert(int[] into, ulong key, int n)
    {
        var mask = into.Length - 1;
        var s = (int)(key >> 20) & mask;
        while (into[s] >= 0)
        {
            s = (s + 1) & mask;
        }

        into[s] = n;
    }

    private void Grow()
    {
        var bigger = new int[slots.Length * 2];
        Array.Fill(bigger, -1);
        for (var n = 0; n < Count; n++)
        {
            Insert(bigger, Key(n), n);
        }

        slots = bigger;
    }
}
