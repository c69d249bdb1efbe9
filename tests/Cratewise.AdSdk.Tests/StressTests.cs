/*
 * Raises 100,000 banner events from eight threads and checks that each handler runs on the test's
 * own thread, once, and in order per banner. The workers only post closures to the main-thread
 * queue; the handlers run later, while the test steps the host.
 */
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Testing;

namespace Cratewise.AdSdk.Tests;

public sealed class StressTests
{
    [Fact]
    public void AHundredThousandEventsFromEightThreadsRunOnTheMainThreadInOrderOnceEach()
    {
        const int Threads = 8;
        const int ObjectsPerThread = 4;
        // 100,000 / (8 * 4) is 3,125 with no remainder, so the closing check for exactly 100,000
        // can hold.
        const int EventsPerObject = 100_000 / (Threads * ObjectsPerThread);
        using var host = TestHost.Start();
        var queue = MainThread.Queue;
        var mainThread = Environment.CurrentManagedThreadId;
        var objects = Enumerable.Range(0, Threads * ObjectsPerThread).Select(i => new AdBanner("stress-" + i, BannerSize.Banner, AdAnchor.Bottom)).ToArray();
        var seen = objects.Select(_ => new List<int>()).ToArray();
        var offMain = 0;

        using var start = new Barrier(Threads);
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var n = 0; n < EventsPerObject; n++)
            {
                for (var k = 0; k < ObjectsPerThread; k++)
                {
                    var index = (t * ObjectsPerThread) + k;
                    // A for loop shares one n across its iterations, and the closure runs long
                    // after n has moved on, so it needs this copy.
                    var sequence = n;
                    objects[index].Events.Raise(() => queue.Post(() =>
                    {
                        if (Environment.CurrentManagedThreadId != mainThread)
                        {
                            Interlocked.Increment(ref offMain);
                        }

                        seen[index].Add(sequence);
                    }));
                }
            }
        })).ToArray();
        foreach (var worker in workers)
        {
            worker.Start();
        }

        foreach (var worker in workers)
        {
            worker.Join();
        }

        // The cap of 200 steps turns a lost event into a failed assertion instead of an endless
        // loop.
        for (var i = 0; i < 200 && seen.Sum(s => s.Count) < Threads * ObjectsPerThread * EventsPerObject; i++)
        {
            host.Step();
        }

        Assert.Equal(0, offMain);
        foreach (var list in seen)
        {
            // One thread feeds each banner, so its list must read 0 to 3,124; a lost, repeated or
            // swapped event breaks the match.
            Assert.Equal(Enumerable.Range(0, EventsPerObject), list);
        }

        Assert.Equal(100_000, seen.Sum(s => s.Count));
    }
}
