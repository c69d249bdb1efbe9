namespace Cratewise.Levels.Collections;

/// <summary>The largest file and the largest level a collection may hold.</summary>
public static class CollectionLimits
{
    /// <summary>Larger files are refused unread.</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <summary>The widest and the tallest board, counted after the outside is tidied away.</summary>
    public const int MaxSide = 50;

    /// <summary>The most crates on one board.</summary>
    public const int MaxCrates = 100;
}
