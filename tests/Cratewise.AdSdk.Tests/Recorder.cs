using System.Collections.Concurrent;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Testing;

namespace Cratewise.AdSdk.Tests;

/// <summary>Records SDK events as a game would: each handler hands its event to the main thread.</summary>
internal sealed class Recorder
{
    private readonly MainThreadQueue queue = MainThread.Queue;
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly List<string> onMain = [];

    /// <summary>Threads the SDK raised events on.</summary>
    public ConcurrentBag<int> RaisingThreads { get; } = [];

    /// <summary>Events in the order their handlers ran on the main thread.</summary>
    public IReadOnlyList<string> Events => onMain;

    public int MainThreadId => mainThread;

    public EventHandler Handler(string name) => (_, _) => Record(name);

    public EventHandler<T> Handler<T>(string name, Func<T, string>? detail = null) =>
        (_, args) => Record(detail is null ? name : name + ":" + detail(args));

    public void Record(string name)
    {
        RaisingThreads.Add(Environment.CurrentManagedThreadId);
        queue.Post(() => onMain.Add(Environment.CurrentManagedThreadId == mainThread ? name : "off the main thread: " + name));
    }

    /// <summary>Steps frames (at most ten seconds of them) until <paramref name="done"/> holds.</summary>
    public void StepUntil(TestHost host, Func<bool> done)
    {
        for (var i = 0; i < 600 && !done(); i++)
        {
            host.Step();
        }

        Assert.True(done(), "not reached; events: " + string.Join(", ", onMain));
    }
}
