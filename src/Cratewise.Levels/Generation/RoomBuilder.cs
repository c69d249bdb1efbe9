/*
 * Builds a random room as a floor map for a level target, drawing every choice from the given
 * LevelRandom. Build picks a size, cuts corners, then drops wall pieces while a running count of
 * floor cells is above the target. Fill reports how many cells it changed, which keeps that count
 * going, and Connected compares the count with a flood fill. A room that misses the limits comes
 * back as null, so callers must be ready to try again.
 */
using Cratewise.Levels.Model;
namespace Cratewise.Levels.Generation;

/// <summary>
/// Carves a room: a rectangle of floor with some corners cut away, then small wall pieces dropped inside it
/// wherever they keep the floor in one piece, until the floor has the wanted size.
/// </summary>
internal static class RoomBuilder
{
    /// <summary>
    /// Repeats act as weights: a single cell is drawn 3 times in 8, each two-cell piece 2 in 8, the
    /// 2x2 block 1 in 8.
    /// </summary>
    private static readonly (int W, int H)[] Pieces = [(1, 1), (1, 1), (1, 1), (1, 2), (2, 1), (1, 2), (2, 1), (2, 2)];

    /// <summary>A floor map inside a wall frame, or null when this seed gave no usable room.</summary>
    public static bool[,]? Build(LevelRandom rng, LevelTarget wanted)
    {
        // The order of draws is part of the result: adding, removing or moving one changes the
        // rooms that existing seeds give.
        var target = rng.Next(wanted.MinFloor, wanted.MaxFloor);
        // Starts 25 to 54 percent larger than the target to leave room for walls. For target 20
        // and a draw of 10 the area is 27; with a width of 5 the height rounds to 5, giving 25
        // cells to carve.
        var area = (int)Math.Round(target * (1.25 + (rng.Next(30) / 100.0)));
        var iw = rng.Next(3, LevelTarget.MaxWidth - 2);
        var ih = Math.Clamp((int)Math.Round(area / (double)iw), 3, LevelTarget.MaxHeight - 2);
        // Clamping the height can leave too little floor: a width of 3 allows at most 30 cells,
        // too few for a target of 38.
        if (iw * ih < target)
        {
            return null;
        }

        var floor = new bool[iw + 2, ih + 2];
        for (var x = 1; x <= iw; x++)
        {
            for (var y = 1; y <= ih; y++)
            {
                floor[x, y] = true;
            }
        }

        var count = iw * ih;
        foreach (var (cx, cy) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
        {
            if (!rng.Chance(45))
            {
                continue;
            }

            // A cut takes at most half of each side, so cuts at different corners cannot overlap.
            // They are not tested for splitting the floor here; the check after the loop does
            // that.
            var cw = rng.Next(1, Math.Max(1, iw / 2));
            var ch = rng.Next(1, Math.Max(1, ih / 2));
            var x0 = cx == 0 ? 1 : iw - cw + 1;
            var y0 = cy == 0 ? 1 : ih - ch + 1;
            count -= Fill(floor, x0, y0, cw, ch, false);
        }

        // The count may drop below the target, since one piece can remove up to 4 cells: from 21
        // with target 20 it can reach 17. The tries are capped because some layouts accept no
        // further piece.
        for (var tries = 0; tries < 400 && count > target; tries++)
        {
            var (pw, ph) = Pieces[rng.Next(Pieces.Length)];
            var x0 = 1 + rng.Next(Math.Max(1, iw - pw + 1));
            var y0 = 1 + rng.Next(Math.Max(1, ih - ph + 1));
            var removed = Fill(floor, x0, y0, pw, ph, false);
            // The piece fell wholly on existing wall, so nothing changed.
            if (removed == 0)
            {
                continue;
            }

            if (Connected(floor, count - removed))
            {
                count -= removed;
            }
            else
            {
                Fill(floor, x0, y0, pw, ph, true);
            }
        }

        // 57 is the most floor cells ReverseSearch can pack into a state.
        if (count < wanted.MinFloor || count > wanted.MaxFloor || count > 57 || !Connected(floor, count))
        {
            return null;
        }

        // Wide open floor makes bland levels and huge searches; a few 2x2 patches are fine.
        var open = 0;
        for (var x = 1; x < iw; x++)
        {
            for (var y = 1; y < ih; y++)
            {
                // Patches overlap, so a 3x3 open area counts as 4. A room of 24 cells may have up
                // to 7.
                if (floor[x, y] && floor[x + 1, y] && floor[x, y + 1] && floor[x + 1, y + 1])
                {
                    open++;
                }
            }
        }

        return open > (count / 4) + 1 ? null : floor;
    }

    /// <summary>Sets the cells of a rectangle inside the frame; returns how many changed.</summary>
    private static int Fill(bool[,] floor, int x0, int y0, int w, int h, bool value)
    {
        var changed = 0;
        // The upper bounds stop short of the last column and row, and callers start at 1 or more,
        // so the wall frame stays intact.
        for (var x = x0; x < x0 + w && x < floor.GetLength(0) - 1; x++)
        {
            for (var y = y0; y < y0 + h && y < floor.GetLength(1) - 1; y++)
            {
                if (floor[x, y] != value)
                {
                    floor[x, y] = value;
                    changed++;
                }
            }
        }

        return changed;
    }

    /// <summary>
    /// Floods from the first floor cell found and demands that exactly count cells are reached, so
    /// it fails on a split floor, on a count that does not match, and on an empty map.
    /// </summary>
    private static bool Connected(bool[,] floor, int count)
    {
        int w = floor.GetLength(0), h = floor.GetLength(1);
        var seen = new bool[w, h];
        var stack = new Stack<(int X, int Y)>();
        for (var x = 0; x < w && stack.Count == 0; x++)
        {
            for (var y = 0; y < h; y++)
            {
                if (floor[x, y])
                {
                    stack.Push((x, y));
                    seen[x, y] = true;
                    break;
                }
            }
        }

        var reached = stack.Count;
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            foreach (var (dx, dy) in Directions.Steps)
            {
                int nx = x + dx, ny = y + dy;
                // No bounds check is needed: floor never lies on the frame, so a neighbour is at
                // worst a frame cell.
                if (floor[nx, ny] && !seen[nx, ny])
                {
                    seen[nx, ny] = true;
                    reached++;
                    stack.Push((nx, ny));
                }
            }
        }

        return reached == count && count > 0;
    }
}
