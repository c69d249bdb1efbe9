using System.Text;
using Cratewise.Levels.Model;

namespace Cratewise.Levels.Generation;

/// <summary>Compares layouts up to the 8 rotations and reflections of the board.</summary>
public static class BoardSymmetry
{
    /// <summary>
    /// A key equal for two boards exactly when one is a rotation or reflection of the other, looking at walls,
    /// boxes and goals (the figure's start cell is left out, so two levels that differ only in it count as alike).
    /// </summary>
    public static string CanonicalKey(Board board)
    {
        string? best = null;
        for (var t = 0; t < 8; t++)
        {
            var key = Render(board, t);
            if (best is null || string.CompareOrdinal(key, best) < 0)
            {
                best = key;
            }
        }

        return best!;
    }

    private static string Render(Board board, int transform)
    {
        int w = board.Width, h = board.Height;
        var swap = transform >= 4;
        int outW = swap ? h : w, outH = swap ? w : h;
        var sb = new StringBuilder((outW + 1) * outH);
        sb.Append(outW).Append('x').Append(outH).Append(':');
        for (var j = 0; j < outH; j++)
        {
            for (var i = 0; i < outW; i++)
            {
                int a = swap ? j : i, b = swap ? i : j;
                var x = (transform & 1) != 0 ? w - 1 - a : a;
                var y = (transform & 2) != 0 ? h - 1 - b : b;
                var c = board[x, y] switch
                {
                    CellType.Player => CellType.Road,
                    CellType.PlayerAndEnd => CellType.End,
                    CellType.Null => CellType.Wall,
                    var other => other,
                };
                sb.Append((char)('0' + (int)c));
            }
        }

        return sb.ToString();
    }
}
