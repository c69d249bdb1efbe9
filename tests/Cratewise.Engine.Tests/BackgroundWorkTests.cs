/*
 * Checks how work from other threads reaches the main thread's queue, and how a captured keyboard
 * hides keys. Work is announced with ExpectPost on the test thread, a worker posts it later, and a
 * host step waits for it and runs it. The keyboard test instead queues input snapshots, which the
 * following step turns into key state.
 */
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;

namespace Cratewise.Engine.Tests;

public sealed class BackgroundWorkTests
{
    [Fact]
    public void TheTestHostWaitsForAnnouncedWorkSoItsPostsRunInTheNextFrame()
    {
        using var host = TestHost.Start();
        var queue = MainThread.Queue;
        var ran = new List<string>();
        // Two announcements need two answers: Post followed by Settle is one, and PostAfterFrame
        // is the other, which needs no Settle of its own.
        queue.ExpectPost();
        queue.ExpectPost();
        var frame = Time.FrameCount;
        var worker = new Thread(() =>
        {
            // The pauses let the step below begin before anything is posted, so it passes only if
            // it really waits for both.
            Thread.Sleep(150);
            queue.Post(() => ran.Add("posted"));
            queue.Settle();
            Thread.Sleep(150);
            queue.PostAfterFrame(frame, () => ran.Add("after frame"));
        });
        worker.Start();

        host.Step();
        Assert.Equal(["posted", "after frame"], ran);
        worker.Join();
    }

    [Fact]
    public void WaitingForAnnouncedWorkEndsWhenItIsPostedOrThePatienceRunsOut()
    {
        using var host = TestHost.Start();
        var queue = MainThread.Queue;
        Assert.True(host.Host.WaitForAnnouncedWork(TimeSpan.Zero));

        queue.ExpectPost();
        // Running out of patience does not use up the announcement. The same one is still open
        // when the worker answers it below.
        Assert.False(host.Host.WaitForAnnouncedWork(TimeSpan.FromMilliseconds(30)));

        var ran = false;
        var frame = Time.FrameCount;
        var worker = new Thread(() =>
        {
            Thread.Sleep(100);
            queue.PostAfterFrame(frame, () => ran = true);
        });
        worker.Start();
        Assert.True(host.Host.WaitForAnnouncedWork(TimeSpan.FromSeconds(10)));

        // What was posted waits for the next frame's queue step.
        Assert.False(ran);
        host.Step();
        Assert.True(ran);
        worker.Join();
    }

    [Fact]
    public void AnOverlayThatHoldsTheKeyboardHidesKeysFromEveryoneElse()
    {
        using var host = TestHost.Start();
        var holder = new object();
        Keyboard.Capture(holder);
        host.Platform.Queued.Enqueue(new InputSnapshot { Keys = new HashSet<Key> { Key.Space } });
        host.Step();
        Assert.True(Keyboard.IsCaptured);
        Assert.False(Keyboard.GetKeyDown(Key.Space));
        Assert.False(Keyboard.GetKey(Key.Space));
        Assert.True(Keyboard.GetKeyDownFor(holder, Key.Space));
        Assert.False(Keyboard.GetKeyDownFor(new object(), Key.Space));

        // Releasing with an object that is not the holder leaves the capture in place.
        Keyboard.Release(new object());
        Assert.True(Keyboard.IsCaptured);
        Keyboard.Release(holder);
        host.Platform.Queued.Enqueue(new InputSnapshot { Keys = new HashSet<Key> { Key.Enter } });
        host.Step();
        Assert.True(Keyboard.GetKeyDown(Key.Enter));
    }
}
