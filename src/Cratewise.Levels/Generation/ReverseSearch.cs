/*
 * Finds solvable box-pushing starts for one room by searching backwards from its solved positions.
 * The constructor numbers the floor cells and builds a neighbour table, then Run fills the depth
 * table and the layers breadth first. Distance, FirstPushes and FollowOptimal only read that
 * table, so they give useful answers only after Run. Every method shares one packing: a bit per
 * boxed cell in the low 57 bits, and the figure's cell number above them. ToBoard turns a packed
 * state back into a Board.
 */
using Cratewise.Levels.Model;
namespace Cratewise.Levels.Generation;

/// <summary>
/// Breadth-first search backwards from every solved position (the figure anywhere, boxes on the goals), by single
/// steps and pulls. Each state it reaches is a solvable start, and its depth is that start's exact optimum in moves.
/// States pack into one 64-bit word: 57 bits of boxes, 6 bits for the figure's cell.
/// </summary>
internal sealed class ReverseSearch
{
    /// <summary>
    /// Cell numbers double as bit positions, so floor cells 0 to 56 own the low bits and the
    /// figure's cell number starts at bit 57.
    /// </summary>
    private const int PlayerShift = 57;
    private const ulong BoxMask = (1UL << PlayerShift) - 1;

    /// <summary>
    /// Four entries per cell, at cell * 4 + direction, holding the neighbour's cell number, or -1
    /// for a wall or the outside.
    /// </summary>
    private readonly int[] neighbours;
    private readonly int[] cellX;
    private readonly int[] cellY;
    private readonly int width;
    private readonly int height;
    private readonly bool[,] floor;
    /// <summary>
    /// Packed state to its least number of moves from a solved position. A state is entered once,
    /// at the first and therefore smallest depth, and never updated.
    /// </summary>
    private readonly Dictionary<ulong, short> depth = [];

    public ReverseSearch(bool[,] floor, IReadOnlyList<(int X, int Y)> goals)
    {
        this.floor = floor;
        width = floor.GetLength(0);
        height = floor.GetLength(1);
        var id = new int[width, height];
        var xs = new List<int>();
        var ys = new List<int>();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Floor cells are numbered row by row from y = 0, and the number is the count of
                // cells listed so far, so cellX and cellY turn it back into coordinates.
                id[x, y] = floor[x, y] ? xs.Count : -1;
                if (floor[x, y])
                {
                    xs.Add(x);
                    ys.Add(y);
                }
            }
        }

        // A 58th cell would get bit 57 and collide with the figure's number.
        if (xs.Count > PlayerShift)
        {
            throw new ArgumentException("Too much floor for the packed state.", nameof(floor));
        }

        cellX = [.. xs];
        cellY = [.. ys];
        neighbours = new int[xs.Count * 4];
        for (var c = 0; c < xs.Count; c++)
        {
            for (var d = 0; d < 4; d++)
            {
                var (dx, dy) = Directions.Steps[d];
                int nx = cellX[c] + dx, ny = cellY[c] + dy;
                neighbours[(c * 4) + d] = nx >= 0 && ny >= 0 && nx < width && ny < height ? id[nx, ny] : -1;
            }
        }

        foreach (var (x, y) in goals)
        {
            GoalMask |= 1UL << id[x, y];
        }
    }

    public ulong GoalMask { get; }

    /// <summary>
    /// Layers[n] holds the states exactly n moves from solved. When Run stops on its state limit,
    /// the newest depth is in the table but not here.
    /// </summary>
    public List<ulong[]> Layers { get; } = [];

    /// <summary>True when the search ran out of states: every solvable start is known.</summary>
    public bool Complete { get; private set; }

    public int FloorCount => cellX.Length;

    /// <summary>
    /// Run once per instance, since the table and Layers are filled and not cleared. The limit is
    /// tested only after a whole layer is expanded, so the table can grow past maxStates, but each
    /// stored depth stays exact.
    /// </summary>
    public void Run(int maxStates)
    {
        var layer = new List<ulong>();
        for (var p = 0; p < cellX.Length; p++)
        {
            // The figure cannot stand on a goal here, because every goal holds a box. With 20
            // floor cells and 3 goals, 17 solved states start the search.
            if ((GoalMask & (1UL << p)) == 0)
            {
                var s = GoalMask | ((ulong)p << PlayerShift);
                depth[s] = 0;
                layer.Add(s);
            }
        }

        short level = 0;
        while (layer.Count > 0)
        {
            Layers.Add([.. layer]);
            // Depths are stored as short, so the search ends before level could overflow, leaving
            // Complete false.
            if (level == short.MaxValue - 1)
            {
                return;
            }

            level++;
            var next = new List<ulong>();
            foreach (var s in layer)
            {
                var p = (int)(s >> PlayerShift);
                var boxes = s & BoxMask;
                for (var d = 0; d < 4; d++)
                {
                    var q = neighbours[(p * 4) + d];
                    // Walking backwards, the figure can only retreat to a free floor cell q.
                    if (q < 0 || (boxes & (1UL << q)) != 0)
                    {
                        continue;
                    }

                    // First predecessor: the figure walked from q to p and no box moved.
                    Visit(boxes | ((ulong)q << PlayerShift), level, next);
                    // Flipping the lowest bit of d gives the opposite direction, which relies on
                    // Directions.Steps listing opposites in pairs (0 with 1, 2 with 3). A box at b
                    // could have been pushed there from p. In a row with b = 3, p = 4 and q = 5,
                    // the pull puts the box on 4 and the figure on 5; playing it forward, a step
                    // from 5 to 4 pushes the box back to 3.
                    var b = neighbours[(p * 4) + (d ^ 1)];
                    if (b >= 0 && (boxes & (1UL << b)) != 0)
                    {
                        Visit((boxes & ~(1UL << b)) | (1UL << p) | ((ulong)q << PlayerShift), level, next);
                    }
                }
            }

            if (depth.Count > maxStates)
            {
                return;
            }

            layer = next;
        }

        Complete = true;
    }

    private void Visit(ulong state, short level, List<ulong> next)
    {
        // TryAdd refuses a known state, which keeps the smallest depth and expands each state
        // once.
        if (depth.TryAdd(state, level))
        {
            next.Add(state);
        }
    }

    /// <summary>The optimum of a start (its depth), or -1 when the search did not reach it.</summary>
    public int Distance(ulong state) => depth.TryGetValue(state, out var d) ? d : -1;

    /// <summary>
    /// The mask drops the figure's bits, so only boxes are compared with the goals.
    /// </summary>
    public static int BoxesOnGoals(ulong state, ulong goals) => System.Numerics.BitOperations.PopCount(state & BoxMask & goals);

    /// <summary>
    /// Counts the first pushes open to the figure, and among them those that lead to a state from which the level
    /// cannot be solved any more (or, when the search stopped early, to one it did not reach).
    /// </summary>
    public (int Pushes, int Traps) FirstPushes(ulong state)
    {
        // Floods the area the figure can walk without moving a box. Each reachable cell is popped
        // once and boxes are never marked as seen, so a box counts once for each side it can be
        // pushed from.
        var boxes = state & BoxMask;
        var seen = 0UL;
        var stack = new Stack<int>();
        var start = (int)(state >> PlayerShift);
        stack.Push(start);
        seen |= 1UL << start;
        int pushes = 0, traps = 0;
        while (stack.Count > 0)
        {
            var c = stack.Pop();
            for (var d = 0; d < 4; d++)
            {
                var n = neighbours[(c * 4) + d];
                if (n < 0 || (seen & (1UL << n)) != 0)
                {
                    continue;
                }

                if ((boxes & (1UL << n)) == 0)
                {
                    seen |= 1UL << n;
                    stack.Push(n);
                    continue;
                }

                var far = neighbours[(n * 4) + d];
                if (far >= 0 && (boxes & (1UL << far)) == 0)
                {
                    pushes++;
                    // After the push the box stands on far and the figure on the cell the box
                    // left.
                    var after = (boxes & ~(1UL << n)) | (1UL << far) | ((ulong)n << PlayerShift);
                    if (Distance(after) < 0)
                    {
                        traps++;
                    }
                }
            }
        }

        return (pushes, traps);
    }

    /// <summary>
    /// One optimal line from the start, found by always stepping to a state one move nearer the goal (walks
    /// first, directions in fixed order): its pushes and how often it turns to another box.
    /// </summary>
    public (int Pushes, int BoxChanges) FollowOptimal(ulong state)
    {
        // An unreached start has distance -1, so the loop is skipped and the result is (0, 0).
        var d = Distance(state);
        int pushes = 0, changes = 0, lastBox = -1;
        var boxes = state & BoxMask;
        var p = (int)(state >> PlayerShift);
        // Maps a cell to the number of the box on it. The packed state cannot tell boxes apart, so
        // this is what shows whether two pushes moved the same box.
        var ids = new int[cellX.Length];
        Array.Fill(ids, -1);
        var nextId = 0;
        for (var c = 0; c < cellX.Length; c++)
        {
            if ((boxes & (1UL << c)) != 0)
            {
                ids[c] = nextId++;
            }
        }

        while (d > 0)
        {
            var moved = false;
            // Pass 0 tries walks and pass 1 pushes, so a push is taken only when no walk also
            // lowers the distance.
            for (var pass = 0; pass < 2 && !moved; pass++)
            {
                for (var dir = 0; dir < 4 && !moved; dir++)
                {
                    var n = neighbours[(p * 4) + dir];
                    if (n < 0)
                    {
                        continue;
                    }

                    var isBox = (boxes & (1UL << n)) != 0;
                    if (isBox != (pass == 1))
                    {
                        continue;
                    }

                    var nb = boxes;
                    if (isBox)
                    {
                        var far = neighbours[(n * 4) + dir];
                        if (far < 0 || (boxes & (1UL << far)) != 0)
                        {
                            continue;
                        }

                        nb = (boxes & ~(1UL << n)) | (1UL << far);
                        // Checked before any counter or id changes, so a rejected push leaves no
                        // trace.
                        if (Distance(nb | ((ulong)n << PlayerShift)) != d - 1)
                        {
                            continue;
                        }

                        pushes++;
                        var box = ids[n];
                        ids[far] = box;
                        ids[n] = -1;
                        // The first push is no change, as lastBox is still -1. Pushing boxes 0, 0,
                        // 1, 0 in turn gives 4 pushes and 2 changes.
                        if (lastBox >= 0 && box != lastBox)
                        {
                            changes++;
                        }

                        lastBox = box;
                    }
                    else if (Distance(nb | ((ulong)n << PlayerShift)) != d - 1)
                    {
                        continue;
                    }

                    boxes = nb;
                    p = n;
                    d--;
                    moved = true;
                }
            }

            // Every state at depth d above 0 was found from one at d - 1, so some step must fit;
            // finding none means the table and the move rules disagree.
            if (!moved)
            {
                throw new InvalidOperationException("The backward search's distances are inconsistent.");
            }
        }

        return (pushes, changes);
    }

    /// <summary>
    /// Tidy may trim outer rows and columns, so coordinates on the returned board can differ from
    /// those of the floor map.
    /// </summary>
    public Board ToBoard(ulong state)
    {
        var grid = new CellType[width, height];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                grid[x, y] = floor[x, y] ? CellType.Road : CellType.Wall;
            }
        }

        var boxes = state & BoxMask;
        var player = (int)(state >> PlayerShift);
        for (var c = 0; c < cellX.Length; c++)
        {
            var goal = (GoalMask & (1UL << c)) != 0;
            var box = (boxes & (1UL << c)) != 0;
            grid[cellX[c], cellY[c]] = CellTypeExtensions.Compose(goal, box, c == player);
        }

        return Board.FromGrid(grid).Tidy();
    }
}
