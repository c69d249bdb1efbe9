namespace Cratewise.Levels.Generation;

/// <summary>
/// What one generated level should be: its box count, the move range its optimum must fall in and the move count
/// it aims at, the floor size of its room, and the least pushes and dead-end first pushes it must offer.
/// </summary>
public sealed record LevelTarget(
    int Boxes,
    int MinMoves,
    int MaxMoves,
    int TargetMoves,
    int MinFloor,
    int MaxFloor,
    int MinPushes,
    int MinTraps)
{
    /// <summary>Largest board, walls included: the game's screen fits 10 columns and 12 rows.</summary>
    public const int MaxWidth = 10;

    public const int MaxHeight = 12;
}
