using Cratewise.Levels.Model;

namespace Cratewise.Levels.Generation;

/// <summary>
/// Builds a room of parts that each have a purpose, never scattered wall pieces: a hall with a central obstacle
/// to push crates round, a goal room reached only through a door corridor one cell wide, and now and then a
/// parking bay or a spur of wall from the hall's side. The goals fill the goal room.
/// </summary>
internal static class HallBuilder
{
    /// <summary>A floor map inside a wall frame with its goals, or null when this seed gave no usable room.</summary>
    public static HallRoom? Build(LevelRandom rng, int crates, int maxWidth, int maxHeight)
    {
        // Goal room first: its side decides where the hall sits on the board. The room is at least three cells
        // across the door's direction, the door off its edge columns, or its side columns could never be filled.
        var side = rng.Next(4);
        var corridor = rng.Next(1, 3);
        var across = side < 2;
        var goalCells = crates + rng.Next(3, 6);
        var wide = rng.Next(4, 6);
        var deep = Math.Min(6, ((5 * goalCells / 2) + wide - 1) / wide);
        goalCells = Math.Min(goalCells, (wide * deep) - 2);
        var (gw, gh) = across ? (wide, deep) : (deep, wide);

        // Inner size available to the hall once the goal room and its corridor take their part of the board.
        var roomDepth = across ? gh : gw;
        var hallMaxW = maxWidth - 2 - (across ? 0 : roomDepth + corridor);
        var hallMaxH = maxHeight - 2 - (across ? roomDepth + corridor : 0);
        if (hallMaxW < 8 || hallMaxH < 6)
        {
            return null;
        }

        var hw = rng.Next(8, Math.Min(13, hallMaxW));
        var hh = rng.Next(6, Math.Min(10, hallMaxH));
        var w = 2 + hw + (across ? 0 : roomDepth + corridor);
        var h = 2 + hh + (across ? roomDepth + corridor : 0);
        var floor = new bool[w, h];

        // Hall placement: away from the goal room's side.
        var hx = side == 2 ? w - 1 - hw : 1;
        var hy = side == 1 ? h - 1 - hh : 1;
        Fill(floor, hx, hy, hw, hh, true);

        // Central obstacle: either a block or an L of wall in the hall's middle, the hall open all round it, or a
        // large block that turns the hall into a ring of lanes one to three cells wide, where crates queue and one
        // must give way to another.
        int ow, oh, ox, oy;
        if (rng.Chance(60))
        {
            int left = rng.Next(1, 3), right = rng.Next(1, 3), bottom = rng.Next(1, 3), top = rng.Next(1, 3);
            (ow, oh, ox, oy) = (hw - left - right, hh - bottom - top, hx + left, hy + bottom);
            if (ow < 2 || oh < 1)
            {
                return null;
            }
        }
        else
        {
            ow = rng.Next(2, Math.Max(2, (hw / 2) - 1));
            oh = rng.Next(1, Math.Max(1, (hh / 2) - 1));
            ox = hx + ((hw - ow) / 2) + rng.Next(-1, 1);
            oy = hy + ((hh - oh) / 2) + rng.Next(-1, 1);
        }

        Fill(floor, ox, oy, ow, oh, false);
        if (rng.Chance(40))
        {
            // An arm on one end turns the block into an L.
            var armUp = rng.Chance(50);
            var armX = rng.Chance(50) ? ox : ox + ow - 1;
            Fill(floor, armX, armUp ? oy + oh : oy - 1, 1, 1, false);
        }

        // Goal room and its door corridor.
        int rx, ry, dx0, dy0, dw, dh;
        if (across)
        {
            var doorX = hx + 1 + rng.Next(hw - 2);
            rx = Math.Clamp(doorX - 1 - rng.Next(gw - 2), hx, hx + hw - gw);
            ry = side == 0 ? hy + hh + corridor : hy - corridor - gh;
            if (doorX <= rx || doorX >= rx + gw - 1)
            {
                doorX = rx + 1 + rng.Next(gw - 2);
            }

            (dx0, dy0, dw, dh) = (doorX, side == 0 ? hy + hh : hy - corridor, 1, corridor);

            Fill(floor, rx, ry, gw, gh, true);
        }
        else
        {
            var doorY = hy + 1 + rng.Next(hh - 2);
            ry = Math.Clamp(doorY - 1 - rng.Next(gh - 2), hy, hy + hh - gh);
            rx = side == 3 ? hx + hw + corridor : hx - corridor - gw;
            if (doorY <= ry || doorY >= ry + gh - 1)
            {
                doorY = ry + 1 + rng.Next(gh - 2);
            }

            (dx0, dy0, dw, dh) = (side == 3 ? hx + hw : hx - corridor, doorY, corridor, 1);

            Fill(floor, rx, ry, gw, gh, true);
        }

        Fill(floor, dx0, dy0, dw, dh, true);
        var goals = new List<(int X, int Y)>();
        var roomCells = new List<(int X, int Y)>();
        for (var y = ry; y < ry + gh; y++)
        {
            for (var x = rx; x < rx + gw; x++)
            {
                roomCells.Add((x, y));
            }
        }

        // About half the goal room is goals, the rest lanes to push along. Goals the backward walk cannot empty
        // become wall later (PullScramble), so the room offers more goals than there will be crates.
        var (doorCellX, doorCellY) = side switch
        {
            0 => (dx0, ry),
            1 => (dx0, ry + gh - 1),
            2 => (rx + gw - 1, dy0),
            _ => (rx, dy0),
        };
        roomCells.Sort((a, b) =>
        {
            var da = Math.Abs(a.X - doorCellX) + Math.Abs(a.Y - doorCellY);
            var db = Math.Abs(b.X - doorCellX) + Math.Abs(b.Y - doorCellY);
            return da != db ? db.CompareTo(da) : a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);
        });
        roomCells.RemoveAt(roomCells.Count - 1);
        while (goals.Count < goalCells)
        {
            var i = rng.Next(roomCells.Count);
            goals.Add(roomCells[i]);
            roomCells.RemoveAt(i);
        }

        // The deepest goal first: the backward walk pulls crates away from it.
        goals.Sort((a, b) =>
        {
            var da = Math.Abs(a.X - doorCellX) + Math.Abs(a.Y - doorCellY);
            var db = Math.Abs(b.X - doorCellX) + Math.Abs(b.Y - doorCellY);
            return da != db ? db.CompareTo(da) : a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);
        });

        // A parking bay on one of the hall's other sides, opening by one or two cells.
        if (rng.Chance(55))
        {
            Bay(rng, floor, side, hx, hy, hw, hh);
        }

        // A spur of wall from the hall's side: a pocket to park in and a corner to avoid.
        if (rng.Chance(50))
        {
            Spur(rng, floor, side, hx, hy, hw, hh);
        }

        // The frame stays wall whatever the parts did near it.
        for (var x = 0; x < w; x++)
        {
            floor[x, 0] = floor[x, h - 1] = false;
        }

        for (var y = 0; y < h; y++)
        {
            floor[0, y] = floor[w - 1, y] = false;
        }

        if (goals.Any(g => !floor[g.X, g.Y]) || !Connected(floor))
        {
            return null;
        }

        return new HallRoom(floor, goals);
    }

    /// <summary>Carves a bay of 2 to 4 cells inside the hall's wall on a side the goal room does not use.</summary>
    private static void Bay(LevelRandom rng, bool[,] floor, int goalSide, int hx, int hy, int hw, int hh)
    {
        // Bays sit inside the hall's rectangle, cut out by a wall line, so the board keeps its size.
        var sides = Enumerable.Range(0, 4).Where(s => s != goalSide).ToArray();
        var side = sides[rng.Next(sides.Length)];
        var length = rng.Next(2, 3);
        var along = side < 2 ? hw : hh;
        var start = 1 + rng.Next(Math.Max(1, along - length - 2));
        var opening = rng.Next(1, 2);
        for (var i = 0; i < length + 2; i++)
        {
            // The wall line one cell in from the side, with the opening in its middle.
            var inOpening = i >= 1 + ((length - opening) / 2) && i < 1 + ((length - opening) / 2) + opening;
            var (x, y) = side switch
            {
                0 => (hx + start - 1 + i, hy + hh - 2),
                1 => (hx + start - 1 + i, hy + 1),
                2 => (hx + 1, hy + start - 1 + i),
                _ => (hx + hw - 2, hy + start - 1 + i),
            };
            if (!inOpening)
            {
                floor[x, y] = false;
            }
        }

        // The bay's ends are closed off, so it is a pocket, not a second lane along the wall.
        var (ax, ay, bx, by) = side switch
        {
            0 => (hx + start - 1, hy + hh - 1, hx + start + length, hy + hh - 1),
            1 => (hx + start - 1, hy, hx + start + length, hy),
            2 => (hx, hy + start - 1, hx, hy + start + length),
            _ => (hx + hw - 1, hy + start - 1, hx + hw - 1, hy + start + length),
        };
        floor[ax, ay] = false;
        floor[bx, by] = false;
    }

    private static void Spur(LevelRandom rng, bool[,] floor, int goalSide, int hx, int hy, int hw, int hh)
    {
        var sides = Enumerable.Range(0, 4).Where(s => s != goalSide).ToArray();
        var side = sides[rng.Next(sides.Length)];
        var along = side < 2 ? hw : hh;
        var depth = side < 2 ? hh : hw;
        var at = 2 + rng.Next(Math.Max(1, along - 4));
        var length = Math.Min(rng.Next(2, 3), (depth / 2) - 2);
        for (var i = 0; i < length; i++)
        {
            var (x, y) = side switch
            {
                0 => (hx + at, hy + hh - 1 - i),
                1 => (hx + at, hy + i),
                2 => (hx + i, hy + at),
                _ => (hx + hw - 1 - i, hy + at),
            };
            floor[x, y] = false;
        }
    }

    private static void Fill(bool[,] floor, int x0, int y0, int w, int h, bool value)
    {
        for (var x = Math.Max(1, x0); x < x0 + w && x < floor.GetLength(0) - 1; x++)
        {
            for (var y = Math.Max(1, y0); y < y0 + h && y < floor.GetLength(1) - 1; y++)
            {
                floor[x, y] = value;
            }
        }
    }

    private static bool Connected(bool[,] floor)
    {
        int w = floor.GetLength(0), h = floor.GetLength(1);
        var total = 0;
        (int X, int Y) first = (-1, -1);
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                if (floor[x, y])
                {
                    total++;
                    if (first.X < 0)
                    {
                        first = (x, y);
                    }
                }
            }
        }

        if (total == 0)
        {
            return false;
        }

        var seen = new bool[w, h];
        var stack = new Stack<(int X, int Y)>();
        stack.Push(first);
        seen[first.X, first.Y] = true;
        var reached = 1;
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            foreach (var (dx, dy) in Directions.Steps)
            {
                int nx = x + dx, ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < w && ny < h && floor[nx, ny] && !seen[nx, ny])
                {
                    seen[nx, ny] = true;
                    reached++;
                    stack.Push((nx, ny));
                }
            }
        }

        return reached == total;
    }
}
