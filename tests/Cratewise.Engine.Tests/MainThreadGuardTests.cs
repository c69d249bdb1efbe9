/*
 * Checks the boundary between the main thread and other threads. The first test runs
 * main-thread-only engine calls from workers and expects each to throw, be logged and leave the
 * scene and preferences as they were. The second uses the queue that does accept work from other
 * threads: workers post actions, and the main thread runs them in the next step. Both join their
 * workers before stepping, so the assertions see finished work.
 */
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;

namespace Cratewise.Engine.Tests;

public sealed class MainThreadGuardTests
{
    [Fact]
    public void MainThreadOnlyCallsFromOtherThreadsFailLoudlyAndChangeNothing()
    {
        using var host = TestHost.Start();
        Preferences.SetInt("BGM", 1);
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        var file = Path.Combine(host.UserDataDirectory, PreferenceStore.FileName);
        var before = File.ReadAllText(file);
        var roots = host.Host.Runtime.Roots.Count;
        // Each entry pairs a call with the text its logged error must begin with. The three
        // Preferences entries cover changing a key, adding a key and reading.
        var calls = new (string Name, Action Call)[]
        {
            ("Preferences", () => Preferences.SetInt("BGM", 0)),
            ("Preferences", () => Preferences.SetInt("thread key", 1)),
            ("Preferences", () => Preferences.GetInt("BGM")),
            ("new SceneObject", () => _ = new SceneObject("From a worker")),
            ("Transform.SetParent", () => child.Transform.SetParent(root.Transform)),
            ("SceneObject.SetActive", () => root.SetActive(false)),
            ("SceneObject.Destroy", () => SceneObject.Destroy(root)),
        };

        var failures = new List<Exception?>();
        var workers = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            foreach (var (_, call) in calls)
            {
                Exception? caught = null;
                try
                {
                    call();
                }
                catch (InvalidOperationException e)
                {
                    // Only the expected exception type is caught; any other would go unhandled on
                    // the worker and end the test process. A call that wrongly succeeds is
                    // recorded as null, which the not-null assertion then reports.
                    caught = e;
                }

                // The list is shared by eight threads and is not thread-safe itself.
                lock (failures)
                {
                    failures.Add(caught);
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        host.Step();

        // Eight workers times seven calls gives 56 recorded outcomes.
        Assert.Equal(8 * calls.Length, failures.Count);
        Assert.All(failures, Assert.NotNull);
        // The logged error must also name this test method, so that a reader of the log can find
        // the caller.
        Assert.All(calls, c => Assert.Contains(host.Errors, e => e.StartsWith(c.Name, StringComparison.Ordinal) && e.Contains(nameof(MainThreadOnlyCallsFromOtherThreadsFailLoudlyAndChangeNothing), StringComparison.Ordinal)));
        Assert.Equal(before, File.ReadAllText(file));
        Assert.False(Preferences.HasKey("thread key"));
        Assert.Equal(roots, host.Host.Runtime.Roots.Count);
        Assert.Null(child.Transform.Parent);
        Assert.True(root.IsAlive && root.ActiveSelf);
    }

    [Fact]
    public void TheMainThreadQueueTakesWorkFromAnyThread()
    {
        using var host = TestHost.Start();
        var queue = MainThread.Queue;
        var ran = new List<int>();
        var wakes = 0;
        // The callback runs on whichever thread posts, so the counter needs an interlocked
        // increment. The list needs no lock, because the posted actions run on the main thread
        // during the step.
        queue.WhenPosted = () => Interlocked.Increment(ref wakes);

        var workers = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            // Worker t posts eight consecutive numbers, so t = 3 posts 24 to 31 and all eight
            // cover 0 to 63 without overlap.
            for (var i = t * 8; i < (t + 1) * 8; i++)
            {
                // A for loop has one variable shared by all its closures; without this copy the
                // actions could add a later value of i.
                var n = i;
                queue.Post(() => ran.Add(n));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        queue.ExpectPost();
        var after = new Thread(() => queue.PostAfterFrame(0, () => ran.Add(64)));
        after.Start();
        after.Join();
        host.Step();

        // Every post, either kind, tells the host at once, from the posting thread.
        Assert.Equal(65, wakes);
        // Sorted before comparing, since the workers' posts may interleave in any order. The 64
        // comes from the after-frame post.
        Assert.Equal(Enumerable.Range(0, 65), ran.Order());
        Assert.Empty(host.Errors);
    }
}
