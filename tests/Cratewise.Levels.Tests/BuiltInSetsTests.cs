using Cratewise.Levels.Collections;
using Cratewise.Levels.Generation;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Testing.Shared;

namespace Cratewise.Levels.Tests;

/// <summary>The sets the game ships in its "Collections" folder, and the level of the day.</summary>
public class BuiltInSetsTests
{
    private static string Folder => Path.Combine(Repository.Root, "src", "Cratewise.Game", "assets", "Collections");

    private static LevelCollection Lessons => CollectionReader.ReadFile(Path.Combine(Folder, "lessons.txt"));

    /// <summary>For each lesson, the tempting move the lesson warns of: after it the level can no longer be won.</summary>
    public static TheoryData<int, string> Traps => new()
    {
        { 1, "R" },                 // pushed away from the goal against the wall: it cannot be pulled back
        { 2, "lUluR" },             // up to the wall, then into the corner
        { 3, "lU" },                // onto the top wall, which holds no goal
        { 4, "UdlU" },              // the second crate up beside the first
        { 5, "L" },                 // the third crate of a two-by-two block
        { 6, "rRurD" },             // parked in the bay that has no way back
        { 7, "rruLUruLLrdddlUU" },  // the first crate only to the room's mouth, the second behind it
        { 8, "RRRR" },              // pushed away so far that it lands in the corner
        { 9, "RR" },                // along the tunnel into its closed end
        { 10, "llU" },              // the lower crate first, up against the other
        { 11, "rrruR" },            // a crate against the east wall
    };

    [Fact]
    public void Every_built_in_level_replays_its_solution_to_a_win_with_the_stated_counts()
    {
        var files = Directory.GetFiles(Folder);
        Assert.Contains(files, f => Path.GetFileName(f) == "lessons.txt");
        foreach (var file in files)
        {
            var collection = CollectionReader.ReadFile(file);
            Assert.Empty(collection.Problems);
            Assert.NotNull(collection.Title);
            foreach (var level in collection.Levels)
            {
                var where = Path.GetFileName(file) + " level " + level.Number;
                Assert.True(level.Remarks.Count == 0, where + ": " + string.Join(" ", level.Remarks));
                Assert.NotNull(level.Best);
                Assert.NotNull(level.Solution);
                Assert.True(MoveReplay.Apply(level.Board, level.Solution).IsSolved, where);
                Assert.Equal((level.Best.Moves, level.Best.Pushes), LevelNotation.Count(level.Solution));
            }
        }
    }

    [Fact]
    public void Every_lesson_is_small_and_its_best_count_proven_by_the_move_solver()
    {
        var lessons = Lessons;

        Assert.InRange(lessons.Levels.Count, 10, 14);
        Assert.All(lessons.Levels, level =>
        {
            Assert.False(string.IsNullOrWhiteSpace(level.Title), "lesson " + level.Number + " names no idea");
            var solved = new MoveSolver(level.Board).Solve();
            Assert.True(solved.Solved && !solved.LimitReached);
            Assert.Equal(new LevelBest(solved.Moves, solved.Pushes, Proven: true), level.Best);
            Assert.InRange(level.Board.BoxCount, 1, 3);
            Assert.True(level.Board.Width <= 10 && level.Board.Height <= 8, "lesson " + level.Number + " is too large");
        });
        Assert.Equal(lessons.Levels.Count, lessons.Levels.Select(l => l.Key).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Traps))]
    public void Each_lesson_offers_the_tempting_move_it_teaches_and_that_move_loses(int number, string trap)
    {
        var level = Lessons.Levels.Single(l => l.Number == number);

        var after = MoveReplay.Apply(level.Board, trap);
        var solved = new MoveSolver(after).Solve();

        Assert.False(solved.Solved);
        Assert.False(solved.LimitReached);
    }

    [Fact]
    public void The_level_of_a_day_is_the_same_on_every_run_different_across_days_and_proven()
    {
        var day = new DateOnly(2027, 1, 4);
        var first = DailyLevel.Generate(day);
        var again = DailyLevel.Generate(day);

        Assert.Equal(first.Board, again.Board);
        Assert.Equal(DailyLevel.ToText(day, first), DailyLevel.ToText(day, again));
        var week = Enumerable.Range(0, 7).Select(d => DailyLevel.Generate(day.AddDays(d))).ToList();
        Assert.Equal(7, week.Select(l => LevelKey.Of(l.Board)).Distinct().Count());
        Assert.All(week, level =>
        {
            var solved = new MoveSolver(level.Board).Solve();
            Assert.Equal((level.Moves, level.Pushes), (solved.Moves, solved.Pushes));
        });

        var read = Assert.Single(CollectionReader.ReadText(DailyLevel.ToText(day, first), "daily").Levels);
        Assert.Equal(("2027-01-04", new LevelBest(first.Moves, first.Pushes, Proven: true), first.Solution), (read.Title, read.Best, read.Solution));
    }

    [Theory]
    [InlineData("2027-01-04", true)]
    [InlineData("2024-02-29", true)]
    [InlineData("2027-02-29", false)]
    [InlineData("04.01.2027", false)]
    [InlineData("2027-1-4", false)]
    public void Dates_are_read_only_as_year_month_day(string text, bool valid) =>
        Assert.Equal(valid, DailyLevel.TryParse(text, out _));
}
