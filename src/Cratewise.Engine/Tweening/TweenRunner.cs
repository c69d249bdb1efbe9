namespace Cratewise.Engine.Tweening;

/// <summary>Advances the running tweens once per frame; a tween starts moving on the frame after it was made.</summary>
internal sealed class TweenRunner(EngineClock time)
{
    private readonly List<(Tween Tween, long Frame)> running = [];

    public int Count => running.Count;

    public void Add(Tween tween) => running.Add((tween, time.FrameCount));

    public void Advance()
    {
        foreach (var entry in running.ToArray())
        {
            if (entry.Frame >= time.FrameCount)
            {
                continue;
            }

            if (!entry.Tween.Advance(time.DeltaExact))
            {
                running.Remove(entry);
            }
        }
    }
}
