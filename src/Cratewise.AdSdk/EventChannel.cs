using System.Collections.Concurrent;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;

namespace Cratewise.AdSdk;

/// <summary>
/// Raises one ad object's events on a worker thread, one at a time and in the order they were raised, never
/// inside the call that caused them and never after the object was destroyed. Each raise is announced to the
/// engine's main-thread queue until its handlers have run, so a deterministic host waits for whatever the
/// handlers post.
/// </summary>
internal sealed class EventChannel(MainThreadQueue? queue)
{
    private readonly Lock gate = new();
    private readonly ConcurrentQueue<Action> pending = new();
    private int pumping;
    private bool closed;

    /// <summary>Queues <paramref name="raise"/>; safe from any thread. Does nothing once closed.</summary>
    public void Raise(Action raise)
    {
        if (Volatile.Read(ref closed))
        {
            return;
        }

        queue?.ExpectPost();
        pending.Enqueue(raise);
        if (Interlocked.CompareExchange(ref pumping, 1, 0) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static c => ((EventChannel)c!).Pump(), this);
        }
    }

    /// <summary>Drops every event not yet raised and every later one. An event being raised finishes first.</summary>
    public void Close()
    {
        lock (gate)
        {
            Volatile.Write(ref closed, true);
        }
    }

    private void Pump()
    {
        do
        {
            while (pending.TryDequeue(out var raise))
            {
                try
                {
                    lock (gate)
                    {
                        if (!closed)
                        {
                            raise();
                        }
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e, "ad event handler");
                }
                finally
                {
                    queue?.Settle();
                }
            }

            Volatile.Write(ref pumping, 0);
        }
        while (!pending.IsEmpty && Interlocked.CompareExchange(ref pumping, 1, 0) == 0);
    }
}
