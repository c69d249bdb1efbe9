namespace Cratewise.Fuzz.Tests;

/// <summary>
/// What the game needs of a level it has read, checked on the game's own records and apart from the shared rule
/// check: a board of 1 to a million cells, every cell with an entry, known contents, one figure, and the start
/// point on it.
/// </summary>
internal static class GameLevelCheck
{
    public static string? Problem(Level? level)
    {
        if (level is null || level.points is null || level.playerPoint is null)
        {
            return "no level, points or playerPoint";
        }

        if (level.xAxis <= 0 || level.yAxis <= 0 || (long)level.xAxis * level.yAxis > 1_000_000)
        {
            return $"board size {level.xAxis}x{level.yAxis}";
        }

        var cells = new Dictionary<(int, int), GridType>();
        foreach (var p in level.points)
        {
            if (p is null)
            {
                return "a null entry";
            }

            if (!Enum.IsDefined(p.type))
            {
                return $"type {(int)p.type}";
            }

            if (p.x >= 0 && p.y >= 0 && p.x < level.xAxis && p.y < level.yAxis)
            {
                cells[(p.x, p.y)] = p.type;
            }
        }

        if (cells.Count != level.xAxis * level.yAxis)
        {
            return $"{level.xAxis * level.yAxis - cells.Count} cells without an entry";
        }

        var figures = cells.Where(c => c.Value is GridType.PLAYER or GridType.PlayerAndEnd).Select(c => c.Key).ToList();
        if (figures.Count != 1)
        {
            return $"{figures.Count} figures";
        }

        return figures[0] == (level.playerPoint.x, level.playerPoint.y) ? null : "playerPoint is not on the figure";
    }
}
