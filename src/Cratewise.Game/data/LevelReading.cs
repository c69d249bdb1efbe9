using System.Diagnostics.CodeAnalysis;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;

/// <summary>
/// The one way a level file becomes something to play: its text is read once by the level format's reader,
/// checked once by the level rules, and turned into the file's record (<see cref="Level"/>) and the start
/// board. The preview, the play panel, the editor and the tools all read levels through it.
/// </summary>
public static class LevelReading
{
    /// <summary>Reads level file text; false with the first rule it breaks when no board can be built from it.</summary>
    public static bool TryRead(string text, [NotNullWhen(true)] out Level? level, [NotNullWhen(true)] out Board? board, out string problem)
    {
        if (!LevelRules.TryRead(text, out var file, out board, out problem))
        {
            level = null;
            return false;
        }

        level = ToLevel(file);
        return true;
    }

    /// <summary>The file's record, field for field, lists in the file's order.</summary>
    public static Level ToLevel(LevelFile file)
    {
        var level = new Level
        {
            levelIndex = file.LevelIndex,
            bestCount = file.BestCount,
            AI = file.AI,
            xAxis = file.XAxis,
            yAxis = file.YAxis,
            playerPoint = file.PlayerPoint is { } p ? ToPoint(p) : new Point(),
        };
        level.boxGroup.Capacity = file.BoxGroup.Count;
        foreach (var box in file.BoxGroup)
        {
            level.boxGroup.Add(ToPoint(box));
        }

        level.points.Capacity = file.Points.Count;
        foreach (var point in file.Points)
        {
            level.points.Add(ToPoint(point));
        }

        return level;
    }

    /// <summary>The level format's record of <paramref name="level"/>, field for field.</summary>
    public static LevelFile ToLevelFile(Level level) => new()
    {
        LevelIndex = level.levelIndex,
        BestCount = level.bestCount,
        AI = level.AI,
        XAxis = level.xAxis,
        YAxis = level.yAxis,
        PlayerPoint = level.playerPoint is { } p ? ToLevelPoint(p) : null,
        BoxGroup = [.. level.boxGroup.Select(ToLevelPoint)],
        Points = [.. level.points.Select(ToLevelPoint)],
    };

    public static GridType ToGridType(CellType type) => (GridType)(int)type;

    public static CellType ToCellType(GridType type) => (CellType)(int)type;

    private static Point ToPoint(LevelPoint p) => new(p.X, p.Y, ToGridType(p.Type));

    private static LevelPoint ToLevelPoint(Point p) => new(p.x, p.y, ToCellType(p.type));
}
