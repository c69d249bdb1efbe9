namespace Cratewise.Levels.Solving;

/// <summary>
/// One memory cap shared by searches racing on threads: a search takes bytes from the common total before its
/// tables grow and gives them back when it ends, so the tables together never pass the cap and a search that
/// ends leaves its room to the ones still running.
/// </summary>
internal sealed class MemoryShare
{
    private long total;
    private long peak;

    /// <summary>The most bytes the searches held at once.</summary>
    public long Peak => Interlocked.Read(ref peak);

    /// <summary>
    /// Raises what a search holds, <paramref name="held"/>, to <paramref name="want"/> bytes when the total stays
    /// within <paramref name="cap"/>; false, and nothing taken, when it would not.
    /// </summary>
    public bool TryHold(ref long held, long want, long cap)
    {
        var more = want - held;
        if (more <= 0)
        {
            return true;
        }

        for (var now = Interlocked.Read(ref total); ; now = Interlocked.Read(ref total))
        {
            if (now + more > cap)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref total, now + more, now) == now)
            {
                held = want;
                for (var seen = Interlocked.Read(ref peak); now + more > seen; seen = Interlocked.Read(ref peak))
                {
                    if (Interlocked.CompareExchange(ref peak, now + more, seen) == seen)
                    {
                        break;
                    }
                }

                return true;
            }
        }
    }

    /// <summary>Gives back all a search holds.</summary>
    public void Release(ref long held)
    {
        Interlocked.Add(ref total, -held);
        held = 0;
    }
}
