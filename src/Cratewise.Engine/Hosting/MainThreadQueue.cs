using System.Collections.Concurrent;
using Cratewise.Engine.Diagnostics;

namespace Cratewise.Engine.Hosting;

/// <summary>
/// Callbacks handed to the main thread from any thread; they run in the frame's queue step, each in its own
/// try so that one failure does not stop the rest.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(long AfterFrame, Action Action)> queue = new();
    private readonly List<(long AfterFrame, Action Action)> deferred = [];
    private int expected;

    internal MainThreadQueue()
    {
    }

    /// <summary>Work announced by <see cref="ExpectPost"/> that has not been posted yet.</summary>
    internal int Outstanding => Volatile.Read(ref expected);

    /// <summary>
    /// Called on the posting thread after each post, so that a host resting until its next frame can start that
    /// frame at once (a file read that completes need not wait out the rest of a frame period).
    /// </summary>
    public Action? WhenPosted { get; set; }

    /// <summary>Queues a callback for the next frame's queue step. Safe from any thread.</summary>
    public void Post(Action action)
    {
        queue.Enqueue((-1, action));
        WhenPosted?.Invoke();
    }

    /// <summary>
    /// Queues a callback that runs no earlier than the frame after <paramref name="frame"/>, and fulfils one post
    /// announced by <see cref="ExpectPost"/>. Safe from any thread.
    /// </summary>
    public void PostAfterFrame(long frame, Action action)
    {
        queue.Enqueue((frame, action));
        Interlocked.Decrement(ref expected);
        WhenPosted?.Invoke();
    }

    /// <summary>
    /// Announces work on a background thread that will end in <see cref="PostAfterFrame"/> or <see cref="Settle"/>,
    /// so a deterministic host (the test host) waits for it before it drains the queue. Safe from any thread.
    /// </summary>
    public void ExpectPost() => Interlocked.Increment(ref expected);

    /// <summary>Ends announced background work whose callbacks already posted whatever they had to (or nothing).</summary>
    public void Settle() => Interlocked.Decrement(ref expected);

    /// <summary>Waits up to <paramref name="timeout"/> for announced work to be posted.</summary>
    internal void WaitForOutstanding(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Outstanding > 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
        }
    }

    internal void Drain(long currentFrame)
    {
        while (queue.TryDequeue(out var item))
        {
            deferred.Add(item);
        }

        if (deferred.Count == 0)
        {
            return;
        }

        // Split in one pass without lambdas: a lambda over the frame number would cost an allocation every frame.
        var ready = new List<Action>(deferred.Count);
        var kept = 0;
        for (var i = 0; i < deferred.Count; i++)
        {
            if (deferred[i].AfterFrame < currentFrame)
            {
                ready.Add(deferred[i].Action);
            }
            else
            {
                deferred[kept++] = deferred[i];
            }
        }

        deferred.RemoveRange(kept, deferred.Count - kept);
        foreach (var action in ready)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "main-thread callback");
            }
        }
    }
}
