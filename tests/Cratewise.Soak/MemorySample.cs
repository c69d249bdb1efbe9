namespace Cratewise.Soak;

/// <summary>
/// Managed memory after a full collection, at a moment of the run, in the given launch of the game, less the
/// run's own list of samples (which grows by one a simulated minute and would otherwise read as a leak).
/// </summary>
public readonly record struct MemorySample(int Launch, double SinceLaunchSeconds, double SimulatedSeconds, double WallSeconds, long ManagedBytes, long WorkingSetBytes);
