namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Keeps frames on a fixed grid of deadlines, one period apart, and says how long the loop may rest after a
/// frame: until the next deadline, so it sleeps instead of spinning. A frame that ends past its deadline goes
/// on to the next deadline still ahead (late frames are dropped, never caught up with a burst). Input may end a
/// rest early; a frame run then leaves the grid as it was, but frames never start closer together than
/// <see cref="MinimumGap"/>, so a stream of events cannot run the loop flat out.
/// </summary>
internal sealed class FramePacer(TimeSpan period)
{
    private TimeSpan deadline;
    private TimeSpan lastStart = TimeSpan.MinValue;

    public TimeSpan Period => period;

    /// <summary>The least time between the starts of two frames, even when input wakes the loop.</summary>
    public TimeSpan MinimumGap => period / 4;

    /// <summary>Says a frame starts at <paramref name="now"/>.</summary>
    public void Started(TimeSpan now) => lastStart = now;

    /// <summary>
    /// After a frame that ended at <paramref name="now"/>: until when to sleep whatever happens (to keep the
    /// minimum gap), and until when to rest after that unless input comes first (the next deadline).
    /// </summary>
    public (TimeSpan SleepUntil, TimeSpan WaitUntil) Rest(TimeSpan now)
    {
        if (deadline <= now)
        {
            // Past the deadline: the next one ahead on the grid (or one period from now after a long stall).
            var behind = now - deadline;
            deadline = behind > period * 8 ? now + period : deadline + (period * (Math.Floor(behind / period) + 1));
        }

        var earliest = lastStart == TimeSpan.MinValue ? now : lastStart + MinimumGap;
        return (earliest <= now ? now : earliest < deadline ? earliest : deadline, deadline);
    }
}
