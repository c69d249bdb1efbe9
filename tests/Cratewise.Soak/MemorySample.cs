namespace Cratewise.Soak;

/// <summary>Managed memory after a full collection, at a moment of the run, in the given launch of the game.</summary>
public sealed record MemorySample(int Launch, double SinceLaunchSeconds, double SimulatedSeconds, double WallSeconds, long ManagedBytes, long WorkingSetBytes);
