/*
 * Checks that generated levels are repeatable, solvable and as hard as planned. LevelPlan gives a
 * target, LevelGenerator makes a board from target and seed, and MoveSolver, StepChecker and
 * MoveReplay confirm its figures independently of the generator. BoardSymmetry keys decide when
 * two layouts count as the same, which is how taken layouts are kept out.
 */
using Cratewise.Levels.Generation;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Text;
namespace Cratewise.Levels.Tests;

public class GeneratorTests
{
    [Fact]
    public void The_random_stream_is_fixed_by_its_seed()
    {
        var rng = new LevelRandom(42);

        // Pinned values: a change to the random algorithm shows here before it silently changes
        // the level each seed gives.
        Assert.Equal([1546998764402558742UL, 6990951692964543102UL, 12544586762248559009UL], [rng.NextULong(), rng.NextULong(), rng.NextULong()]);
        Assert.Equal(5206558337466748783UL, LevelRandom.Derive(1, 1));
        var r = new LevelRandom(7);
        Assert.All(Enumerable.Range(0, 1000).Select(_ => r.Next(3, 5)), v => Assert.InRange(v, 3, 5));
    }

    [Fact]
    public void Same_seed_same_level_and_every_level_is_proven()
    {
        var generator = new LevelGenerator();
        var target = LevelPlan.For(12, 60);

        // Each call gets its own empty set of taken layouts; a shared one could block the second
        // call from returning the same board.
        var first = generator.GenerateOne(target, 99, new HashSet<string>());
        var again = generator.GenerateOne(target, 99, new HashSet<string>());

        Assert.NotNull(first);
        Assert.Equal(first.Board, again!.Board);
        Assert.Equal((first.Moves, first.Pushes, first.Attempt), (again.Moves, again.Pushes, again.Attempt));
        Assert.InRange(first.Moves, target.MinMoves, target.MaxMoves);
        Assert.Equal(target.Boxes, first.Board.BoxCount);
        Assert.True(first.Board.Width <= LevelTarget.MaxWidth && first.Board.Height <= LevelTarget.MaxHeight);
        var check = StepChecker.Check(first.Board);
        Assert.Equal((first.Moves, first.Pushes), (check.Moves, check.Pushes));
        Assert.True(MoveReplay.Apply(first.Board, first.Solution).IsSolved);
    }

    [Fact]
    public void A_taken_layout_is_not_produced_again()
    {
        var generator = new LevelGenerator();
        var target = LevelPlan.For(5, 60);
        var first = generator.GenerateOne(target, 5, new HashSet<string>())!;

        // The seed is the same as before, so without the taken key this call would give the first
        // board again.
        var second = generator.GenerateOne(target, 5, new HashSet<string> { BoardSymmetry.CanonicalKey(first.Board) })!;

        Assert.NotEqual(BoardSymmetry.CanonicalKey(first.Board), BoardSymmetry.CanonicalKey(second.Board));
    }

    [Fact]
    public void Generated_starts_agree_with_both_searches_on_many_small_rooms()
    {
        var generator = new LevelGenerator();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var boards = 0;
        // The 400 attempts spread evenly over the targets of levels 1 to 20, twenty each. The body
        // runs on several threads, hence the concurrent bag and the interlocked count.
        Parallel.For(0, 400, i =>
        {
            var target = LevelPlan.For(1 + (i % 20), 60);
            // An attempt may yield no level; that is no failure, and it is left out of the count.
            if (generator.TryAttempt(target, 31337, i) is not { } level)
            {
                return;
            }

            Interlocked.Increment(ref boards);
            var solved = new MoveSolver(level.Board).Solve();
            var check = StepChecker.Check(level.Board);
            // Three move counts must agree: the generator's own, the solver's and the checker's.
            // Pushes are compared between the two searches only.
            if (solved.Moves != level.Moves || check.Moves != level.Moves || solved.Pushes != check.Pushes)
            {
                failures.Add($"backward {level.Moves}, solver {solved.Moves}/{solved.Pushes}, checker {check.Moves}/{check.Pushes}:\n{level.Board}");
            }
        });

        Assert.Empty(failures);
        // Without this floor the test would pass even if no attempt gave a level.
        Assert.True(boards >= 10, $"only {boards} rooms gave a level");
    }

    [Fact]
    public void Rotations_and_reflections_share_a_key_other_layouts_do_not()
    {
        var board = TextLevelFormat.ParseSingle("#####\n#@$.#\n# # #\n#   #\n#####");
        var grid = board.ToGrid();
        // A quarter turn swaps width and height, so this grid is sized the other way round, while
        // the mirrored one keeps the board's shape.
        var turned = new CellType[board.Height, board.Width];
        var mirrored = new CellType[board.Width, board.Height];
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                // On this board of width 5, a cell at (1, 2) turns to (2, 3) and mirrors to (3,
                // 2).
                turned[y, board.Width - 1 - x] = grid[x, y];
                mirrored[board.Width - 1 - x, y] = grid[x, y];
            }
        }

        var key = BoardSymmetry.CanonicalKey(board);
        Assert.Equal(key, BoardSymmetry.CanonicalKey(Board.FromGrid(turned)));
        Assert.Equal(key, BoardSymmetry.CanonicalKey(Board.FromGrid(mirrored)));
        Assert.NotEqual(key, BoardSymmetry.CanonicalKey(TextLevelFormat.ParseSingle("#####\n#@.$#\n# # #\n#   #\n#####")));
    }

    [Fact]
    public void The_plan_climbs_through_the_four_ranks_in_order()
    {
        var targets = Enumerable.Range(1, 60).Select(i => LevelPlan.For(i, 60)).ToList();

        Assert.All(targets.Take(3), s => Assert.InRange(s.Boxes, 1, 2));
        Assert.Equal(6, targets.Max(s => s.Boxes));
        for (var i = 0; i < 60; i++)
        {
            Assert.Equal(DifficultyRank.Of(targets[i].MinMoves), DifficultyRank.Of(targets[i].MaxMoves));
            // Indexes 0 to 14 are A, 15 to 29 S, 30 to 44 SS and 45 to 59 SSS. Since level numbers
            // start at 1, index 15 is level 16, the first S.
            Assert.Equal(new[] { "A", "S", "SS", "SSS" }[i / 15], DifficultyRank.Of(targets[i].TargetMoves));
        }
    }
}
