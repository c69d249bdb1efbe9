namespace Cratewise.Levels.Measures;

/// <summary>
/// The share of the positions a player can push into that can still be won. <see cref="Exhaustive"/>: every
/// position reachable from the start by legal pushes (none beyond a won position, the start and the won ones
/// included) was counted and <see cref="Positions"/> is their number. Otherwise <see cref="Positions"/> random walks
/// from the start were taken (seeded by <see cref="MeasureOptions.Seed"/>), each of a length drawn evenly from 1
/// to twice the line's pushes and each step an evenly drawn legal push, stopping early where none is legal or the
/// level is won; the position each walk ends on is judged, <see cref="Undecided"/> of them not within budget.
/// </summary>
public sealed record FreedomMeasures(int Positions, int Winnable, int Undecided, bool Exhaustive)
{
    /// <summary>Winnable positions among those decided; 0 when none was.</summary>
    public double Share => Positions - Undecided <= 0 ? 0 : (double)Winnable / (Positions - Undecided);
}
