/// <summary>The states of a level's progress entry, as the progress file stores them (<see cref="LevelData.levelType"/>).</summary>
public static class LevelState
{
    public const int Passed = 1;

    public const int Current = 2;

    /// <summary>Skipped by watching a rewarded ad.</summary>
    public const int Escaped = 3;

    public const int Locked = 4;
}
