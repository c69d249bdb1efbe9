using System.Text;
using Cratewise.Levels.Model;

namespace Cratewise.Levels.Generation;

/// <summary>
/// Makes a start by playing backwards from the solved room: the figure pulls crates off their goals, preferring
/// pulls that take a crate farther from the goals and that keep pulling the same crate, so crates travel far and
/// in turn. The walk is cut where the crates stand farthest from the goals; played forwards, it is a solution.
/// </summary>
internal sealed class PullScramble
{
    private readonly bool[,] floor;
    private readonly int width;
    private readonly int height;
    private readonly int[] goalDistance;
    private readonly int[] backDistance;
    private readonly bool[] isGoal;

    public PullScramble(HallRoom room)
    {
        floor = room.Floor;
        width = floor.GetLength(0);
        height = floor.GetLength(1);
        isGoal = new bool[width * height];
        goalDistance = new int[width * height];
        foreach (var (x, y) in room.Goals)
        {
            isGoal[Cell(x, y)] = true;
        }

        goalDistance = Distances(room.Goals);
        backDistance = Distances([room.Goals[0]]);
    }

    /// <summary>Steps from the nearest of <paramref name="from"/> to every cell.</summary>
    private int[] Distances(IEnumerable<(int X, int Y)> from)
    {
        var distance = new int[width * height];
        Array.Fill(distance, -1);
        var queue = new Queue<int>();
        foreach (var (x, y) in from)
        {
            distance[Cell(x, y)] = 0;
            queue.Enqueue(Cell(x, y));
        }

        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            for (var d = 0; d < 4; d++)
            {
                var n = Step(c, d);
                if (n >= 0 && distance[n] < 0)
                {
                    distance[n] = distance[c] + 1;
                    queue.Enqueue(n);
                }
            }
        }

        return distance;
    }

    /// <summary>
    /// The start and the forward solution, or null when the walk never moved between <paramref name="minCrates"/> and
    /// <paramref name="maxCrates"/> crates with no more than <paramref name="allowedOnGoal"/> of them back on a goal.
    /// Crates the walk never moved become wall, their goals with them.
    /// </summary>
    public (Board Board, string Solution)? Run(LevelRandom rng, int pulls, int minCrates, int maxCrates, int allowedOnGoal)
    {
        var crowding = rng.Next(0, 12);
        var boxes = new bool[width * height];
        var goals = new List<int>();
        var open = new List<int>();
        for (var c = 0; c < boxes.Length; c++)
        {
            if (isGoal[c])
            {
                boxes[c] = true;
                goals.Add(c);
            }
            else if (IsFloor(c) && goalDistance[c] >= 3)
            {
                open.Add(c);
            }
        }

        if (open.Count == 0)
        {
            return null;
        }

        // The figure starts out in the hall, never in the goal room's spare cells.
        var player = open[rng.Next(open.Count)];
        var history = new List<(int Box, int To, int Player, int Direction)>();
        var reach = new int[boxes.Length];
        var stamp = 0;
        var candidates = new List<(int Box, int Direction, int Weight)>();
        int lastBox = -1, lastDirection = -1;
        var bestStep = -1;
        var bestScore = int.MinValue;
        var firstMove = new int[boxes.Length];
        Array.Fill(firstMove, int.MaxValue);
        var moved = 0;
        for (var step = 0; step < pulls; step++)
        {
            stamp++;
            Reach(player, boxes, reach, stamp);
            candidates.Clear();
            var total = 0;
            for (var b = 0; b < boxes.Length; b++)
            {
                if (!boxes[b])
                {
                    continue;
                }

                for (var d = 0; d < 4; d++)
                {
                    var p = Step(b, d);
                    if (p < 0 || boxes[p] || reach[p] != stamp)
                    {
                        continue;
                    }

                    var q = Step(p, d);
                    if (q < 0 || boxes[q])
                    {
                        continue;
                    }

                    // Crates still on their goals come first, or the goal room's back would never empty.
                    // Near the goals a pull can shut the figure in behind its crate; such a pull ends the walk.
                    if (goalDistance[q] <= 1 && !CanLeave(q, b, p, boxes))
                    {
                        continue;
                    }

                    // Away from the goal room's back wall, so the figure does not dig itself into the room.
                    var weight = isGoal[b] ? 12 : 2;
                    weight = backDistance[p] > backDistance[b] ? weight + 4 : 1;

                    if (b == lastBox)
                    {
                        weight += d == lastDirection ? 6 : 3;
                    }

                    candidates.Add((b, d, weight));
                    total += weight;
                }
            }

            if (candidates.Count == 0)
            {
                break;
            }

            var pick = rng.Next(total);
            var chosen = candidates[^1];
            foreach (var c in candidates)
            {
                if (pick < c.Weight)
                {
                    chosen = c;
                    break;
                }

                pick -= c.Weight;
            }

            var to = Step(chosen.Box, chosen.Direction);
            var behind = Step(to, chosen.Direction);
            if (isGoal[chosen.Box] && firstMove[chosen.Box] == int.MaxValue)
            {
                firstMove[chosen.Box] = step;
                moved++;
            }

            boxes[chosen.Box] = false;
            boxes[to] = true;
            history.Add((chosen.Box, to, behind, chosen.Direction));
            player = behind;
            (lastBox, lastDirection) = (to, chosen.Direction);

            var score = 0;
            var onGoal = 0;
            foreach (var g in goals)
            {
                onGoal += boxes[g] ? 1 : 0;
            }

            // Far from the goals, and crowded: crates side by side and crates in corridors stand in each other's
            // way, which is where detours come from.
            for (var c = 0; c < boxes.Length; c++)
            {
                if (!boxes[c] || isGoal[c])
                {
                    continue;
                }

                score += goalDistance[c];
                // Up and right only, so each pair counts once.
                foreach (var d in (ReadOnlySpan<int>)[0, 3])
                {
                    var n = Step(c, d);
                    score += n >= 0 && boxes[n] && !isGoal[n] ? crowding : 0;
                }

                var walledUpDown = Step(c, 0) < 0 && Step(c, 1) < 0;
                var walledSides = Step(c, 2) < 0 && Step(c, 3) < 0;
                score += walledUpDown || walledSides ? crowding : 0;
            }

            // Crates never moved still stand on their goals and count as wall, not as crates on goals.
            onGoal -= goals.Count - moved;
            if (onGoal <= allowedOnGoal && moved >= minCrates && moved <= maxCrates && step >= pulls / 2 && score > bestScore)
            {
                (bestScore, bestStep) = (score, step);
            }
        }

        if (bestStep < 0)
        {
            return null;
        }

        // Undo the walk past its best point to get the start.
        for (var i = history.Count - 1; i > bestStep; i--)
        {
            var (from, to, _, _) = history[i];
            boxes[to] = false;
            boxes[from] = true;
        }

        var startPlayer = history[bestStep].Player;
        var wall = new bool[boxes.Length];
        foreach (var g in goals)
        {
            wall[g] = firstMove[g] > bestStep;
        }

        var board = ToBoard(boxes, wall, startPlayer);

        // Forwards: each pull in reverse becomes a push from where the figure stood after it.
        var moves = new StringBuilder();
        player = startPlayer;
        for (var i = bestStep; i >= 0; i--)
        {
            var (from, to, behind, d) = history[i];
            if (!Walk(player, behind, boxes, moves))
            {
                throw new InvalidOperationException("The backward walk cannot be replayed forwards.");
            }

            moves.Append(char.ToUpperInvariant(Directions.Letters[d ^ 1]));
            boxes[to] = false;
            boxes[from] = true;
            player = to;
        }

        return (board, moves.ToString());
    }

    private Board ToBoard(bool[] boxes, bool[] wall, int player)
    {
        var grid = new CellType[width, height];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var c = Cell(x, y);
                grid[x, y] = floor[x, y] && !wall[c] ? CellTypeExtensions.Compose(isGoal[c], boxes[c], c == player) : CellType.Wall;
            }
        }

        return Board.FromGrid(grid).Tidy();
    }

    /// <summary>Appends the figure's shortest walk from <paramref name="from"/> to <paramref name="to"/>, directions in fixed order.</summary>
    private bool Walk(int from, int to, bool[] boxes, StringBuilder moves)
    {
        if (from == to)
        {
            return true;
        }

        var came = new int[boxes.Length];
        Array.Fill(came, -1);
        came[from] = 4;
        var queue = new Queue<int>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (c == to)
            {
                break;
            }

            for (var d = 0; d < 4; d++)
            {
                var n = Step(c, d);
                if (n >= 0 && !boxes[n] && came[n] < 0)
                {
                    came[n] = d;
                    queue.Enqueue(n);
                }
            }
        }

        if (came[to] < 0)
        {
            return false;
        }

        var path = new List<char>();
        for (var c = to; c != from; c = Step(c, came[c] ^ 1))
        {
            path.Add(Directions.Letters[came[c]]);
        }

        path.Reverse();
        moves.Append([.. path]);
        return true;
    }

    /// <summary>Whether the figure on <paramref name="from"/>, after pulling the crate on <paramref name="box"/> to <paramref name="to"/>, can still walk to the hall.</summary>
    private bool CanLeave(int from, int box, int to, bool[] boxes)
    {
        boxes[box] = false;
        boxes[to] = true;
        var seen = new bool[boxes.Length];
        var stack = new Stack<int>();
        stack.Push(from);
        seen[from] = true;
        var found = false;
        while (stack.Count > 0 && !found)
        {
            var c = stack.Pop();
            found = goalDistance[c] >= 3;
            for (var d = 0; d < 4; d++)
            {
                var n = Step(c, d);
                if (n >= 0 && !boxes[n] && !seen[n])
                {
                    seen[n] = true;
                    stack.Push(n);
                }
            }
        }

        boxes[to] = false;
        boxes[box] = true;
        return found;
    }

    private void Reach(int start, bool[] boxes, int[] reach, int stamp)
    {
        var stack = new Stack<int>();
        stack.Push(start);
        reach[start] = stamp;
        while (stack.Count > 0)
        {
            var c = stack.Pop();
            for (var d = 0; d < 4; d++)
            {
                var n = Step(c, d);
                if (n >= 0 && !boxes[n] && reach[n] != stamp)
                {
                    reach[n] = stamp;
                    stack.Push(n);
                }
            }
        }
    }

    private int Cell(int x, int y) => (x * height) + y;

    private bool IsFloor(int c) => floor[c / height, c % height];

    private int Step(int c, int d)
    {
        var (dx, dy) = Directions.Steps[d];
        int x = (c / height) + dx, y = (c % height) + dy;
        return x >= 0 && y >= 0 && x < width && y < height && floor[x, y] ? Cell(x, y) : -1;
    }
}
