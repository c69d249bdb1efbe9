namespace Cratewise.Engine;

/// <summary>The clocks of one engine: scaled game time and real time, advanced once per frame.</summary>
internal sealed class EngineClock
{
    /// <summary>
    /// How close to its end a wait or tween counts as over. Durations often arrive as floats (0.3f is
    /// 0.30000001 s) and frame times add up with rounding; a microsecond is far below one frame.
    /// </summary>
    public const double EndTolerance = 1e-6;

    public double TimeExact { get; private set; }

    public double RealTimeExact { get; private set; }

    public double DeltaExact { get; private set; }

    public double RealDeltaExact { get; private set; }

    public double TimeScale { get; set; } = 1.0;

    public long FrameCount { get; private set; }

    public void Advance(double realSeconds)
    {
        FrameCount++;
        RealDeltaExact = realSeconds;
        DeltaExact = realSeconds * TimeScale;
        RealTimeExact += realSeconds;
        TimeExact += DeltaExact;
    }
}
