namespace Cratewise.Levels.Generation;

/// <summary>
/// What the deeper generator aims at: the crate count, the largest board (walls included), and the least pushes,
/// slack (pushes beyond the empty-board assignment) and hidden traps on its line a level must show to be kept.
/// </summary>
public sealed record DeepTarget(int MinCrates, int MaxCrates, int MaxWidth, int MaxHeight, int MinPushes, int MinSlack, int MinHiddenTraps)
{
    /// <summary>The landscape play screen's largest board.</summary>
    public const int ScreenWidth = 20;

    public const int ScreenHeight = 16;

    /// <summary>The "Advanced" set: 7 to 10 crates on boards that fit the landscape play screen.</summary>
    public static DeepTarget Advanced { get; } = new(7, 10, ScreenWidth, ScreenHeight, 30, 4, 1);
}
