namespace Cratewise.Engine.Tweening;

/// <summary>Advances the running tweens once per frame; a tween starts moving on the frame after it was made.</summary>
internal sealed class TweenRunner(EngineClock time)
{
    private readonly List<(Tween Tween, long Frame)> running = [];
    private List<(Tween Tween, long Frame)>? spare = [];

    public int Count => running.Count;

    public void Add(Tween tween) => running.Add((tween, time.FrameCount));

    public void Advance()
    {
        if (running.Count == 0)
        {
            return;
        }

        // A copy, so that completion callbacks may start tweens; it is kept for the next frame.
        var batch = spare ?? [];
        spare = null;
        batch.AddRange(running);
        try
        {
            foreach (var entry in batch)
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
        finally
        {
            batch.Clear();
            spare = batch;
        }
    }
}
