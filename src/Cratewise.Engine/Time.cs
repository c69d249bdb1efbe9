namespace Cratewise.Engine;

/// <summary>Game time and real time of the running engine.</summary>
public static class Time
{
    private static EngineClock Clock => EngineRuntime.Current.Time;

    /// <summary>Scaled seconds since the previous frame.</summary>
    public static float DeltaTime => (float)Clock.DeltaExact;

    /// <summary>Real seconds since the previous frame.</summary>
    public static float UnscaledDeltaTime => (float)Clock.RealDeltaExact;

    /// <summary>Scaled seconds since start.</summary>
    public static float GameSeconds => (float)Clock.TimeExact;

    /// <summary>Real seconds since start.</summary>
    public static float RealSeconds => (float)Clock.RealTimeExact;

    /// <summary>Factor from real to game time; 0 freezes game time.</summary>
    public static float TimeScale
    {
        get => (float)Clock.TimeScale;
        set => Clock.TimeScale = Math.Max(0f, value);
    }

    /// <summary>Number of frames run so far.</summary>
    public static long FrameCount => Clock.FrameCount;
}
