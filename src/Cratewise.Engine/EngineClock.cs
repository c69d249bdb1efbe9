namespace Cratewise.Engine;

/// <summary>The clocks of one engine: scaled game time and real time, advanced once per frame.</summary>
internal sealed class EngineClock
{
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
