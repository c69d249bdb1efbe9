namespace Cratewise.Levels.Generation;

/// <summary>A room made by <see cref="HallBuilder"/>: its floor map inside a wall frame and its goal cells.</summary>
internal sealed record HallRoom(bool[,] Floor, IReadOnlyList<(int X, int Y)> Goals);
