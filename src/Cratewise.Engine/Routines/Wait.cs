namespace Cratewise.Engine.Routines;

/// <summary>
/// What a routine waits for before it is resumed. Yielding none (or <see cref="NextFrame"/>) resumes it on the next frame.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait? NextFrame => null;

    /// <summary>Resume once this many seconds of scaled game time have passed; stands still at time scale 0.</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(seconds, scaled: true);

    /// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new SecondsWait(seconds, scaled: false);

    /// <summary>Resume on the first frame on which the operation is done.</summary>
    public static Wait For(IAsyncOperation operation) => new OperationWait(operation);

    /// <summary>Resume on the first frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    internal abstract void Begin(EngineClock time);

    internal abstract bool IsOver(EngineClock time);
}

internal sealed class SecondsWait(double seconds, bool scaled) : Wait
{
    private double until;

    internal override void Begin(EngineClock time) => until = (scaled ? time.TimeExact : time.RealTimeExact) + seconds;

    internal override bool IsOver(EngineClock time) => (scaled ? time.TimeExact : time.RealTimeExact) >= until - EngineClock.EndTolerance;
}

internal sealed class OperationWait(IAsyncOperation operation) : Wait
{
    internal override void Begin(EngineClock time)
    {
    }

    internal override bool IsOver(EngineClock time) => operation.IsDone;
}

internal sealed class ConditionWait(Func<bool> condition) : Wait
{
    internal override void Begin(EngineClock time)
    {
    }

    internal override bool IsOver(EngineClock time) => condition();
}
