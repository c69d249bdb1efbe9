/*
 * Tests reading and writing of levels as text: cell characters, run lengths, splitting into
 * several levels, trimming, and the position given with an error. Round trips through Write and
 * WriteAll check that the writer's output reads back as the same boards. Text lines run downwards
 * while a board's y runs upwards, so the last line is y = 0.
 */
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Text;
namespace Cratewise.Levels.Tests;

public class TextLevelFormatTests
{
    private const string Sample = """
        #####
        #@$.#
        #####
        """;

    [Fact]
    public void Parses_the_top_line_as_the_highest_row_and_round_trips()
    {
        var board = TextLevelFormat.ParseSingle("""
            ######
            #.  @#
            # $# #
            #    #
            ######
            """);

        Assert.Equal((6, 5), (board.Width, board.Height));
        // Of five rows the second line from the top is y = 3.
        Assert.Equal(CellType.End, board[1, 3]);
        Assert.Equal(CellType.Player, board[4, 3]);
        Assert.Equal(CellType.Box, board[2, 2]);
        Assert.Equal(TextLevelFormat.ParseSingle(TextLevelFormat.Write(board)), board);
    }

    [Fact]
    public void Reads_run_lengths_row_bars_floor_aliases_and_combined_cells()
    {
        // A number repeats the character after it, a bar ends the row, and both - and _ are floor,
        // so #2-$.# reads as "#  $.#".
        var rle = TextLevelFormat.ParseSingle("6#|#+*-_#|#2-$.#|6#");
        var plain = TextLevelFormat.ParseSingle("######\n#+*  #\n#  $.#\n######");
        Assert.Equal(plain, rle);
        Assert.Equal(CellType.PlayerAndEnd, rle[1, 2]);
        Assert.Equal(CellType.BoxAndEnd, rle[2, 2]);
    }

    [Fact]
    public void Splits_levels_at_blank_lines_and_titles_and_keeps_titles()
    {
        var text = "; first\n" + Sample + "\n\n" + Sample + "\nTitle: Third\n" + Sample + "\n";
        var levels = TextLevelFormat.Parse(text);

        Assert.Equal(3, levels.Count);
        Assert.Equal(["first", null, "Third"], levels.Select(l => l.Title));
        // Line numbers count from 1 and name the first row of the board, not its title or the
        // blank line before it.
        Assert.Equal([2, 6, 10], levels.Select(l => l.Line));
        var again = TextLevelFormat.Parse(TextLevelFormat.WriteAll(levels.Select(l => (l.Title, l.Board))));
        Assert.Equal(levels.Select(l => (l.Title, l.Board)), again.Select(l => (l.Title, l.Board)));
    }

    [Fact]
    public void Outside_cells_become_null_and_loose_walls_are_dropped()
    {
        var board = TextLevelFormat.ParseSingle("#\n  ####\n ## @##\n # $. #\n ######");

        // The lone wall on the first line is dropped, and with it the empty column it held open,
        // so the width is 6.
        Assert.Equal((6, 4), (board.Width, board.Height));
        Assert.Equal(CellType.Null, board[0, 3]);
        Assert.Equal(CellType.Wall, board[0, 2]);
        Assert.Equal(" ####\n## @##\n# $. #\n######", TextLevelFormat.Write(board));
    }

    [Theory]
    [InlineData("#####\n#@$x#\n#####", 2, 4, "Unknown character 'x'")]
    [InlineData("#####\n# $.#\n#####", 1, 1, "no figure")]
    [InlineData("#####\n#@$.#\n#@  #\n#####", 3, 2, "second figure")]
    [InlineData("######\n#@$$.#\n######", 1, 1, "2 boxes but only 1 goals")]
    [InlineData("#####\n#@$.#\n#   \n#####", 3, 4, "not closed in")]
    [InlineData("#####\n#@$. \n#####", 2, 5, "not closed in")]
    [InlineData("", 1, 1, "no level")]
    [InlineData("Only a title\n\n", 1, 1, "no level")]
    public void Bad_input_names_line_and_column(string text, int line, int column, string message)
    {
        var e = Assert.Throws<LevelFormatException>(() => TextLevelFormat.Parse(text));
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Contains(message, e.Message, StringComparison.OrdinalIgnoreCase);
    }
}
