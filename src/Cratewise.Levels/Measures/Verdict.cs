namespace Cratewise.Levels.Measures;

/// <summary>Whether a position can still be won, as far as a search within its budget could tell.</summary>
internal enum Verdict
{
    Undecided,
    Winnable,
    Lost,
}
