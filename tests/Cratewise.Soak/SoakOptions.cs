namespace Cratewise.Soak;

/// <summary>How long and how a soak run plays.</summary>
public sealed class SoakOptions
{
    /// <summary>Wall-clock time to play for; the run also ends at <see cref="SimulatedMinutes"/>, whichever comes first.</summary>
    public TimeSpan? WallTime { get; init; }

    /// <summary>Simulated (game clock) minutes to play for.</summary>
    public double? SimulatedMinutes { get; init; }

    /// <summary>Seed of every choice the scripted player makes.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Simulated minutes between two launches of the game (quit and start again, same data folder).</summary>
    public double RelaunchEveryMinutes { get; init; } = 60;

    /// <summary>Simulated minutes after each launch left out of the growth test (caches fill as levels are first read).</summary>
    public double WarmUpMinutes { get; init; } = 10;

    /// <summary>Managed memory growth allowed within a launch and from the first launch to the last.</summary>
    public long AllowedGrowthBytes { get; init; } = 512 * 1024;

    /// <summary>Where a line goes every few simulated minutes; none for quiet runs.</summary>
    public TextWriter? Progress { get; init; }
}
