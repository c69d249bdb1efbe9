/*
 * Checks how level files are written, read and refused. The tests on files save through
 * Tools.SaveJsonData or write raw text into the package data folder, then call LoadJsonToInit,
 * which delivers the text to a callback only while the host is stepped. The tests on LevelReading
 * need no host and pass text straight to TryRead, which yields either a record with its start
 * board or the rule that was broken. IrregularLevel supplies the valid level, and Cells turns its
 * points into tuples that compare by value and order.
 */
using System.Text;
using System.Text.Json.Nodes;
using Cratewise.Engine.Json;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class LevelFileTests
{
    [Fact]
    public void ALevelWrittenAndReadBackKeepsEveryFieldInOrder()
    {
        using var host = TestHost.Start();
        var level = IrregularLevel();
        var path = Application.PackageDataPath + "/Level/level_61.json";
        // The path first holds 5,000 characters of junk, so a save that did not replace the whole
        // content would leave a tail behind the JSON.
        File.WriteAllText(path, new string('x', 5000));

        Tools.Instance.SaveJsonData(path, level);
        string? text = null;
        Tools.Instance.LoadJsonToInit("level_61", t => text = t);
        // The callback must not run inside the call itself; the text arrives during a later step.
        Assert.Null(text);
        host.StepUntil(() => text is not null);

        var bytes = File.ReadAllBytes(path);
        // These three bytes are the UTF-8 byte order mark, which the saved file must start with.
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        var read = GameRecords.FromJson<Level>(text!)!;
        Assert.Equal(GameRecords.ToJson(level), GameRecords.ToJson(read));
        Assert.Equal((1, 1, GridType.PLAYER), (read.playerPoint.x, read.playerPoint.y, read.playerPoint.type));
        Assert.Equal(Cells(level.points), Cells(read.points));
        Assert.Equal(Cells(level.boxGroup), Cells(read.boxGroup));

        // GetString keeps the byte order mark as a leading character, so this also shows that
        // JsonText.Parse accepts text that begins with it.
        var document = (JsonObject)JsonText.Parse(Encoding.UTF8.GetString(bytes))!;
        Assert.Equal(["levelIndex", "bestCount", "AI", "xAxis", "yAxis", "playerPoint", "boxGroup", "points"], document.Select(p => p.Key));
        var first = (JsonObject)document["points"]![0]!;
        Assert.Equal(["x", "y", "type"], first.Select(p => p.Key));
        // Cell types are stored as numbers and not as enum names.
        Assert.All(((JsonArray)document["points"]!).Select(p => p!["type"]!), t => Assert.Equal(System.Text.Json.JsonValueKind.Number, t.GetValueKind()));
        Assert.Contains("\"type\": 6", text, StringComparison.Ordinal);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void WhenTwoEntriesNameOneCellTheLaterCounts()
    {
        using var host = TestHost.Start();
        // The board has one cell but three entries: type 1 at (0, 0), one at (5, 5) outside the
        // board, and type 7 at (0, 0) again. The file is still accepted, since the callback runs.
        File.WriteAllText(Application.PackageDataPath + "/Level/level_62.json", """
            {"levelIndex": 62, "bestCount": 1, "AI": 0, "xAxis": 1, "yAxis": 1,
             "playerPoint": {"x": 0, "y": 0, "type": 5}, "boxGroup": [],
             "points": [{"x": 0, "y": 0, "type": 1}, {"x": 5, "y": 5, "type": 2}, {"x": 0, "y": 0, "type": 7}]}
            """);
        Level? level = null;

        Tools.Instance.LoadJsonToInit("level_62", t => level = GameRecords.FromJson<Level>(t));
        host.StepUntil(() => level is not null);

        Assert.Equal(GridType.PlayerAndEnd, level!.points.Last(p => p.x == 0 && p.y == 0).type);
    }

    [Fact]
    public void TwoReadsOfOneFileEachDeliverOnceSideBySide()
    {
        using var host = TestHost.Start();
        var path = Application.PackageDataPath + "/Level/level_63.json";
        Tools.Instance.SaveJsonData(path, IrregularLevel());
        var first = new List<string>();
        var second = new List<string>();

        Tools.Instance.LoadJsonToInit("level_63", first.Add);
        Tools.Instance.LoadJsonToInit("level_63", second.Add);
        // Both reads are registered under the same path before either has finished, so the second
        // must not replace or cancel the first.
        Assert.Equal(2, CoroutinesController.Instance.GetListByName(path)!.Count);
        // Stepping well past the delivery gives a repeated callback the chance to show up; the
        // one-element lists below rule it out.
        host.Step(30);

        // ReadAllText strips the byte order mark, so equality means that the delivered text comes
        // without it.
        var expected = File.ReadAllText(path);
        Assert.Equal([expected], first);
        Assert.Equal([expected], second);
    }

    [Fact]
    public void AMissingLevelFileLogsTheErrorTextAndNeverCallsBack()
    {
        using var host = TestHost.Start();
        var called = false;

        Tools.Instance.LoadJsonToInit("level_404", _ => called = true);
        host.Step(30);

        Assert.False(called);
        var path = Application.PackageDataPath + "/Level/level_404.json";
        // Comparing with the entire log shows that the missing file is mentioned once, and the
        // next line that it does not count as an error.
        Assert.Equal(["Cannot find file: " + path], host.LogLines);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Each row swaps one piece of a good file and names the rule that must catch it. The second
    /// asks for 2147483647 × 1 cells, far above the limit of 1,000,000, and the third puts the
    /// player at x = 5 on a board 2 cells wide.
    /// </summary>
    [Theory]
    [InlineData("\"type\": 1}]}", "\"type\": 9}]}", "outside 0 to 7")]
    [InlineData("\"xAxis\": 2", "\"xAxis\": 2147483647", "exceeds 1000000 cells")]
    [InlineData("\"x\": 0, \"y\": 0, \"type\": 5}, \"boxGroup\"", "\"x\": 5, \"y\": 0, \"type\": 5}, \"boxGroup\"", "\"playerPoint\" does not name")]
    [InlineData("{\"x\": 1, \"y\": 0, \"type\": 1}", "null", "not a JSON object")]
    [InlineData("]}", "]} trailing", "Not valid JSON")]
    public void ALevelFileTheBoardCannotBeBuiltFromIsRefusedWithTheFileAndTheRule(string find, string replace, string rule)
    {
        // The same text goes unchanged into level_65, so a refusal of level_64 can only come from
        // the swapped piece.
        const string Good = """
            {"levelIndex": 64, "bestCount": 0, "AI": 0, "xAxis": 2, "yAxis": 1,
             "playerPoint": {"x": 0, "y": 0, "type": 5}, "boxGroup": [],
             "points": [{"x": 0, "y": 0, "type": 5}, {"x": 1, "y": 0, "type": 1}]}
            """;
        using var host = TestHost.Start();
        var path = Application.PackageDataPath + "/Level/level_64.json";
        File.WriteAllText(path, Good.Replace(find, replace, StringComparison.Ordinal));
        File.WriteAllText(Application.PackageDataPath + "/Level/level_65.json", Good);
        var delivered = new List<string>();

        // The bad file is requested first, so its failure must not stop the good read that follows
        // it.
        Tools.Instance.LoadJsonToInit("level_64", _ => delivered.Add("64"));
        Tools.Instance.LoadJsonToInit("level_65", _ => delivered.Add("65"));
        host.Step(30);

        Assert.Equal(["65"], delivered);
        var error = Assert.Single(host.Errors);
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.Contains(rule, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows go from broken syntax over a wrong value type to valid JSON that is no level. The
    /// last one declares a 2 × 1 board but lists no points, so it fails on their number.
    /// </summary>
    [Theory]
    [InlineData("{\"levelIndex\": 1, \"xAxis\": ", "JSON")]
    [InlineData("{\"levelIndex\": 1, \"xAxis\": \"wide\"}", "whole number")]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("", "JSON")]
    [InlineData("null", "one JSON object")]
    [InlineData("{\"levelIndex\": 7, \"bestCount\": 0, \"AI\": 0, \"xAxis\": 2, \"yAxis\": 1, \"playerPoint\": null, \"boxGroup\": [], \"points\": []}", "fewer than")]
    public void TextThatIsNoPlayableLevelIsRefusedWithTheRuleItBreaks(string text, string rule)
    {
        Assert.False(LevelReading.TryRead(text, out var level, out var board, out var problem));

        // A refusal leaves both results null, so a caller cannot go on with half a level.
        Assert.Null(level);
        Assert.Null(board);
        Assert.Contains(rule, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void OneReadGivesTheFilesRecordAndItsStartBoardWhichConvertBackUnchanged()
    {
        var written = IrregularLevel();
        var text = GameRecords.ToJson(written);

        Assert.True(LevelReading.TryRead(text, out var level, out var board, out _));

        Assert.Equal(Cells(written.points), Cells(level.points));
        Assert.Equal(Cells(written.boxGroup), Cells(level.boxGroup));
        Assert.Equal((61, 23, 4, 8, 4), (level.levelIndex, level.bestCount, level.AI, level.xAxis, level.yAxis));
        // The board is indexed [x, y] like the points, and each cell must map back to the type it
        // was written with.
        Assert.All(written.points, p => Assert.Equal(p.type, LevelReading.ToGridType(board[p.x, p.y])));
        // Level to LevelFile and back must give identical JSON, so the conversion loses neither
        // fields nor order.
        Assert.Equal(text, GameRecords.ToJson(LevelReading.ToLevel(LevelReading.ToLevelFile(level))));
    }

    /// <summary>
    /// Lists all 32 cells with x in the outer loop, so the points run (0, 0), (0, 1) and so on, and
    /// boxGroup holds (2, 1) before (3, 2).
    /// </summary>
    private static Level IrregularLevel()
    {
        // An L-shaped playfield: the top-right corner of the 8 × 4 board lies outside it.
        var level = new Level { levelIndex = 61, bestCount = 23, AI = 4, xAxis = 8, yAxis = 4 };
        for (var x = 0; x < 8; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                // The order of the cases matters: the outside corner is tested before the walls,
                // so (7, 3) becomes NULL although it also lies on the border.
                var type = x >= 5 && y >= 2 ? GridType.NULL
                    : x == 0 || y == 0 || x == 7 || y == 3 || (x == 4 && y == 3) ? GridType.WALL
                    : (x, y) == (1, 1) ? GridType.PLAYER
                    : (x, y) == (2, 1) ? GridType.BOX
                    : (x, y) == (3, 2) ? GridType.BoxAndEnd
                    : (x, y) == (6, 1) ? GridType.END
                    : GridType.ROAD;
                var point = new Point(x, y, type);
                level.points.Add(point);
                // A crate standing on a goal is still a crate, so both types go into boxGroup.
                if (type is GridType.BOX or GridType.BoxAndEnd)
                {
                    level.boxGroup.Add(point);
                }
            }
        }

        level.playerPoint = new Point(1, 1, GridType.PLAYER);
        return level;
    }

    private static List<(int, int, GridType)> Cells(List<Point> points) => [.. points.Select(p => (p.x, p.y, p.type))];
}
