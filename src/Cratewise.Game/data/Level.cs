/// <summary>
/// One level file. Keys are written in field order; <see cref="points"/> holds every cell of the
/// <see cref="xAxis"/> × <see cref="yAxis"/> board, and when two entries name one cell the later one counts.
/// </summary>
public class Level
{
    public int levelIndex;

    /// <summary>The computer's best number of moves, shown as the number to beat.</summary>
    public int bestCount;

    /// <summary>Written by the level editor; the game never reads it.</summary>
    public int AI;

    /// <summary>Number of columns.</summary>
    public int xAxis;

    /// <summary>Number of rows.</summary>
    public int yAxis;

    /// <summary>
    /// The player's start cell; readers use its coordinates only. A level without a player keeps the
    /// default (0, 0, NULL), so the file always holds an object here.
    /// </summary>
    public Point playerPoint = new();

    /// <summary>Every start cell holding a box, in the order of <see cref="points"/>; never read by the game.</summary>
    public List<Point> boxGroup = [];

    public List<Point> points = [];
}
