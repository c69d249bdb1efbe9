/*
 * Holds the level file format to the byte: what is written, how it is read back and which broken
 * files are refused. A small sample board goes through LevelFile.FromBoard, LevelFileFormat.Write
 * and Read, and back through ToBoard. The private records at the end rebuild the same JSON with
 * the standard serializer, as a reference the writer has to match. CheckRules reports rule breaks
 * as messages, while ToBoard throws where no board can be built.
 */
using System.Text;
using System.Text.Json;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Text;
namespace Cratewise.Levels.Tests;

public class LevelFileFormatTests
{
    /// <summary>
    /// Six wide and five high, with y counted from the bottom: the figure is at (1, 2), a crate at
    /// (2, 2), a goal at (3, 2) and a crate on a goal at (4, 1). The tests below rely on these
    /// cells.
    /// </summary>
    private static readonly Board Sample = TextLevelFormat.ParseSingle("""
          ####
        ###  #
        #@$. #
        ##  *#
         #####
        """);

    [Fact]
    public void Writes_the_same_bytes_as_a_field_serializer_with_the_games_options()
    {
        var file = LevelFile.FromBoard(Sample, 7, 12, 3);
        var options = new JsonSerializerOptions { WriteIndented = true, IndentSize = 2, NewLine = "\n", IncludeFields = true };
        var record = new GameLevel
        {
            levelIndex = 7,
            bestCount = 12,
            AI = 3,
            xAxis = Sample.Width,
            yAxis = Sample.Height,
            playerPoint = Convert(file.PlayerPoint!.Value),
            boxGroup = [.. file.BoxGroup.Select(Convert)],
            points = [.. file.Points.Select(Convert)],
        };
        // The three leading bytes are the UTF-8 byte order mark, which the serializer does not
        // write itself.
        byte[] expected = [0xEF, 0xBB, 0xBF, .. JsonSerializer.SerializeToUtf8Bytes(record, options)];

        var bytes = LevelFileFormat.Write(file);

        // The decoded text is compared first because a difference is readable there; the byte
        // comparison after it is the strict one.
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(bytes));
        Assert.Equal(expected, bytes);
        Assert.EndsWith("\n  ]\n}", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
    }

    [Fact]
    public void Lists_every_cell_column_by_column_from_the_bottom_with_player_and_boxes()
    {
        var file = LevelFile.FromBoard(Sample, 1, 0, 0);

        Assert.Equal(Sample.Width * Sample.Height, file.Points.Count);
        Assert.Equal(new LevelPoint(0, 0, CellType.Null), file.Points[0]);
        Assert.Equal(new LevelPoint(0, 1, CellType.Wall), file.Points[1]);
        // Each column takes five entries, so index 4 is the top of column 0 and index 5 starts
        // column 1.
        Assert.Equal(new LevelPoint(0, 4, CellType.Null), file.Points[4]);
        Assert.Equal(new LevelPoint(1, 2, CellType.Player), file.PlayerPoint);
        Assert.Equal([new LevelPoint(2, 2, CellType.Box), new LevelPoint(4, 1, CellType.BoxAndEnd)], file.BoxGroup);
        Assert.Empty(file.CheckRules());
    }

    [Fact]
    public void Reads_back_with_or_without_the_byte_order_mark()
    {
        var file = LevelFile.FromBoard(Sample, 3, 9, 2);
        var bytes = LevelFileFormat.Write(file);

        var withMark = LevelFileFormat.Read(bytes);
        // Skips the three bytes of the mark, so both spans hold the same JSON.
        var without = LevelFileFormat.Read(bytes.AsSpan(3));

        foreach (var read in new[] { withMark, without })
        {
            Assert.Equal((3, 9, 2), (read.LevelIndex, read.BestCount, read.AI));
            Assert.Equal(file.Points, read.Points);
            Assert.Equal(file.BoxGroup, read.BoxGroup);
            Assert.Equal(Sample, read.ToBoard());
        }
    }

    [Fact]
    public void The_later_entry_for_a_cell_wins()
    {
        var file = LevelFile.FromBoard(TextLevelFormat.ParseSingle("#####\n#@$.#\n#####"), 1, 1, 1);
        // The cells (2, 1) and (3, 1) already have entries as crate and goal. The appended ones
        // turn them into floor and a crate on a goal, as if the crate had been pushed one to the
        // right.
        var points = file.Points.Append(new LevelPoint(2, 1, CellType.Road)).Append(new LevelPoint(3, 1, CellType.BoxAndEnd)).ToList();

        var board = (file with { Points = points }).ToBoard();

        Assert.Equal(CellType.Road, board[2, 1]);
        Assert.Equal(CellType.BoxAndEnd, board[3, 1]);
    }

    /// <summary>
    /// The first value picks the damage in the switch below, the second is a part of the message
    /// expected for it. "rows swapped" is handled by the switch's default arm.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "missing cell", "has no entry" },
        { "player point elsewhere", "does not name the figure" },
        { "box group wrong", "boxGroup" },
        { "two figures", "2 figures" },
        { "rows swapped", "column-by-column" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Rule_breaks_are_named(string breakage, string message)
    {
        var file = LevelFile.FromBoard(Sample, 1, 1, 1);
        var points = file.Points.ToList();
        // Each arm breaks one thing in a valid file. With five entries a column, points[7] is (1,
        // 2), the figure's own cell. "two figures" puts a second one on the goal at (3, 2), and
        // the default arm swaps the first two entries.
        var broken = breakage switch
        {
            "missing cell" => file with { Points = points.Where(p => p != points[7]).ToList() },
            "player point elsewhere" => file with { PlayerPoint = new LevelPoint(2, 2, CellType.Player) },
            "box group wrong" => file with { BoxGroup = [file.BoxGroup[1], file.BoxGroup[0]] },
            "two figures" => file with { Points = points.Select(p => p == new LevelPoint(3, 2, CellType.End) ? p with { Type = CellType.PlayerAndEnd } : p).ToList() },
            _ => file with { Points = [points[1], points[0], .. points.Skip(2)] },
        };

        Assert.Contains(broken.CheckRules(), p => p.Contains(message, StringComparison.Ordinal));
        // These two breaks leave each cell with one clear entry and the figure in place, so they
        // are reported as rule breaks without ToBoard being expected to throw.
        if (breakage != "rows swapped" && breakage != "box group wrong")
        {
            Assert.Throws<LevelFormatException>(broken.ToBoard);
        }
    }

    [Theory]
    [InlineData("{ \"levelIndex\": 1 }", "bestCount")]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("{ \"levelIndex\": ", "Not valid JSON")]
    public void Unreadable_files_throw_with_a_reason(string json, string message)
    {
        // The three inputs fail at different depths: a missing field, a root that is not an
        // object, and text that ends too early.
        var e = Assert.Throws<LevelFormatException>(() => LevelFileFormat.Read(json));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cell type is stored as its number, so the enum's values are part of the file format.
    /// </summary>
    private static GamePoint Convert(LevelPoint p) => new() { x = p.X, y = p.Y, type = (int)p.Type };

#pragma warning disable IDE1006, CA1051 // Mirrors the game's records: public lower-case fields in file order.
    private sealed class GamePoint
    {
        public int x;
        public int y;
        public int type;
    }

    /// <summary>
    /// Field names and their order here decide the expected JSON, so renaming or moving one changes
    /// the reference bytes. Fields are serialized only because the options set IncludeFields.
    /// </summary>
    private sealed class GameLevel
    {
        public int levelIndex;
        public int bestCount;
        public int AI;
        public int xAxis;
        public int yAxis;
        public GamePoint playerPoint = new();
        public List<GamePoint> boxGroup = [];
        public List<GamePoint> points = [];
    }
#pragma warning restore IDE1006, CA1051
}
