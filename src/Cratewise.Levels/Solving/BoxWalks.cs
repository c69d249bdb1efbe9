namespace Cratewise.Levels.Solving;

/// <summary>
/// The walks a push search makes over a <see cref="PushMap"/> with its boxes loaded as <c>boxAt</c> (the box's
/// number on its cell, -1 elsewhere): the figure's reachable area and the freeze test. The searches keep their own
/// scratch arrays and pass them in, so nothing is allocated per call.
/// </summary>
internal static class BoxWalks
{
    /// <summary>
    /// The least cell the figure reaches from <paramref name="start"/> around the boxes: the name of its area. The
    /// cells reached are marked with <paramref name="mark"/> in <paramref name="reached"/>.
    /// </summary>
    public static int Area(PushMap map, int start, int[] boxAt, int[] reached, int mark, int[] queue)
    {
        reached[start] = mark;
        var least = start;
        int head = 0, tail = 0;
        queue[tail++] = start;
        while (head < tail)
        {
            var c = queue[head++];
            for (var d = 0; d < 4; d++)
            {
                var next = map.Step(c, d);
                if (next >= 0 && reached[next] != mark && boxAt[next] < 0)
                {
                    reached[next] = mark;
                    least = Math.Min(least, next);
                    queue[tail++] = next;
                }
            }
        }

        return least;
    }

    /// <summary>
    /// True when the box on <paramref name="cell"/> can move along neither axis; <paramref name="offGoal"/> tells
    /// whether a box of the frozen group stands off a goal. The boxes on the path (<paramref name="onPath"/>) are
    /// those whose freedom is being decided further up: they count as walls, so boxes that hold one another are
    /// frozen together. The same rule as the game's dead-crate marks.
    /// </summary>
    public static bool Frozen(PushMap map, int cell, int[] boxAt, bool[] onPath, out bool offGoal)
    {
        offGoal = false;
        onPath[cell] = true;
        var offV = false;
        var frozen = AxisBlocked(map, cell, 2, boxAt, onPath, out var offH) && AxisBlocked(map, cell, 0, boxAt, onPath, out offV);
        if (frozen)
        {
            offGoal = offH || offV || !map.IsGoal[cell];
        }

        onPath[cell] = false;
        return frozen;
    }

    private static bool AxisBlocked(PushMap map, int cell, int first, int[] boxAt, bool[] onPath, out bool offGoal)
    {
        offGoal = false;
        var a = map.Step(cell, first);
        var b = map.Step(cell, first + 1);
        if (a < 0 || b < 0 || onPath[a] || onPath[b] || (map.IsDead[a] && map.IsDead[b]))
        {
            return true;
        }

        return (boxAt[a] >= 0 && Frozen(map, a, boxAt, onPath, out offGoal)) || (boxAt[b] >= 0 && Frozen(map, b, boxAt, onPath, out offGoal));
    }
}
