using Cratewise.Levels.Model;

namespace Cratewise.Levels.Generation;

/// <summary>
/// Finds narrow shafts strung on corridors: a corridor one cell wide whose two ends both open into a chamber at
/// most three cells across. Boards built of such stacks play as one forced line; the deeper generator's rooms
/// never have one.
/// </summary>
public static class ShaftPattern
{
    private const int NarrowChamber = 3;

    public static bool Has(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var floor = new bool[board.Width, board.Height];
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                floor[x, y] = board[x, y].IsFloor();
            }
        }

        return Has(floor);
    }

    internal static bool Has(bool[,] floor)
    {
        int w = floor.GetLength(0), h = floor.GetLength(1);
        bool At(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && floor[x, y];
        for (var vertical = 0; vertical < 2; vertical++)
        {
            // Along the corridor (ax, ay), across it (cx, cy).
            var (ax, ay, cx, cy) = vertical == 1 ? (0, 1, 1, 0) : (1, 0, 0, 1);
            bool IsCorridor(int x, int y) => At(x, y) && !At(x + cx, y + cy) && !At(x - cx, y - cy);
            for (var x = 0; x < w; x++)
            {
                for (var y = 0; y < h; y++)
                {
                    // Start only at a corridor's first cell, so each corridor is looked at once.
                    if (!IsCorridor(x, y) || IsCorridor(x - ax, y - ay))
                    {
                        continue;
                    }

                    var (ex, ey) = (x, y);
                    while (IsCorridor(ex + ax, ey + ay))
                    {
                        (ex, ey) = (ex + ax, ey + ay);
                    }

                    var before = Across(At, x - ax, y - ay, cx, cy);
                    var after = Across(At, ex + ax, ey + ay, cx, cy);
                    if (before is >= 2 and <= NarrowChamber && after is >= 2 and <= NarrowChamber)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>How many floor cells run across the corridor's direction through (x, y); 0 where it is no floor.</summary>
    private static int Across(Func<int, int, bool> at, int x, int y, int cx, int cy)
    {
        if (!at(x, y))
        {
            return 0;
        }

        var n = 1;
        for (var k = 1; at(x + (k * cx), y + (k * cy)); k++)
        {
            n++;
        }

        for (var k = 1; at(x - (k * cx), y - (k * cy)); k++)
        {
            n++;
        }

        return n;
    }
}
