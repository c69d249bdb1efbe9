using Cratewise.Levels.Generation;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Text;

namespace Cratewise.Levels.Tests;

/// <summary>Goal rooms and their packing order, the solver's macros into them, and the raced searches.</summary>
public sealed class GoalRoomTests
{
    public static TheoryData<string, string> Rooms => new()
    {
        // A corridor of goals with one mouth: the deepest goal first.
        { "#########\n#... $  #\n#### $  #\n#   $ @ #\n#########", "(4,3):(1,3),(2,3),(3,3)" },

        // A box already on the deepest goal comes first; one on a goal that shuts off a deeper one leaves no room.
        { "##########\n#*... $  #\n##### $  #\n#   $  @ #\n##########", "(5,3):(1,3),(2,3),(3,3),(4,3)" },
        { "##########\n#.*.. $  #\n##### $  #\n#   $  @ #\n##########", "" },

        // A yard of four goals behind two doors, one above the other: the goals beside the doors go last.
        { "##########\n#..#     #\n#..  $ $ #\n#.. $  @ #\n#..#  $  #\n#######$ #\n#        #\n##########", "(3,4)+(3,5):(1,6),(1,3),(2,6),(1,5),(1,4),(2,3),(2,5),(2,4)" },

        // Goals open to the hall on every side, a box off a goal inside, and a door the figure stands in: no room.
        { "#########\n#       #\n#  ..   #\n#  ..$$ #\n#   $$@ #\n#########", "" },
        { "#########\n#.$.. ..#\n#### $  #\n#     @ #\n#########", "" },
        { "#########\n#...@$  #\n#### $  #\n#   $   #\n#########", "" },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Goal_rooms_are_found_behind_one_or_two_entrances_with_a_packing_order_that_fills_the_far_goals_first(string level, string expected)
    {
        var map = new PushMap(TextLevelFormat.ParseSingle(level));
        string At(int c) => $"({map.X[c]},{map.Y[c]})";

        var rooms = GoalRoom.Find(map);

        Assert.Equal(expected, string.Join(" ", rooms.Select(r => string.Join("+", r.Entrances.Select(At)) + ":" + string.Join(",", r.Packing.Select(At)))));
    }

    [Fact]
    public void With_goal_room_macros_the_verdict_on_small_boards_agrees_with_exhaustive_search_and_every_solution_replays()
    {
        var random = new LevelRandom(3434);
        int checkedBoards = 0, withRoom = 0, lost = 0;
        for (var attempt = 0; attempt < 300; attempt++)
        {
            if (RoomBoard(random) is not { } board)
            {
                continue;
            }

            var exact = StepChecker.Check(board, 2_000_000);
            if (exact.LimitReached)
            {
                continue;
            }

            checkedBoards++;
            withRoom += GoalRoom.Find(new PushMap(board)).Count > 0 ? 1 : 0;
            var found = new AnySolver(board).Solve(SearchLimits.Default);
            Assert.False(found.LimitReached, board.ToString());
            Assert.True(exact.Solved == found.Solved, $"checker {exact.Solved}, solver {found.Solved}:\n{board}");
            if (found.Solved)
            {
                Assert.True(MoveReplay.Apply(board, found.Solution).IsSolved, board.ToString());
                Assert.Equal(found.Solution.Count(char.IsUpper), found.Pushes);
            }
            else
            {
                lost++;
            }
        }

        Assert.InRange(checkedBoards, 150, 300);
        Assert.InRange(withRoom, checkedBoards / 5, checkedBoards);
        Assert.InRange(lost, 5, checkedBoards - 50);
    }

    [Fact]
    public void Raced_searches_return_a_replayed_solution_a_proof_of_loss_or_their_caps_and_cancellation()
    {
        var levels = TextLevelFormat.Parse(File.ReadAllText(Path.Combine(Cratewise.Testing.Shared.Repository.Root, "samples", "Levels", "solver-hard.txt")));
        var hall = levels[0].Board;

        var solved = new AnySolver(hall).SolveParallel(SearchLimits.Default, 3);
        Assert.True(solved.Solved);
        Assert.True(MoveReplay.Apply(hall, solved.Solution).IsSolved);

        var lostBoard = TextLevelFormat.ParseSingle("#######\n#    .#\n#  @  #\n#.$ $ #\n#######");
        Assert.True(new AnySolver(lostBoard).SolveParallel(SearchLimits.Default, 2) is { Solved: false, LimitReached: false });

        var hard = levels[4].Board;
        var states = new AnySolver(hard).SolveParallel(new SearchLimits(100, long.MaxValue), 3);
        Assert.True(states is { Solved: false, LimitReached: true, Cancelled: false });

        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var cancelled = new AnySolver(hard).SolveParallel(SearchLimits.Default, 3, cancel.Token);
        Assert.True(cancelled is { Solved: false, LimitReached: true, Cancelled: true });
        Assert.InRange(cancelled.Expanded, 3, 3 * 1024);

        var memory = new AnySolver(hard).SolveParallel(new SearchLimits(long.MaxValue, 8L << 20), 2);
        Assert.True(memory is { Solved: false, MemoryLimitReached: true });
        Assert.InRange(memory.PeakMemoryBytes, 1, 8L << 20);
    }

    /// <summary>
    /// A hall of 5×3 to 6×4 with a few pillars, and west of it a room of goals: a corridor of two or three behind
    /// one door, a 2×2 yard behind two doors, or a 1×2 pocket behind one door at its foot (mostly lost); as many
    /// boxes in the hall as goals, and the figure there too.
    /// </summary>
    private static Board? RoomBoard(LevelRandom random)
    {
        var kind = random.Next(3);
        var (roomW, roomH) = kind switch { 0 => (random.Next(2, 3), 1), 1 => (2, 2), _ => (1, 2) };
        int hallW = random.Next(5, 6), hallH = random.Next(3, 4);
        int w = roomW + 1 + hallW + 2, h = Math.Max(roomH, hallH) + 2;
        var grid = new CellType[w, h];
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                var inRoom = x >= 1 && x <= roomW && y >= 1 && y <= roomH;
                var inHall = x >= roomW + 2 && x <= roomW + 1 + hallW && y >= 1 && y <= hallH;
                grid[x, y] = inRoom ? CellType.End : inHall && !random.Chance(10) ? CellType.Road : CellType.Wall;
            }
        }

        grid[roomW + 1, 1] = CellType.Road;
        if (kind == 1)
        {
            grid[roomW + 1, 2] = CellType.Road;
        }

        var hall = new List<(int X, int Y)>();
        for (var x = roomW + 3; x <= roomW + hallW; x++)
        {
            for (var y = 1; y < hallH; y++)
            {
                if (grid[x, y] == CellType.Road)
                {
                    hall.Add((x, y));
                }
            }
        }

        for (var i = hall.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (hall[i], hall[j]) = (hall[j], hall[i]);
        }

        var boxes = roomW * roomH;
        if (hall.Count <= boxes)
        {
            return null;
        }

        for (var i = 0; i < boxes; i++)
        {
            grid[hall[i].X, hall[i].Y] = CellType.Box;
        }

        grid[hall[boxes].X, hall[boxes].Y] = CellType.Player;
        return Board.FromGrid(grid);
    }
}
