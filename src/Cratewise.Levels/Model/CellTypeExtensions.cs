namespace Cratewise.Levels.Model;

public static class CellTypeExtensions
{
    /// <summary>True for every cell a figure or a box can stand on.</summary>
    public static bool IsFloor(this CellType type) => type is CellType.Road or CellType.End or CellType.Box
        or CellType.BoxAndEnd or CellType.Player or CellType.PlayerAndEnd;

    public static bool IsGoal(this CellType type) => type is CellType.End or CellType.BoxAndEnd or CellType.PlayerAndEnd;

    public static bool HasBox(this CellType type) => type is CellType.Box or CellType.BoxAndEnd;

    public static bool HasPlayer(this CellType type) => type is CellType.Player or CellType.PlayerAndEnd;

    /// <summary>The cell's content built from its parts; <paramref name="box"/> and <paramref name="player"/> exclude each other.</summary>
    public static CellType Compose(bool goal, bool box, bool player) => (goal, box, player) switch
    {
        (false, false, false) => CellType.Road,
        (true, false, false) => CellType.End,
        (false, true, false) => CellType.Box,
        (true, true, false) => CellType.BoxAndEnd,
        (false, false, true) => CellType.Player,
        (true, false, true) => CellType.PlayerAndEnd,
        _ => throw new ArgumentException("A cell cannot hold a box and the figure at once."),
    };
}
