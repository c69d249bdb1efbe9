using BenchmarkDotNet.Attributes;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Text;
using Cratewise.Testing.Shared;

namespace Cratewise.Benchmarks.Levels;

/// <summary>
/// The per-push costs of the any-solution solver on a 14×12 room with 30 crates, on the sample collection's
/// 20×20 room with 24 crates and on its hall of crates before a goal room with two doors, where the goal-room
/// macros fire: the assignment bound worked out afresh against the same bound repaired for one moved box, beside
/// a bare pass over the same cost matrix (the floor), finding the goal rooms and their packing orders (once per
/// search), the lost-pair check of a push beside another box once the pair is learnt and the small search that
/// learns it (once per pair and figure cell), and a whole search, whose states are printed at setup so the time per state can be read off.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
[MemoryDiagnoser]
public class AnySolverBenchmarks
{
    private const string Crowded = "##############\n# * .$@*     #\n#   *$*   ## #\n# . $     .**#\n# #*$ .  *$$.#\n# .. $    $  #\n## $$..*.$ . #\n##$  .   $  *#\n#. * * *. $. #\n#$. $       *#\n#   ##       #\n##############";

    private Board board = null!;
    private PushMap map = null!;
    private AssignmentBound bound = null!;
    private int[] boxes = [];
    private int freeCell;
    private PairDeadlocks pairs = null!;
    private (int A, int B, int Player) pair;

    [Params("crowded 14x12", "scrambled 20x20", "hall 16x10")]
    public string Room { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        board = Room.StartsWith("crowded", StringComparison.Ordinal)
            ? TextLevelFormat.ParseSingle(Crowded)
            : TextLevelFormat.Parse(File.ReadAllText(Path.Combine(Repository.Root, "samples", "Levels", "solver-bench.txt")))
                .Single(l => l.Title!.StartsWith(Room.StartsWith("hall", StringComparison.Ordinal) ? "Hand 6:" : "Scrambled 13 ", StringComparison.Ordinal)).Board;
        map = new PushMap(board);
        boxes = [.. map.StartBoxes.Order()];
        bound = new AssignmentBound(map, boxes.Length);
        bound.Solve(boxes);
        freeCell = Enumerable.Range(0, map.CellCount).First(c => !map.IsDead[c] && Array.IndexOf(boxes, c) < 0);
        pair = (from a in boxes
                from d in Enumerable.Range(0, 4)
                let b = map.Step(a, d)
                let p = map.Step(a, d ^ 1)
                where b >= 0 && p >= 0 && Array.IndexOf(boxes, b) >= 0 && Array.IndexOf(boxes, p) < 0 && !(map.IsGoal[a] && map.IsGoal[b])
                select (a, b, p)).First();
        pairs = new PairDeadlocks(map);
        pairs.IsDead(pair.A, pair.B, pair.Player);
        var solved = new AnySolver(board).Solve(SearchLimits.Default);
        Console.WriteLine($"// {Room}: {boxes.Length} crates, {map.CellCount} floor cells, solved in {solved.Expanded:N0} expanded states, {solved.Moves} moves");
    }

    [Benchmark(Baseline = true)]
    public int CostMatrixPass()
    {
        var sum = 0;
        var goals = map.Goals.Length;
        foreach (var b in boxes)
        {
            for (var g = 0; g < goals; g++)
            {
                sum += map.GoalDistance[(b * goals) + g];
            }
        }

        return sum;
    }

    [Benchmark]
    public int AssignmentAfresh() => bound.Solve(boxes);

    [Benchmark]
    public int AssignmentRepairedForOnePush() => bound.Moved(boxes.Length / 2, freeCell);

    [Benchmark]
    public bool LearntPairLookedUp() => pairs.IsDead(pair.A, pair.B, pair.Player);

    [Benchmark]
    public bool PairLearnt() => new PairDeadlocks(map).IsDead(pair.A, pair.B, pair.Player);

    [Benchmark]
    public int GoalRoomsFound() => GoalRoom.Find(map).Count;

    [Benchmark]
    public int WholeSearch() => new AnySolver(board).Solve(SearchLimits.Default).Moves;
}
