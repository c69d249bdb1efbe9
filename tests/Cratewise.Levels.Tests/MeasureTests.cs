/*
 * Checks LevelMeter's difficulty measures against answers from other sources: boards worked out by
 * hand, a plain exhaustive search, and rows with known scores. Most tests parse a text board,
 * measure it and compare pushes, slack, traps and freedom. The broad check draws random boards,
 * explores each with StepSpace, which shares no search with the meter, and then measures the board
 * a second time with the exhaustive stage held back, so two routes inside the meter must agree as
 * well. Further tests cover the cheap mode, unwinnable boards, budgets, cancellation, repeatable
 * sampling and the rank.
 */
using Cratewise.Levels.Generation;
using Cratewise.Levels.Measures;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Text;
using Cratewise.Testing.Shared;

namespace Cratewise.Levels.Tests;

/// <summary>The difficulty measures on boards worked out by hand, against an exhaustive search of their own, and within their budgets.</summary>
public sealed class MeasureTests
{
    /// <summary>
    /// A -1 in the legal or the positions column means those figures were not worked out for the
    /// board, and the test then skips that group of checks. Pushes, assignment and slack are filled
    /// in for each row, with slack being pushes less assignment: 3 - 1 = 2 in the third row.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int, int, int> HandWorked => new()
    {
        // One box pushed straight on: two positions on the way and the won one, no other push.
        { "######\n#@$ .#\n######", 2, 2, 0, 2, 0, 0, 3, 3 },

        // The box slides along the top wall; pushed right it is in a corner, marked. Freedom: the start, one push
        // left and the won position against the corner: 3 of 4.
        { "######\n#. $ #\n#  @ #\n######", 2, 2, 0, 4, 1, 0, 4, 3 },

        // The box next to the goal stands on the cell the figure needs: it goes down and comes back, a detour of 2.
        { "#######\n#     #\n#.$*  #\n#  @  #\n#     #\n#######", 3, 1, 2, -1, -1, -1, -1, -1 },

        // Pushed up the box is on a dead cell (marked); pushed down it slides on the bottom row to a goal a box
        // already fills for good, which no mark shows: one hidden trap among four pushes.
        { "#######\n#     #\n#   $.#\n#*   @#\n#######", 1, 1, 0, 4, 2, 1, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(HandWorked))]
    public void Small_boards_get_the_measures_worked_out_by_hand(
        string level, int pushes, int assignment, int slack, int legal, int losing, int hidden, int positions, int winnable)
    {
        var m = LevelMeter.Measure(TextLevelFormat.ParseSingle(level));

        // Settled first because the figures below are compared exactly, which makes sense only for
        // a proven push count from a measurement that ran to its end.
        Assert.True(m.Solvable && m.PushesProven && !m.TimedOut);
        Assert.Equal((pushes, assignment, slack), (m.Pushes, m.AssignmentPushes, m.Slack));
        Assert.True(m.Traps!.Complete);
        if (legal >= 0)
        {
            Assert.Equal((legal, losing, hidden), (m.Traps.LegalPushes, m.Traps.LosingPushes, m.Traps.HiddenTraps));
            // The cast keeps this from being an integer division, which would turn 1 of 4 into 0
            // instead of 0.25. A legal count of 0 would give NaN here, so a row needs at least one
            // legal push or -1.
            Assert.Equal((double)hidden / legal, m.Traps.HiddenTrapShare);
        }

        Assert.True(m.Freedom!.Exhaustive);
        if (positions >= 0)
        {
            Assert.Equal((positions, winnable), (m.Freedom.Positions, m.Freedom.Winnable));
        }
    }

    [Theory]
    [InlineData("######\n#$  .#\n#  @ #\n######", true)] // a box in a corner
    [InlineData("######\n# $ .#\n#  @ #\n######", false)] // along the top wall to the goal
    [InlineData("########\n#.  $$ #\n#      #\n#.   @ #\n########", true)] // two boxes side by side against a wall
    [InlineData("#######\n#    .#\n#  @  #\n#.$ $ #\n#######", false)] // two boxes on a wall with one goal: lost, unmarked
    [InlineData("#####\n#*$ #\n#  .#\n#@  #\n#####", true)] // frozen against a wall by a box on a goal in the corner
    public void The_marks_follow_the_games_dead_crate_rule(string level, bool shows)
    {
        // Only the start position is judged. The fourth row is lost and yet expects no mark, so an
        // unmarked position must not be read as a winnable one.
        var space = new PushSpace(TextLevelFormat.ParseSingle(level));

        Assert.Equal(shows, space.ShowsMarks(space.Start()));
    }

    [Fact]
    public void Pushes_lost_starts_exhaustive_freedom_and_the_traps_agree_with_plain_searches()
    {
        // A constant seed gives the same boards on each run, so a failure can be repeated; the
        // board is used as the message of several asserts to show which one it was.
        var random = new LevelRandom(35);
        int compared = 0, hidden = 0;
        for (var attempt = 0; attempt < 300; attempt++)
        {
            // An attempt may yield no board; it is skipped, and the range check on the compared
            // count at the end keeps the test from passing on too few boards.
            if (AnySolverTests.RandomBoard(random) is not { } board)
            {
                continue;
            }

            var exact = StepSpace.Explore(board);
            var m = LevelMeter.Measure(board);
            compared++;
            // A fewest count of -1 means the exhaustive search met no won position. The meter must
            // then prove the level unsolvable, and there are no further figures to compare.
            if (exact.FewestPushes < 0)
            {
                Assert.True(m.ProvenUnsolvable, board.ToString());
                continue;
            }

            Assert.True(m.PushesProven, board.ToString());
            Assert.Equal(exact.FewestPushes, m.Pushes);
            // The assignment count is a lower bound on the pushes: it may equal them, giving a
            // slack of 0, but never pass them.
            Assert.InRange(m.AssignmentPushes, 0, m.Pushes);
            Assert.True(m.Freedom!.Exhaustive);
            // The meter's positions are the winnable ones plus the lost ones a single push away
            // from them. In the second hand-worked board that is 3 + 1 = 4. Lost positions further
            // on are not counted.
            Assert.True((exact.Winnable, exact.Winnable + exact.LostNextToWinnable) == (m.Freedom.Winnable, m.Freedom.Positions), board.ToString());
            Assert.Equal(0, m.Traps!.Undecided);
            Assert.InRange(m.Traps.HiddenTraps, 0, m.Traps.LosingPushes);

            // Without the whole space worked out first, each push is decided by its own search, and what those
            // searches learn is kept: the verdicts must be the same.
            var searched = LevelMeter.Measure(board, MeasureOptions.Full with { FreedomExhaustiveLimit = 1 });
            // Confirms that the limit of 1 took effect; otherwise the comparison below would set
            // the same route against itself.
            Assert.False(searched.Freedom!.Exhaustive);
            Assert.Equal(0, searched.Traps!.Undecided);
            Assert.True((m.Traps.LegalPushes, m.Traps.LosingPushes, m.Traps.HiddenTraps) == (searched.Traps.LegalPushes, searched.Traps.LosingPushes, searched.Traps.HiddenTraps), board.ToString());
            hidden += searched.Traps.HiddenTraps;
        }

        Assert.InRange(compared, 100, 300);
        // Agreement on boards without hidden traps would prove little, so at least 20 must have
        // turned up over the whole run.
        Assert.InRange(hidden, 20, int.MaxValue);
    }

    [Fact]
    public void The_cheap_mode_gives_pushes_and_slack_only()
    {
        // The detour board from the hand-worked rows, so the cheap mode must reach the same 3
        // pushes and slack of 2 as the full one, while leaving traps and freedom null rather than
        // zero.
        var board = TextLevelFormat.ParseSingle("#######\n#     #\n#.$*  #\n#  @  #\n#     #\n#######");

        var m = LevelMeter.Measure(board, MeasureOptions.Cheap);

        Assert.Equal((3, 2), (m.Pushes, m.Slack));
        Assert.Null(m.Traps);
        Assert.Null(m.Freedom);
        Assert.Null(m.Effort.MoveSolverStates);
    }

    [Theory]
    [InlineData("######\n#$  .#\n#  @ #\n######", false)] // a box in a corner
    [InlineData("######\n# $$.#\n#  @.#\n######", true)] // the second goal taken away: more boxes than goals
    public void A_level_that_cannot_be_won_is_proven_so_and_has_no_rank(string level, bool dropGoal)
    {
        var grid = TextLevelFormat.ParseSingle(level).ToGrid();
        if (dropGoal)
        {
            // Column 4 holds a goal in both inner rows. Turning one into road leaves two boxes for
            // one goal, which no sequence of pushes can satisfy.
            grid[4, 1] = CellType.Road;
        }

        var m = LevelMeter.Measure(Board.FromGrid(grid));

        Assert.True(m.ProvenUnsolvable);
        Assert.False(m.Solvable);
        // With no solution there is nothing to subtract, so both figures are -1 and not 0, which
        // would read as a perfect fit.
        Assert.Equal((-1, -1), (m.Slack, m.AssignmentPushes));
        Assert.Equal("-", MeasureRank.Of(m));
    }

    [Fact]
    public void Budgets_time_limits_and_cancellation_each_end_the_measurement_and_say_so()
    {
        // The trailing space in the prefix keeps a title such as "Scrambled 40" from matching, and
        // Single throws unless exactly one level fits.
        var hard = TextLevelFormat.Parse(File.ReadAllText(Path.Combine(Repository.Root, "samples", "Levels", "solver-bench.txt")))
            .Single(l => l.Title!.StartsWith("Scrambled 4 ", StringComparison.Ordinal)).Board;

        var states = LevelMeter.Measure(hard, MeasureOptions.Full with { Limits = new SearchLimits(5, SearchLimits.DefaultMemoryBytes) });
        // Running out of states is a third outcome: the level is neither solved nor proven
        // unsolvable, and callers must not take one for the negation of the other.
        Assert.False(states.Solvable || states.ProvenUnsolvable || states.PushesProven);
        // The count may pass the limit of 5 by one state, hence 6.
        Assert.InRange(states.Effort.AnySolverStates, 0, 6);

        // A solution the caller knows stands in for the solvers that gave up: its line is walked.
        var known = new AnySolver(hard).Solve(SearchLimits.Default).Solution;
        // The infinite time limit leaves the state budget as the thing that stops the solvers, so
        // a slow machine cannot change the outcome. The pushes stay unproven, as a given line need
        // not be the shortest.
        var given = LevelMeter.Measure(hard, MeasureOptions.Full with { Limits = new SearchLimits(5, SearchLimits.DefaultMemoryBytes), TimeLimit = Timeout.InfiniteTimeSpan }, knownSolution: known);
        Assert.True(given.Solvable && !given.PushesProven);
        // Uppercase letters in a solution are pushes and lowercase ones are walks, so
        // "udLulDrrRurD" has 4.
        Assert.Equal(known.Count(char.IsUpper), given.Pushes);
        // One position is examined before each push of the line; the won position at its end is
        // not counted.
        Assert.Equal(given.Pushes, given.Traps!.Positions);
        // Without its last move the line stops short of the win, and the meter must refuse it
        // instead of measuring it.
        Assert.Throws<ArgumentException>(() => LevelMeter.Measure(hard, knownSolution: known[..^1]));

        var time = LevelMeter.Measure(hard, MeasureOptions.Full with { TimeLimit = TimeSpan.FromMilliseconds(1) });
        Assert.True(time.TimedOut);
        Assert.False(time.PushesProven);

        // The last hand-worked board again, with no states to decide pushes and no full space to
        // look them up in. The one hidden trap is still reported, one push stays undecided, and
        // Complete must therefore be false.
        var undecided = LevelMeter.Measure(TextLevelFormat.ParseSingle("#######\n#     #\n#   $.#\n#*   @#\n#######"), MeasureOptions.Full with { DecideStates = 0, FreedomExhaustiveLimit = 1 });
        Assert.Equal((1, 1, false), (undecided.Traps!.Undecided, undecided.Traps.HiddenTraps, undecided.Traps.Complete));

        var unlimited = LevelMeter.Measure(TextLevelFormat.ParseSingle("######\n#@$ .#\n######"), MeasureOptions.Full with { TimeLimit = Timeout.InfiniteTimeSpan });
        Assert.Equal((2, false), (unlimited.Pushes, unlimited.TimedOut));
        // Timeout.InfiniteTimeSpan is itself negative, at -1 millisecond, so it has to be accepted
        // as "no limit" above while another negative time is refused here.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelMeter.Measure(hard, MeasureOptions.Full with { TimeLimit = TimeSpan.FromSeconds(-1) }));

        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // ThrowsAny also accepts types derived from OperationCanceledException, such as
        // TaskCanceledException, which Throws would not.
        Assert.ThrowsAny<OperationCanceledException>(() => LevelMeter.Measure(hard, cancellation: cancelled.Token));
    }

    [Fact]
    public void A_sampled_freedom_is_the_same_for_the_same_seed()
    {
        var board = TextLevelFormat.Parse(File.ReadAllText(Path.Combine(Repository.Root, "samples", "Levels", "solver-bench.txt")))
            .Single(l => l.Title!.StartsWith("Scrambled 1 ", StringComparison.Ordinal)).Board;
        // The limit of 1 forces sampling. The five minutes are generous on purpose: if time ran
        // out during the sampling, the number of samples would depend on the machine and the two
        // results could differ.
        var options = MeasureOptions.Full with { FreedomExhaustiveLimit = 1, FreedomSamples = 20, TimeLimit = TimeSpan.FromMinutes(5) };

        var first = LevelMeter.Measure(board, options);
        var again = LevelMeter.Measure(board, options);

        Assert.False(first.Freedom!.Exhaustive);
        Assert.Equal(20, first.Freedom.Positions);
        Assert.Equal(first.Freedom, again.Freedom);
    }

    /// <summary>
    /// The rows fit pushes × (1 + hidden / legal) + 2 × slack, rounded: 40 × 1.25 + 2 × 10 = 70,
    /// and 26 × 1.28 + 2 × 4 = 41. The first row has no legal pushes, so its hidden share must
    /// count as 0 and not as 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 0, 0, 20, "A")]
    [InlineData(40, 30, 25, 100, 70, "SS")]
    [InlineData(26, 22, 44, 157, 41, "S")]
    [InlineData(120, 100, 30, 300, 172, "SSS")]
    public void The_rank_scores_pushes_their_hidden_share_and_the_slack(int pushes, int assignment, int hidden, int legal, int score, string rank)
    {
        var m = new LevelMeasures
        {
            Mode = MeasureMode.Full,
            Boxes = 3,
            Solvable = true,
            ProvenUnsolvable = false,
            Pushes = pushes,
            PushesProven = true,
            AssignmentPushes = assignment,
            Traps = new TrapMeasures(pushes, legal, hidden, hidden, 0, true),
            Effort = new SolverEffort(0, TimeSpan.Zero, 0, TimeSpan.Zero, null, TimeSpan.Zero),
        };

        Assert.Equal((score, rank), (MeasureRank.Score(m), MeasureRank.Of(m)));
    }

    /// <summary>
    /// Every exact position (box cells and the figure's own cell) reachable by single steps, none beyond a won one:
    /// the fewest pushes by a 0-1 breadth-first search (walking free), which positions can be won by the reversed
    /// steps from the won ones, and the positions counted by box cells and the figure's area.
    /// </summary>
    private sealed class StepSpace
    {
        /// <summary>
        /// -1 when no won position can be reached.
        /// </summary>
        public int FewestPushes { get; private init; }

        public int Winnable { get; private init; }

        public int LostNextToWinnable { get; private init; }

        public static StepSpace Explore(Board board)
        {
            int w = board.Width, h = board.Height;
            // The bounds test has to come first, since the search asks about cells beyond the
            // edge.
            bool Floor(int x, int y) => board.IsInside(x, y) && board[x, y].IsFloor();
            // One bit per cell, at x * h + y: with a height of 4, cell (2, 1) is bit 9. The board
            // must have at most 64 cells, because a larger shift count wraps around and would mix
            // up cells.
            ulong goals = 0, boxes = 0;
            for (var x = 0; x < w; x++)
            {
                for (var y = 0; y < h; y++)
                {
                    goals |= board[x, y].IsGoal() ? 1UL << ((x * h) + y) : 0;
                    boxes |= board[x, y].HasBox() ? 1UL << ((x * h) + y) : 0;
                }
            }

            // A position's number is its place in both lists, so states and edges must grow
            // together, as Add sees to.
            var index = new Dictionary<(ulong, int), int>();
            var states = new List<(ulong Boxes, int Player)>();
            var edges = new List<List<(int To, bool Push)>>();
            int Add((ulong, int) s)
            {
                if (!index.TryGetValue(s, out var i))
                {
                    i = states.Count;
                    index[s] = i;
                    states.Add(s);
                    edges.Add([]);
                }

                return i;
            }

            // The start gets number 0, which the search below relies on.
            Add((boxes, (board.PlayerX * h) + board.PlayerY));
            // The list doubles as the queue: Add appends positions while the loop runs, and it
            // ends once no new ones turn up.
            for (var i = 0; i < states.Count; i++)
            {
                var (b, p) = states[i];
                // Won means no box off a goal. Such a position gets no edges, so nothing beyond a
                // win is explored.
                if ((b & ~goals) == 0)
                {
                    continue;
                }

                foreach (var (dx, dy) in Directions.Steps)
                {
                    // With h = 4 and the figure on cell 5, a step right gives next = 9 and far =
                    // 13. Both are mere numbers until Floor has confirmed the cells.
                    int px = p / h, py = p % h, nx = px + dx, ny = py + dy, next = (nx * h) + ny, far = next + (dx * h) + dy;
                    if (!Floor(nx, ny))
                    {
                        continue;
                    }

                    if ((b >> next & 1) == 0)
                    {
                        edges[i].Add((Add((b, next)), false));
                    }
                    else if (Floor(nx + dx, ny + dy) && (b >> far & 1) == 0)
                    {
                        // The box leaves next for far and the figure takes its place on next.
                        edges[i].Add((Add((b & ~(1UL << next) | (1UL << far), next)), true));
                    }
                }
            }

            var cost = new int[states.Count];
            Array.Fill(cost, int.MaxValue);
            var deque = new LinkedList<int>();
            cost[0] = 0;
            deque.AddFirst(0);
            var fewest = -1;
            while (deque.Count > 0)
            {
                // The deque stays ordered by cost, with walks (0) put in front and pushes (1) at
                // the back, so the first won position taken out has the fewest pushes and the
                // search can stop there.
                var s = deque.First!.Value;
                deque.RemoveFirst();
                if ((states[s].Boxes & ~goals) == 0)
                {
                    fewest = cost[s];
                    break;
                }

                foreach (var (to, push) in edges[s])
                {
                    var c = cost[s] + (push ? 1 : 0);
                    // A position can be queued again when its cost falls. The strict comparison
                    // makes the later visit harmless, as it improves nothing.
                    if (c < cost[to])
                    {
                        cost[to] = c;
                        if (push)
                        {
                            deque.AddLast(to);
                        }
                        else
                        {
                            deque.AddFirst(to);
                        }
                    }
                }
            }

            var winnable = new bool[states.Count];
            // Walks run both ways and form cycles, so one pass is not enough: passes repeat until
            // none adds a winnable position.
            for (var changed = true; changed;)
            {
                changed = false;
                for (var s = 0; s < states.Count; s++)
                {
                    if (!winnable[s] && ((states[s].Boxes & ~goals) == 0 || edges[s].Any(e => winnable[e.To])))
                    {
                        winnable[s] = changed = true;
                    }
                }
            }

            (ulong, int) Named(int s)
            {
                // Names a position by its boxes and the lowest cell the figure can walk to, so
                // positions that differ only by walking get the same name and count once in the
                // sets below.
                var (b, p) = states[s];
                var seen = new HashSet<int> { p };
                var queue = new Queue<int>([p]);
                while (queue.TryDequeue(out var c))
                {
                    foreach (var (dx, dy) in Directions.Steps)
                    {
                        int x = (c / h) + dx, y = (c % h) + dy, n = (x * h) + y;
                        if (Floor(x, y) && (b >> n & 1) == 0 && seen.Add(n))
                        {
                            queue.Enqueue(n);
                        }
                    }
                }

                return (b, seen.Min());
            }

            var won = new HashSet<(ulong, int)>();
            var lost = new HashSet<(ulong, int)>();
            for (var s = 0; s < states.Count; s++)
            {
                if (!winnable[s])
                {
                    continue;
                }

                won.Add(Named(s));
                foreach (var (to, push) in edges[s])
                {
                    // A walk can be walked back, so it cannot lead from a winnable position to a
                    // lost one; only pushes need looking at.
                    if (push && !winnable[to])
                    {
                        lost.Add(Named(to));
                    }
                }
            }

            return new StepSpace { FewestPushes = fewest, Winnable = won.Count, LostNextToWinnable = lost.Count };
        }
    }
}
