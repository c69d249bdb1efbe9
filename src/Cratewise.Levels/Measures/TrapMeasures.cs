namespace Cratewise.Levels.Measures;

/// <summary>
/// The pushes open along one line of fewest pushes. At each of the line's <see cref="Positions"/> positions before
/// the last, every legal push is tried (<see cref="LegalPushes"/> in all, the line's own included); a push is
/// losing when the position after it can no longer be won, and a hidden trap when it is losing and the game's
/// dead-crate marks show on no box after it. <see cref="Undecided"/> pushes could not be decided within the
/// budget and count as neither. <see cref="OnProvenLine"/> is false when the line is the best one known, not a
/// proven fewest-push line.
/// </summary>
public sealed record TrapMeasures(int Positions, int LegalPushes, int LosingPushes, int HiddenTraps, int Undecided, bool OnProvenLine)
{
    /// <summary>The whole line was walked and every push decided.</summary>
    public bool Complete { get; init; } = true;

    /// <summary>Losing pushes among the legal pushes of the line; 0 on a line without pushes.</summary>
    public double LosingShare => LegalPushes == 0 ? 0 : (double)LosingPushes / LegalPushes;

    /// <summary>Hidden traps among the legal pushes of the line; 0 on a line without pushes.</summary>
    public double HiddenTrapShare => LegalPushes == 0 ? 0 : (double)HiddenTraps / LegalPushes;
}
