/*
 * Turns plain text into checked boards and boards back into text. Parse gathers neighbouring board
 * lines into a block and hands it to Build when a blank or text line ends it; such text becomes
 * the title of the level that follows. Build reads the characters into rows while counting boxes
 * and goals, lays the rows into a grid, then has the board look for gaps and tidy itself. A
 * parallel table of source positions lets those late checks still name a line and column. The
 * first LevelFormatException ends the whole parse, so no partial list is returned.
 */
using System.Text;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;

namespace Cratewise.Levels.Text;

/// <summary>
/// The common plain-text level format: <c>#</c> wall, space, <c>-</c> or <c>_</c> floor, <c>$</c> box,
/// <c>.</c> goal, <c>*</c> box on goal, <c>@</c> figure, <c>+</c> figure on goal. A number before a character
/// repeats it, <c>|</c> starts a new row. Levels are separated by blank lines or by lines of other text, which
/// serve as titles. The top line of a level is its highest row.
/// </summary>
public static class TextLevelFormat
{
    /// <summary>
    /// Used by IsBoardLine to tell board from text; the switch in Build gives the characters their
    /// meaning, so a new symbol needs an entry in both, and in ToChar if it is to be written. The
    /// '|' is absent, so a line that begins with it counts as text.
    /// </summary>
    private const string BoardChars = "#-_ $.*@+";

    public static IReadOnlyList<TextLevel> Parse(string text)
    {
        // The pair must be replaced before the lone '\r': the other way round "\r\n" would become
        // two newlines, and the blank line between rows would split a level into one block per
        // row.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');
        var levels = new List<TextLevel>();
        var block = new List<(string Text, int Line)>();
        string? title = null;
        // Runs one step past the last line, with an empty line in its place, so a level that ends
        // the text without a blank line is still built.
        for (var i = 0; i <= lines.Length; i++)
        {
            var line = i < lines.Length ? lines[i] : string.Empty;
            if (IsBoardLine(line))
            {
                block.Add((line, i + 1));
                continue;
            }

            if (block.Count > 0)
            {
                levels.Add(new TextLevel(title, Build(block), block[0].Line));
                block.Clear();
                // Cleared before the current line is looked at, so an untitled level does not
                // inherit this title, while a text line directly below a board still names the
                // next one.
                title = null;
            }

            if (!string.IsNullOrWhiteSpace(line))
            {
                // Of several text lines before a level the last one wins; blank lines in between
                // leave it standing.
                title = CleanTitle(line);
            }
        }

        if (levels.Count == 0)
        {
            throw new LevelFormatException("The input holds no level.", 1, 1);
        }

        return levels;
    }

    public static Board ParseSingle(string text)
    {
        var levels = Parse(text);
        // Parse throws rather than return an empty list, so a count other than 1 means at least
        // two and levels[1] exists.
        return levels.Count == 1
            ? levels[0].Board
            : throw new LevelFormatException($"Expected one level, found {levels.Count}.", levels[1].Line, 1);
    }

    /// <summary>The board as text, highest row first, without trailing spaces; no final newline.</summary>
    public static string Write(Board board)
    {
        var sb = new StringBuilder();
        for (var y = board.Height - 1; y >= 0; y--)
        {
            var row = new StringBuilder();
            for (var x = 0; x < board.Width; x++)
            {
                row.Append(ToChar(board[x, y]));
            }

            // Build fills short rows up on the right, so trailing spaces can go; leading ones must
            // stay or the row would shift left.
            sb.Append(row.ToString().TrimEnd());
            if (y > 0)
            {
                sb.Append('\n');
            }
        }

        return sb.ToString();
    }

    /// <summary>Several levels, each after its title line, separated by blank lines; ends with a newline.</summary>
    public static string WriteAll(IEnumerable<(string? Title, Board Board)> levels)
    {
        var sb = new StringBuilder();
        foreach (var (title, board) in levels)
        {
            // The previous board already ended its line, so this newline makes a blank one.
            // Without it two untitled boards would read back as a single block.
            if (sb.Length > 0)
            {
                sb.Append('\n');
            }

            if (!string.IsNullOrWhiteSpace(title))
            {
                sb.Append(title).Append('\n');
            }

            sb.Append(Write(board)).Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>
    /// Mirrors the switch in Build, except that '-' and '_' come back as a space. CellType.Null,
    /// the padding of short rows, also falls through to a space.
    /// </summary>
    public static char ToChar(CellType type) => type switch
    {
        CellType.Wall => '#',
        CellType.Box => '$',
        CellType.End => '.',
        CellType.Road => ' ',
        CellType.Player => '@',
        CellType.BoxAndEnd => '*',
        CellType.PlayerAndEnd => '+',
        _ => ' ',
    };

    private static string CleanTitle(string line)
    {
        // "; Title: Cellar" loses the semicolon, then the six characters of "Title:", and gives
        // "Cellar". A line of semicolons alone gives an empty title, not null, which WriteAll
        // treats as no title.
        var t = line.Trim().TrimStart(';').Trim();
        return t.StartsWith("Title:", StringComparison.OrdinalIgnoreCase) ? t[6..].Trim() : t;
    }

    private static bool IsBoardLine(string line)
    {
        var i = 0;
        while (i < line.Length && line[i] == ' ')
        {
            i++;
        }

        if (i == line.Length)
        {
            return false;
        }

        var digits = i;
        while (i < line.Length && char.IsAsciiDigit(line[i]))
        {
            i++;
        }

        // The first character after leading spaces and digits decides: "  3#" is a board line, "3
        // rooms" is text. Later characters are left to Build, so a typo inside a row raises an
        // error instead of turning the row into a title.
        return i < line.Length && line[i] != ' ' && BoardChars.Contains(line[i], StringComparison.Ordinal)
            && (i > digits || line[i] != ' ');
    }

    /// <summary>
    /// Builds and tidies one board from its rows (text and line number each), checking it as the game needs it:
    /// shared with the collection reader. Throws <see cref="LevelFormatException"/> naming the line and column.
    /// </summary>
    internal static Board Build(IReadOnlyList<(string Text, int Line)> block)
    {
        // Counts and limits are checked while the rows are read, before anything the size of the whole board is
        // allocated, so a short text that claims a huge or hopeless board is refused at once.
        var rows = new List<List<(CellType Type, int Line, int Column)>>();
        // The block must hold at least one line; Parse calls only when it does.
        var firstLine = block[0].Line;
        var width = 0;
        (int Line, int Column)? figure = null;
        int boxes = 0, goals = 0;
        foreach (var (text, lineNo) in block)
        {
            var row = new List<(CellType, int, int)>();
            var count = 0;
            var countColumn = 0;
            for (var c = 0; c < text.Length; c++)
            {
                var ch = text[c];
                if (char.IsAsciiDigit(ch))
                {
                    if (count == 0)
                    {
                        countColumn = c + 1;
                    }

                    count = (count * 10) + (ch - '0');
                    // Tested after each digit, so count stays at 2009 or below before the throw
                    // and cannot overflow however long the number is.
                    if (count > 200)
                    {
                        throw new LevelFormatException("Run length too long.", lineNo, countColumn);
                    }

                    continue;
                }

                if (ch == '|')
                {
                    // One text line can hold several rows: "3#|#@#" gives "###" and "#@#". Row
                    // index and line number can therefore differ, which is why cells carry their
                    // own position.
                    width = Math.Max(width, row.Count);
                    rows.Add(row);
                    row = [];
                    count = 0;
                    continue;
                }

                var type = ch switch
                {
                    '#' => CellType.Wall,
                    ' ' or '-' or '_' => CellType.Road,
                    '$' => CellType.Box,
                    '.' => CellType.End,
                    '*' => CellType.BoxAndEnd,
                    '@' => CellType.Player,
                    '+' => CellType.PlayerAndEnd,
                    '\t' => throw new LevelFormatException("Tab characters are not allowed; use spaces.", lineNo, c + 1),
                    _ => throw new LevelFormatException($"Unknown character '{ch}'.", lineNo, c + 1),
                };
                // No number and a written 0 both mean one cell.
                var repeat = Math.Max(count, 1);
                if (type.HasPlayer())
                {
                    // A repeated figure such as "2@" is refused too; with no earlier figure to
                    // name, the message points at this same character.
                    if (figure is not null || repeat > 1)
                    {
                        var first = figure ?? (lineNo, c + 1);
                        throw new LevelFormatException(
                            $"A second figure; the first stands at line {first.Line}, column {first.Column}.",
                            lineNo,
                            c + 1);
                    }

                    figure = (lineNo, c + 1);
                }

                // Refused as the cells come, before a giant line is held whole.
                if ((long)Math.Max(width, row.Count + repeat) * (rows.Count + 1) > LevelRules.MaxCells)
                {
                    throw new LevelFormatException($"The level is larger than {LevelRules.MaxCells} cells.", lineNo, c + 1);
                }

                boxes += type.HasBox() ? repeat : 0;
                goals += type.IsGoal() ? repeat : 0;
                for (var k = 0; k < repeat; k++)
                {
                    row.Add((type, lineNo, c + 1));
                }

                count = 0;
            }

            if (count > 0)
            {
                throw new LevelFormatException("A run length is not followed by a character.", lineNo, countColumn);
            }

            width = Math.Max(width, row.Count);
            rows.Add(row);
            // Catches what the test per cell does not see: empty rows, as in "##||||", enlarge the
            // board without adding a cell.
            if ((long)width * rows.Count > LevelRules.MaxCells)
            {
                throw new LevelFormatException($"The level is larger than {LevelRules.MaxCells} cells.", lineNo, 1);
            }
        }

        var height = rows.Count;
        if (width == 0)
        {
            throw new LevelFormatException("The level is empty.", firstLine, 1);
        }

        if (figure is null)
        {
            throw new LevelFormatException("The level has no figure ('@' or '+').", firstLine, 1);
        }

        // Spare goals are allowed; only too few are refused.
        if (boxes > goals)
        {
            throw new LevelFormatException($"The level has {boxes} boxes but only {goals} goals.", firstLine, 1);
        }

        if (boxes == 0)
        {
            throw new LevelFormatException("The level has no box.", firstLine, 1);
        }

        var grid = new CellType[width, height];
        var where = new (int Line, int Column)[width, height];
        for (var r = 0; r < height; r++)
        {
            // Rows were read from the top but y grows upwards: of three rows, the first gets y = 2
            // and the last y = 0.
            var y = height - 1 - r;
            var lastLine = rows[r].Count > 0 ? rows[r][^1].Line : firstLine + r;
            for (var x = 0; x < width; x++)
            {
                if (x < rows[r].Count)
                {
                    var (type, line, column) = rows[r][x];
                    grid[x, y] = type;
                    where[x, y] = (line, column);
                }
                else
                {
                    grid[x, y] = CellType.Null;
                    where[x, y] = (lastLine, x + 1);
                }
            }
        }

        var board = Board.FromGrid(grid);
        // Must come before Reachable, whose flood has no bounds test and relies on the floor being
        // closed in.
        if (board.FindOpening() is { } open)
        {
            throw new LevelFormatException(
                "The floor is not closed in by walls here (a ragged row or a gap in the wall).",
                where[open.X, open.Y].Line,
                where[open.X, open.Y].Column);
        }

        var tidy = board.Tidy();
        // A count that differs from the text means tidying dropped a box or goal. The search for
        // it uses board and grid, not tidy, because the positions in where are indexed by grid
        // coordinates.
        if (tidy.BoxCount != boxes || tidy.GoalCount != goals)
        {
            var reachable = Reachable(board);
            // Goes column by column from the left and upwards within each, so of several strays
            // the leftmost, then lowest, is reported.
            for (var x = 0; x < width; x++)
            {
                for (var y = 0; y < height; y++)
                {
                    if ((grid[x, y].HasBox() || grid[x, y].IsGoal()) && !reachable[x, y])
                    {
                        throw new LevelFormatException("A box or goal lies outside the figure's walls.", where[x, y].Line, where[x, y].Column);
                    }
                }
            }
        }

        return tidy;
    }

    /// <summary>The floor cells the figure can walk to, boxes ignored: one flood for the whole board.</summary>
    private static bool[,] Reachable(Board board)
    {
        var seen = new bool[board.Width, board.Height];
        var stack = new Stack<(int, int)>();
        stack.Push((board.PlayerX, board.PlayerY));
        seen[board.PlayerX, board.PlayerY] = true;
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            foreach (var (dx, dy) in Directions.Steps)
            {
                if (board[x + dx, y + dy].IsFloor() && !seen[x + dx, y + dy])
                {
                    // Marked when pushed, not when popped, so a cell with several visited
                    // neighbours enters the stack once.
                    seen[x + dx, y + dy] = true;
                    stack.Push((x + dx, y + dy));
                }
            }
        }

        return seen;
    }
}
