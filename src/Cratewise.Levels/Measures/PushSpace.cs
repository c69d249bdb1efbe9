using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;

namespace Cratewise.Levels.Measures;

/// <summary>
/// The push positions of one board and the moves between them. A position is the sorted box cells followed by
/// the figure's area, named by the least cell the figure can walk to, as 16-bit cells of a <see cref="PushMap"/>;
/// a push moves one box one cell, the figure standing behind it. The measures' searches all run over these.
/// </summary>
internal sealed class PushSpace
{
    private readonly int[] boxAt;
    private readonly int[] reached;
    private readonly int[] queue;
    private readonly bool[] onPath;
    private int stamp;

    public PushSpace(Board board)
    {
        Map = new PushMap(board);
        BoxCount = Map.StartBoxes.Length;
        boxAt = new int[Map.CellCount];
        Array.Fill(boxAt, -1);
        reached = new int[Map.CellCount];
        queue = new int[Map.CellCount];
        onPath = new bool[Map.CellCount];
        Bound = new AssignmentBound(Map, BoxCount);
    }

    public PushMap Map { get; }

    public int BoxCount { get; }

    /// <summary>The length of a position: the boxes and the area.</summary>
    public int Length => BoxCount + 1;

    /// <summary>The assignment bound over this board's boxes; <see cref="AssignmentBound.Solve"/> sets its parent.</summary>
    public AssignmentBound Bound { get; }

    /// <summary>The start position.</summary>
    public ushort[] Start()
    {
        var state = new ushort[Length];
        var boxes = Map.StartBoxes.Order().ToArray();
        for (var i = 0; i < BoxCount; i++)
        {
            state[i] = (ushort)boxes[i];
        }

        Load(state);
        state[BoxCount] = (ushort)Area(Map.StartPlayer);
        Unload(state);
        return state;
    }

    /// <summary>The position's Zobrist key, as <see cref="StateTable"/> files it.</summary>
    public ulong Key(ReadOnlySpan<ushort> state)
    {
        var key = Map.PlayerKeys[state[BoxCount]];
        for (var i = 0; i < BoxCount; i++)
        {
            key ^= Map.BoxKeys[state[i]];
        }

        return key;
    }

    /// <summary>True when every box stands on a goal.</summary>
    public bool IsSolved(ReadOnlySpan<ushort> state)
    {
        for (var i = 0; i < BoxCount; i++)
        {
            if (!Map.IsGoal[state[i]])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The legal pushes of <paramref name="state"/> into <paramref name="into"/> (cleared first), box by box in
    /// cell order, each box in the order of <see cref="Directions.Steps"/>: the figure reaches the cell behind the
    /// box and the cell ahead is floor without a box.
    /// </summary>
    public void Pushes(ReadOnlySpan<ushort> state, List<Push> into)
    {
        into.Clear();
        Load(state);
        Area(state[BoxCount]);
        var mark = stamp;
        for (var i = 0; i < BoxCount; i++)
        {
            int b = state[i];
            for (var d = 0; d < 4; d++)
            {
                var pusher = Map.Step(b, d ^ 1);
                var target = Map.Step(b, d);
                if (pusher >= 0 && target >= 0 && reached[pusher] == mark && boxAt[target] < 0)
                {
                    into.Add(new Push(i, b, d, target));
                }
            }
        }

        Unload(state);
    }

    /// <summary>The position after <paramref name="push"/> from <paramref name="state"/>, into <paramref name="into"/>.</summary>
    public void Apply(ReadOnlySpan<ushort> state, Push push, Span<ushort> into)
    {
        var o = 0;
        var placed = false;
        for (var i = 0; i < BoxCount; i++)
        {
            int c = state[i];
            if (c == push.From)
            {
                continue;
            }

            if (!placed && push.To < c)
            {
                into[o++] = (ushort)push.To;
                placed = true;
            }

            into[o++] = (ushort)c;
        }

        if (!placed)
        {
            into[o] = (ushort)push.To;
        }

        Load(into[..BoxCount]);
        into[BoxCount] = (ushort)Area(push.From);
        Unload(into[..BoxCount]);
    }

    /// <summary>
    /// True when the game's dead-crate marks would show on <paramref name="state"/>: some box off a goal stands on
    /// a dead cell or is frozen (along both axes held by a wall, a pair of dead cells, or another frozen box).
    /// </summary>
    public bool ShowsMarks(ReadOnlySpan<ushort> state)
    {
        Load(state[..BoxCount]);
        var shows = false;
        for (var i = 0; i < BoxCount && !shows; i++)
        {
            int b = state[i];
            shows = !Map.IsGoal[b] && (Map.IsDead[b] || Frozen(b));
        }

        Unload(state[..BoxCount]);
        return shows;
    }

    /// <summary>
    /// True when <paramref name="state"/> plainly cannot be won: the marks show, or the boxes cannot all be
    /// matched to distinct goals they can each reach on the empty board.
    /// </summary>
    public bool IsHopeless(ReadOnlySpan<ushort> state) =>
        ShowsMarks(state) || BoundOf(state) >= PushMap.Unreachable;

    /// <summary>The minimum-cost assignment of the boxes to goals by pushes on the empty board.</summary>
    public int BoundOf(ReadOnlySpan<ushort> state)
    {
        Span<int> boxes = stackalloc int[BoxCount];
        for (var i = 0; i < BoxCount; i++)
        {
            boxes[i] = state[i];
        }

        return Bound.Solve(boxes);
    }

    /// <summary>The positions a move string passes through after each of its pushes, the start first.</summary>
    public List<ushort[]> Replay(string moves)
    {
        var boxes = Map.StartBoxes.ToArray();
        var player = Map.StartPlayer;
        var line = new List<ushort[]> { Start() };
        foreach (var letter in moves)
        {
            var (dx, dy) = Directions.FromLetter(letter);
            var d = Array.IndexOf(Directions.Steps, (dx, dy));
            var next = Map.Step(player, d);
            var box = Array.IndexOf(boxes, next);
            if (box >= 0)
            {
                boxes[box] = Map.Step(next, d);
                var state = new ushort[Length];
                var sorted = boxes.Order().ToArray();
                for (var i = 0; i < BoxCount; i++)
                {
                    state[i] = (ushort)sorted[i];
                }

                Load(state.AsSpan(0, BoxCount));
                state[BoxCount] = (ushort)Area(next);
                Unload(state.AsSpan(0, BoxCount));
                line.Add(state);
            }

            player = next;
        }

        return line;
    }

    private void Load(ReadOnlySpan<ushort> state)
    {
        for (var i = 0; i < BoxCount; i++)
        {
            boxAt[state[i]] = i;
        }
    }

    private void Unload(ReadOnlySpan<ushort> state)
    {
        for (var i = 0; i < BoxCount; i++)
        {
            boxAt[state[i]] = -1;
        }
    }

    /// <summary>The least cell the figure reaches from <paramref name="start"/> around the loaded boxes; marks them with <see cref="stamp"/>.</summary>
    private int Area(int start) => BoxWalks.Area(Map, start, boxAt, reached, ++stamp, queue);

    // The same rule as the game's marks: a box that can move along neither axis, boxes holding one another together.
    private bool Frozen(int cell) => BoxWalks.Frozen(Map, cell, boxAt, onPath, out _);
}
