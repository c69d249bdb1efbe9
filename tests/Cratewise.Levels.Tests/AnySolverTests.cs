/*
 * Sets the fast solver and its parts against slower, exhaustive answers. Seeded random boards from
 * RandomBoard go to StepChecker for the true verdict, and then AnySolver, AssignmentBound and
 * PairDeadlocks must not contradict it. Larger boards come from the sample files, where no
 * exhaustive verdict is used and replaying the solution with MoveReplay is the proof. The
 * remaining tests drive the search into its caps and shorten a found solution with
 * SolutionOptimizer, using MoveSolver for the optimal one.
 */
using Cratewise.Levels.Files;
using Cratewise.Levels.Generation;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Text;
using Cratewise.Testing.Shared;

namespace Cratewise.Levels.Tests;

/// <summary>The any-solution solver: its deadlock tests and bound against exhaustive search, its solutions, its caps, and the optimiser.</summary>
public sealed class AnySolverTests
{
    /// <summary>
    /// The second value is the exact word Deadlock() must return. Null also means that exhaustive
    /// search must win the board, so a new row has to satisfy both assertions.
    /// </summary>
    public static TheoryData<string, string?> Positions => new()
    {
        // A box in a corner off every goal.
        { "######\n#$  .#\n#  @ #\n######", "dead cell" },

        // Two boxes side by side against the top wall: neither can move, though each cell is live.
        { "########\n#.  $$ #\n#      #\n#.   @ #\n########", "frozen" },

        // Two boxes that can only slide along the bottom wall, to its single goal.
        { "#######\n#    .#\n#  @  #\n#.$ $ #\n#######", "matching" },

        // The same rooms, won from here.
        { "######\n# $ .#\n#  @ #\n######", null },
        { "########\n#.  $  #\n#   $  #\n#.   @ #\n########", null },
        { "#######\n#     #\n#  @  #\n#.$ $.#\n#######", null },
        { "########\n#. * $ #\n#     .#\n#    @ #\n########", null },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Each_deadlock_test_finds_its_kind_and_no_winnable_position_is_called_lost(string level, string? kind)
    {
        var board = TextLevelFormat.ParseSingle(level);

        Assert.Equal(kind, new AnySolver(board).Deadlock());
        Assert.Equal(kind is null, StepChecker.Check(board).Solved);
    }

    [Fact]
    public void On_small_random_boards_the_verdict_the_deadlock_tests_and_the_bound_agree_with_exhaustive_search()
    {
        // The fixed seed gives the same boards on each run, so the count ranges at the end stay
        // meaningful and a failure can be repeated.
        var random = new LevelRandom(34);
        var checkedBoards = 0;
        var lost = 0;
        for (var attempt = 0; attempt < 600; attempt++)
        {
            if (RandomBoard(random) is not { } board)
            {
                continue;
            }

            var exact = StepChecker.Check(board, 2_000_000);
            // Without a finished exhaustive search there is no true verdict to compare with, so
            // the board is not counted.
            if (exact.LimitReached)
            {
                continue;
            }

            checkedBoards++;
            var solver = new AnySolver(board);
            var found = solver.Solve(SearchLimits.Default);
            Assert.False(found.LimitReached, board.ToString());
            Assert.True(exact.Solved == found.Solved, $"checker {exact.Solved}, solver {found.Solved}:\n{board}");
            // The check runs one way: a named deadlock must be truly lost, but a lost board may go
            // unnamed by these tests.
            if (solver.Deadlock() is { } kind)
            {
                Assert.False(exact.Solved, $"called {kind} but winnable:\n{board}");
            }

            if (!exact.Solved)
            {
                lost++;
                continue;
            }

            Assert.True(MoveReplay.Apply(board, found.Solution).IsSolved);
            var map = new PushMap(board);
            var bound = new AssignmentBound(map, map.StartBoxes.Length);
            var boxes = map.StartBoxes.Order().ToArray();
            // The bound may fall short of the true push count but not exceed it. A bound of 7 on a
            // board won in 6 pushes would let a search discard a winning line.
            Assert.True(bound.Solve(boxes) <= exact.Pushes, $"bound {bound.Solve(boxes)} above {exact.Pushes} pushes:\n{board}");

            // The bound repaired from a parent is the bound worked out afresh.
            for (var i = 0; i < boxes.Length; i++)
            {
                for (var cell = 0; cell < map.CellCount; cell++)
                {
                    // Two boxes cannot share a cell, and moving a box onto its own cell is no
                    // move, so occupied cells are left out.
                    if (Array.IndexOf(boxes, cell) >= 0)
                    {
                        continue;
                    }

                    // Moved works from the assignment last solved, so the parent is solved again
                    // before each repair. Without this the next cell would not be sure to start
                    // from the boxes listed here.
                    bound.Solve(boxes);
                    var moved = bound.Moved(i, cell);
                    // The changed copy is not sorted again, so index i still means the same box in
                    // both calculations.
                    var fresh = boxes.ToArray();
                    fresh[i] = cell;
                    Assert.Equal(new AssignmentBound(map, boxes.Length).Solve(fresh), moved);
                }
            }
        }

        // These ranges keep the test from passing on too little: at least 150 boards compared,
        // with at least 10 lost and 10 won among them.
        Assert.InRange(checkedBoards, 150, 600);
        Assert.InRange(lost, 10, checkedBoards - 10);
    }

    [Fact]
    public void A_learnt_lost_pair_is_lost_by_exhaustive_search_and_the_pairs_lost_alone_are_found()
    {
        var random = new LevelRandom(3435);
        int pairsChecked = 0, lostPairs = 0, found = 0;
        for (var attempt = 0; attempt < 1500; attempt++)
        {
            if (RandomBoard(random) is not { } board || new PushMap(board) is not { StartBoxes.Length: 2 } map)
            {
                continue;
            }

            var exact = StepChecker.Check(board, 2_000_000);
            pairsChecked++;
            var dead = new PairDeadlocks(map).IsDead(map.StartBoxes[0], map.StartBoxes[1], map.StartPlayer);
            // Calling a winnable pair dead would make a solver drop a solution, so this must hold
            // for each pair checked. Missing a lost pair is milder and is measured by the share
            // below.
            Assert.False(dead && exact.Solved, $"called lost but winnable:\n{board}");
            if (!exact.Solved && map.Goals.Length == 2)
            {
                lostPairs++;
                found += dead ? 1 : 0;
            }
        }

        Assert.InRange(pairsChecked, 200, 1500);
        // At least nine tenths of the lost pairs must be recognised, rounded down by integer
        // division, and no fewer than 10. With 25 lost pairs, 225 / 10 gives a minimum of 22.
        Assert.InRange(found, Math.Max(10, lostPairs * 9 / 10), lostPairs);
    }

    [Fact]
    public void Every_level_of_the_sample_collection_is_solved_and_replays()
    {
        var levels = TextLevelFormat.Parse(File.ReadAllText(Path.Combine(Repository.Root, "samples", "Levels", "solver-bench.txt")));
        var solved = 0;
        foreach (var level in levels)
        {
            var result = new AnySolver(level.Board).Solve(new SearchLimits(2_000_000, 256L << 20));
            Assert.True(result.Solved, level.Title);
            Assert.True(MoveReplay.Apply(level.Board, result.Solution).IsSolved, level.Title);
            // Upper-case letters are pushes and lower-case ones are walks, so the string alone
            // gives both counts: "rRR" is 3 moves and 2 pushes.
            Assert.Equal((result.Solution.Length, result.Solution.Count(char.IsUpper)), (result.Moves, result.Pushes));
            solved++;
        }

        // The exact count notices a sample that vanished from the file or was no longer parsed,
        // which the loop alone would pass over. Adding a level to the file means raising it.
        Assert.Equal(19, solved);
    }

    [Fact]
    public void A_room_with_more_floor_than_the_move_optimal_search_takes_is_solved()
    {
        var wide = TextLevelFormat.Parse(File.ReadAllText(Path.Combine(Repository.Root, "samples", "Levels", "solver-bench.txt")))
            .Single(l => l.Title!.StartsWith("Hand 5", StringComparison.Ordinal)).Board;
        // The 504 floor cells are asserted first because the test depends on the room being too
        // big for MoveSolver, whose constructor refuses it.
        Assert.Equal(28 * 18, wide.FloorCount);
        Assert.Throws<NotSupportedException>(() => new MoveSolver(wide));

        var result = new AnySolver(wide).Solve(SearchLimits.Default);

        Assert.True(result.Solved);
        Assert.True(MoveReplay.Apply(wide, result.Solution).IsSolved);
    }

    [Fact]
    public void The_state_cap_the_memory_cap_and_cancellation_each_end_the_search_and_say_so()
    {
        var hard = TextLevelFormat.Parse(File.ReadAllText(Path.Combine(Repository.Root, "samples", "Levels", "solver-hard.txt")))
            .Single(l => l.Title!.StartsWith("Hard 5:", StringComparison.Ordinal)).Board;

        var states = new AnySolver(hard).Solve(new SearchLimits(100, long.MaxValue));
        // The expansion that crosses the cap is counted too, hence 101 for a cap of 100. The
        // memory cap is out of reach here, so the state cap alone can end this search.
        Assert.True(states is { Solved: false, LimitReached: true, MemoryLimitReached: false, Cancelled: false, Expanded: 101 });

        const long cap = 4L << 20;
        var memory = new AnySolver(hard).Solve(new SearchLimits(long.MaxValue, cap));
        Assert.True(memory is { Solved: false, LimitReached: true, MemoryLimitReached: true });
        // The cap of 4 MiB, 4,194,304 bytes, is a ceiling on the reported peak and not merely the
        // point at which the search notices it.
        Assert.InRange(memory.PeakMemoryBytes, 1, cap);

        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var cancelled = new AnySolver(hard).Solve(SearchLimits.Default, cancel.Token);
        Assert.True(cancelled is { Solved: false, LimitReached: true, Cancelled: true });
        // The token is cancelled before the search begins, yet some states may still be expanded
        // before it is noticed; 1024 is the most allowed.
        Assert.InRange(cancelled.Expanded, 1, 1024);
    }

    [Fact]
    public void The_optimiser_shortens_a_found_solution_and_keeps_it_winning()
    {
        var level = LevelFileFormat.ReadFile(Path.Combine(Repository.LevelFolder, "level_55.json"));
        var board = level.ToBoard();
        var found = new AnySolver(board).Solve(SearchLimits.Default);
        // Guards the fixture: if the solver came to find a best solution straight away, the strict
        // shortening asserted below would be impossible.
        Assert.True(found.Solved && found.Moves > level.BestCount, "the fixture's found solution should leave room to shorten");

        var shorter = SolutionOptimizer.Shorten(board, found.Solution, TimeSpan.FromSeconds(20), 256L << 20);

        Assert.True(shorter.Moves < found.Moves);
        Assert.InRange(shorter.Moves, level.BestCount, found.Moves - 1);
        Assert.True(MoveReplay.Apply(board, shorter.Solution).IsSolved);
        Assert.Equal(shorter.Solution.Count(char.IsUpper), shorter.Pushes);

        // An optimal solution stays as it is.
        var optimal = new MoveSolver(board).Solve().Solution;
        Assert.Equal(optimal, SolutionOptimizer.Shorten(board, optimal, TimeSpan.FromSeconds(5), 256L << 20).Solution);
    }

    /// <summary>A room of at most 6×5 inside its walls with a few wall cells, 1 to 4 boxes and as many goals.</summary>
    internal static Board? RandomBoard(LevelRandom random)
    {
        int w = random.Next(3, 6), h = random.Next(3, 5);
        var grid = new CellType[w + 2, h + 2];
        for (var x = 0; x < w + 2; x++)
        {
            for (var y = 0; y < h + 2; y++)
            {
                // The border tests come first and short-circuit, so random numbers are drawn for
                // inner cells only. Reordering them would change the boards a seed produces.
                grid[x, y] = x == 0 || y == 0 || x == w + 1 || y == h + 1 || random.Chance(12) ? CellType.Wall : CellType.Road;
            }
        }

        var floor = new List<(int X, int Y)>();
        for (var x = 1; x <= w; x++)
        {
            for (var y = 1; y <= h; y++)
            {
                if (grid[x, y] == CellType.Road)
                {
                    floor.Add((x, y));
                }
            }
        }

        var boxes = random.Next(1, 4);
        // Boxes, goals and the player need 2 × boxes + 1 separate cells, and one more is required
        // so that something is free. Two boxes therefore need at least 6 floor cells. Callers skip
        // the null.
        if (floor.Count < (2 * boxes) + 2)
        {
            return null;
        }

        // Shuffling once and then taking consecutive slots keeps the pieces apart: boxes first,
        // goals next, and the player at index 2 × boxes.
        for (var i = floor.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (floor[i], floor[j]) = (floor[j], floor[i]);
        }

        for (var i = 0; i < boxes; i++)
        {
            grid[floor[i].X, floor[i].Y] = CellType.Box;
            var goal = floor[boxes + i];
            grid[goal.X, goal.Y] = CellType.End;
        }

        // Now and then a box starts on its goal.
        if (random.Chance(20))
        {
            // The first box takes over its goal, and the goal's former cell turns back into floor,
            // so boxes and goals stay equal in number.
            grid[floor[0].X, floor[0].Y] = CellType.BoxAndEnd;
            grid[floor[boxes].X, floor[boxes].Y] = CellType.Road;
        }

        grid[floor[2 * boxes].X, floor[2 * boxes].Y] = CellType.Player;
        var board = Board.FromGrid(grid);
        // A single box placed on its goal makes a board that is already won, which would test
        // nothing.
        return board.IsSolved ? null : board;
    }
}
