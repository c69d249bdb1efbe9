namespace Cratewise.Levels.Generation;

/// <summary>
/// The difficulty curve of a level set: four rank bands of equal length (A, S, SS, SSS), the move target climbing
/// inside each band in a sawtooth (two steps up, one back), boxes growing from 1 to 6.
/// </summary>
public static class LevelPlan
{
    // Sixty slots; other set sizes sample the same curve.
    private static readonly int[] Moves =
    [
        7, 10, 13, 12, 15, 18, 16, 20, 22, 19, 24, 27, 25, 28, 30,
        33, 36, 34, 38, 41, 37, 42, 45, 40, 46, 48, 44, 49, 47, 50,
        53, 56, 54, 58, 61, 57, 62, 65, 60, 66, 68, 64, 69, 67, 70,
        74, 78, 75, 82, 86, 80, 90, 94, 85, 97, 101, 92, 104, 99, 108,
    ];

    private static readonly int[] Boxes =
    [
        1, 1, 1, 2, 1, 2, 2, 2, 2, 2, 3, 2, 3, 2, 3,
        2, 3, 3, 2, 3, 3, 4, 3, 3, 4, 3, 4, 3, 4, 4,
        3, 4, 4, 3, 4, 4, 5, 4, 4, 5, 4, 5, 4, 5, 5,
        4, 5, 5, 4, 5, 5, 6, 5, 5, 6, 5, 6, 5, 6, 6,
    ];

    public static LevelTarget For(int index, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(index, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, count);
        var slot = count == 1 ? 0 : (int)Math.Round((index - 1) * (Moves.Length - 1) / (double)(count - 1));
        var target = Moves[slot];
        var boxes = Boxes[slot];
        var (bandLo, bandHi) = (slot / 15) switch
        {
            0 => (slot < 3 ? 4 : 10, 30),
            1 => (31, 50),
            2 => (51, 70),
            _ => (71, 160),
        };
        var lo = Math.Max(bandLo, target - 2);
        var hi = Math.Min(bandHi, target + 2);
        var (minFloor, maxFloor) = boxes switch
        {
            1 => (8, 18),
            2 => (12, 24),
            3 => (15, 28),
            4 => (18, 32),
            5 => (20, 36),
            _ => (22, 38),
        };
        var minPushes = slot < 3 ? 2 : Math.Min(4 + (slot / 4), 18);
        var minTraps = slot < 3 ? 0 : 1;
        return new LevelTarget(boxes, lo, hi, target, minFloor, maxFloor, minPushes, minTraps);
    }
}
