/*
 * Advances started routines one MoveNext at a time. Start runs a body at once up to its first
 * yield, and ResumeAll later steps those whose wait is over. Step records the yielded wait and the
 * earliest next frame on the handle. Ended handles stay in the list, and in Count, until ResumeAll
 * sweeps them out.
 */
using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;

namespace Cratewise.Engine.Routines;

/// <summary>Runs the routines of one engine, resuming each when its wait is over.</summary>
internal sealed class RoutineScheduler(EngineRuntime runtime)
{
    private readonly List<RoutineHandle> running = [];
    private readonly ListSnapshot<RoutineHandle> snapshots = new();

    public int Count => running.Count;

    public RoutineHandle Start(Component host, IEnumerator<Wait?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var handle = new RoutineHandle(host, body);
        if (!host.IsAlive || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"routine cannot start on {host}: its object is inactive");
            handle.Stop();
            return handle;
        }

        // Listed before the first step, so a StopAll made by the body itself finds this routine.
        running.Add(handle);
        Step(handle);
        return handle;
    }

    public void StopAll(Component host)
    {
        // Loops over a snapshot because stopping disposes the iterator, and its finally blocks may
        // start other routines.
        var batch = snapshots.Take(running);
        try
        {
            foreach (var r in batch)
            {
                if (r.Host == host)
                {
                    r.Stop();
                }
            }
        }
        finally
        {
            snapshots.Return(batch);
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next frame.</summary>
    public void ResumeAll()
    {
        var frame = runtime.Time.FrameCount;
        var batch = snapshots.Take(running);
        try
        {
            foreach (var r in batch)
            {
                // A routine first stepped in frame 10 has ResumableFrom 11, so a pass later in
                // frame 10 skips it.
                if (r.IsDone || r.ResumableFrom > frame)
                {
                    continue;
                }

                if (!r.Host.IsAlive)
                {
                    r.Stop();
                    continue;
                }

                if (r.Current is not null && !r.Current.IsOver(runtime.Time))
                {
                    continue;
                }

                Step(r);
            }
        }
        finally
        {
            snapshots.Return(batch);
        }

        running.RemoveAll(static r => r.IsDone);
    }

    private void Step(RoutineHandle r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"routine on {r.Host}");
            r.Finish();
            return;
        }

        // The body may have stopped its own handle during MoveNext; no new wait may then be stored
        // on it.
        if (!more || r.IsDone)
        {
            r.Finish();
            return;
        }

        r.Current = r.Body.Current;
        // Timing starts at the yield: Seconds(2) yielded at time 5 ends at about 7.
        r.Current?.Begin(runtime.Time);
        r.ResumableFrom = runtime.Time.FrameCount + 1;
    }
}
