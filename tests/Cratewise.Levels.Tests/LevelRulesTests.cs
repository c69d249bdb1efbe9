/*
 * Checks that levels breaking a rule are refused with a message naming it. The JSON tests edit one
 * small valid level by string replacement and pass it to LevelRules.FirstBreak, which gives null
 * for a sound level and the broken rule otherwise. The same broken text must also fail on its way
 * to a board through LevelFileFormat. Two tests count the bytes the current thread allocates, so
 * that a short file cannot cost the memory of the board it claims. The last one verifies a folder
 * that mixes good and bad files.
 */
using System.Text;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Text;
using Cratewise.Levels.Verification;

namespace Cratewise.Levels.Tests;

public class LevelRulesTests
{
    // A 3 × 1 board: wall, figure, wall.
    private const string Good = """
        {"levelIndex": 1, "bestCount": 0, "AI": 0, "xAxis": 3, "yAxis": 1,
         "playerPoint": {"x": 1, "y": 0, "type": 5}, "boxGroup": [],
         "points": [{"x": 0, "y": 0, "type": 1}, {"x": 1, "y": 0, "type": 5}, {"x": 2, "y": 0, "type": 1}]}
        """;

    /// <summary>
    /// Type 7 on the last cell gives 2 figures, as it counts beside the 5 in the middle, while
    /// turning that 5 into a 4 leaves 0. A board of 1001 × 1000 has 1,001,000 cells, just over the
    /// limit. The rows that write a key twice show that a wrongly typed value is refused even when
    /// a good one follows.
    /// </summary>
    [Theory]
    [InlineData(", {\"x\": 2, \"y\": 0, \"type\": 1}]", "]", "some cell has no entry")]
    [InlineData("{\"x\": 2, \"y\": 0, \"type\": 1}]", "{\"x\": 9, \"y\": 0, \"type\": 1}]", "The cell (2, 0) has no entry")]
    [InlineData("{\"x\": 1, \"y\": 0, \"type\": 5}, {", "{\"x\": 1, \"y\": 0, \"type\": 4}, {", "0 figures")]
    [InlineData("{\"x\": 2, \"y\": 0, \"type\": 1}]", "{\"x\": 2, \"y\": 0, \"type\": 7}]", "2 figures")]
    [InlineData("{\"x\": 2, \"y\": 0, \"type\": 1}]", "{\"x\": 2, \"y\": 0, \"type\": 8}]", "outside 0 to 7")]
    [InlineData("{\"x\": 2, \"y\": 0, \"type\": 1}]", "{\"x\": 2, \"y\": 0, \"type\": -1}]", "outside 0 to 7")]
    [InlineData("\"xAxis\": 3", "\"xAxis\": 0", "is empty")]
    [InlineData("\"yAxis\": 1", "\"yAxis\": -4", "is empty")]
    [InlineData("\"playerPoint\": {\"x\": 1, \"y\": 0, \"type\": 5}", "\"playerPoint\": {\"x\": 1, \"y\": 7, \"type\": 5}", "\"playerPoint\" does not name")]
    [InlineData("\"playerPoint\": {\"x\": 1, \"y\": 0, \"type\": 5}", "\"playerPoint\": null", "\"playerPoint\" does not name")]
    [InlineData("{\"x\": 2, \"y\": 0, \"type\": 1}]", "null]", "not a JSON object")]
    [InlineData("\"xAxis\": 3, \"yAxis\": 1", "\"xAxis\": 1001, \"yAxis\": 1000", "exceeds 1000000 cells")]
    [InlineData("\"xAxis\": 3", "\"xAxis\": \"3\", \"xAxis\": 3", "not a whole number")]
    [InlineData("\"y\": 0, \"type\": 5}", "\"y\": 1.5, \"y\": 0, \"type\": 5}", "not a whole number")]
    [InlineData("]}", "]} x", "Not valid JSON")]
    [InlineData("]}", "]}{}", "Not valid JSON")]
    public void A_file_that_breaks_a_rule_is_refused_with_the_rule(string find, string replace, string rule)
    {
        // The unedited level must pass, or the refusal below could come from something other than
        // the edit.
        Assert.Null(LevelRules.FirstBreak(Good));
        var broken = Good.Replace(find, replace, StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing, so a fragment that no longer
        // matches the level's spelling would test nothing.
        Assert.NotEqual(Good, broken);

        Assert.Contains(rule, LevelRules.FirstBreak(broken), StringComparison.Ordinal);
        Assert.Throws<LevelFormatException>(() => LevelFileFormat.Read(broken).ToBoard());
    }

    [Theory]
    [InlineData("\uFEFF\uFEFF" + Good)]
    [InlineData(Good + " // the end\n")]
    public void Marks_comments_and_trailing_commas_pass_as_they_do_in_the_game(string text)
    {
        Assert.Null(LevelRules.FirstBreak(text.Replace("\"type\": 1}]}", "\"type\": 1},]}", StringComparison.Ordinal)));
    }

    [Fact]
    public void Of_a_key_written_twice_the_last_value_counts()
    {
        // If the first value counted, the width would be 99 and the first cell a second figure.
        var text = Good.Replace("\"xAxis\": 3", "\"xAxis\": 99, \"xAxis\": 3", StringComparison.Ordinal)
            .Replace("{\"x\": 0, \"y\": 0, \"type\": 1}", "{\"x\": 0, \"y\": 0, \"type\": 5, \"type\": 1}", StringComparison.Ordinal);

        var level = LevelFileFormat.Read(text);

        Assert.Equal(3, level.XAxis);
        Assert.Equal(CellType.Wall, level.Points[0].Type);
        Assert.Null(LevelRules.FirstBreak(level));
    }

    /// <summary>
    /// 2147483647 squared wraps round to 1 in 32 bits, which would look like a tiny board; 5000 ×
    /// 5000 is 25,000,000 cells.
    /// </summary>
    [Theory]
    [InlineData(2147483647, 2147483647)]
    [InlineData(5000, 5000)]
    [InlineData(1, 2147483647)]
    public void A_short_file_claiming_a_huge_board_is_refused_without_allocating_the_board(int width, int height)
    {
        var text = Good.Replace("\"xAxis\": 3, \"yAxis\": 1", $"\"xAxis\": {width}, \"yAxis\": {height}", StringComparison.Ordinal);
        // An unmeasured first call keeps one-time costs, such as static initialisation, out of the
        // count.
        LevelRules.FirstBreak(text);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var rule = LevelRules.FirstBreak(text);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(rule);
        Assert.InRange(allocated, 0, 256 * 1024);
    }

    [Fact]
    public void A_text_level_is_refused_before_its_board_is_allocated()
    {
        // 6 KB of long rows with a figure and no box: once width × height was allocated and flooded.
        var row = string.Concat(Enumerable.Repeat("200#", 20));
        // Each row is 20 runs of 200 walls, 80 characters for 4000 cells. With the figure's line
        // that makes 4000 × 76 = 304,000 cells, within the size limit, so the missing box is what
        // gets reported.
        var text = "@" + string.Concat(Enumerable.Repeat("\n" + row, 75));
        Assert.InRange(text.Length, 5000, 7000);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<LevelFormatException>(() => TextLevelFormat.Parse(text));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("no box", e.Message, StringComparison.Ordinal);
        Assert.InRange(allocated, 0, 64L * 1024 * 1024);

        // Figure, box and goal are all present here, so only the size is left to refuse: 4000 ×
        // 301 = 1,204,000 cells.
        var huge = "@$." + string.Concat(Enumerable.Repeat("\n" + row, 300));
        Assert.Contains("larger than 1000000 cells", Assert.Throws<LevelFormatException>(() => TextLevelFormat.Parse(huge)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_too_large_for_the_searches_gets_its_own_row_and_the_others_are_verified()
    {
        var folder = Directory.CreateTempSubdirectory("cratewise-verify-").FullName;
        try
        {
            File.Copy(Path.Combine(Cratewise.Testing.Shared.Repository.LevelFolder, "level_1.json"), Path.Combine(folder, "level_1.json"));
            // Inside the walls lie 14 × 10 = 140 floor cells, more than the 128 the searches take.
            var open = string.Join("\n", Enumerable.Range(0, 12).Select(y => y is 0 or 11 ? new string('#', 16) : y == 2 ? "# @ $ .        #" : "#              #"));
            var board = TextLevelFormat.ParseSingle(open);
            File.WriteAllBytes(Path.Combine(folder, "level_2.json"), LevelFileFormat.Write(LevelFile.FromBoard(board, 2, 4, 1)));
            File.WriteAllBytes(Path.Combine(folder, "level_3.json"), Encoding.UTF8.GetBytes("{"));

            var reports = LevelVerifier.VerifyFolder(folder, parallelism: 2);

            // The reports come in file order although two workers share the folder.
            Assert.Equal(["level_1.json", "level_2.json", "level_3.json"], reports.Select(r => r.File));
            Assert.True(reports[0].Ok, string.Join(" ", reports[0].Problems));
            Assert.Contains(reports[1].Problems, p => p.Contains("at most 128 floor cells", StringComparison.Ordinal));
            Assert.Contains(reports[2].Problems, p => p.Contains("Not valid JSON", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
