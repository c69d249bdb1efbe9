namespace Cratewise.Levels.Measures;

/// <summary>
/// How forgiving a level is: of the positions a player can push into before the level is lost, the share that can
/// still be won. Those positions are every winnable position reachable from the start by legal pushes (the start
/// and the won positions included), and every lost position one push from one of them.
/// <see cref="Exhaustive"/>: all of them were counted, <see cref="Positions"/> is their number. Otherwise
/// <see cref="Positions"/> random walks were taken from the start (seeded by <see cref="MeasureOptions.Seed"/>),
/// each of a length drawn evenly from 1 to twice the line's pushes, each step an evenly drawn legal push, ending
/// early on a won or lost position or where no push is legal; the position a walk ends on is counted, and
/// <see cref="Undecided"/> walks met a position that could not be judged within the budget.
/// </summary>
public sealed record FreedomMeasures(int Positions, int Winnable, int Undecided, bool Exhaustive)
{
    /// <summary>Winnable positions among those judged; 0 when none was.</summary>
    public double Share => Positions - Undecided <= 0 ? 0 : (double)Winnable / (Positions - Undecided);
}
