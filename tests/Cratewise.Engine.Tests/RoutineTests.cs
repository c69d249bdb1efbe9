/*
 * Checks routines, which are iterators that yield waits and are driven by the host's frames on
 * behalf of a component. Tests start one through a component, keep its handle, advance frames or
 * seconds, and then read the handle's IsDone and WasStopped together with the journal. They cover
 * scaled and real time, the order of resumption, stopping, and the tie between a routine and the
 * component it runs on. Journal lines from the recorded component share the list with the
 * routines' own notes, so several tests filter them out.
 */
using Cratewise.Engine.Routines;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;

namespace Cratewise.Engine.Tests;

public sealed class RoutineTests
{
    [Fact]
    public void AScaledWaitStandsStillAtTimeScaleZeroWhileARealWaitCompletes()
    {
        using var host = TestHost.Start();
        var runner = Build.Recorded("Runner");
        // With the scale at zero, game time stays at 0 through 10.1 real seconds, so the scaled
        // wait still has its whole 10 seconds ahead when the scale returns to 1.
        Time.TimeScale = 0f;
        var scaled = runner.StartRoutine(WaitThenNote(Wait.Seconds(10), "scaled over"));
        var real = runner.StartRoutine(WaitThenNote(Wait.RealSeconds(10), "real over"));

        host.AdvanceRealSeconds(9.9);
        Assert.False(real.IsDone);
        host.AdvanceRealSeconds(0.2);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        Assert.Equal(0f, Time.GameSeconds);

        Time.TimeScale = 1f;
        host.AdvanceSeconds(9.9);
        Assert.False(scaled.IsDone);
        host.AdvanceSeconds(0.2);
        Assert.True(scaled.IsDone);
        // The suffix filter drops the component's lifecycle notes and leaves the two routines in
        // the order they finished.
        Assert.Equal(["real over", "scaled over"], host.Notes().Where(n => n.EndsWith(" over", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Real time needed is 10 game seconds divided by the scale: 10 / 0.5 = 20, 10 / 1 = 10 and 10
    /// / 2 = 5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 20.0)]
    [InlineData(1f, 10.0)]
    [InlineData(2f, 5.0)]
    public void AScaledWaitTakesItsSecondsOfGameTime(float timeScale, double realSeconds)
    {
        using var host = TestHost.Start();
        var runner = Build.Recorded("Runner");
        Time.TimeScale = timeScale;
        var handle = runner.StartRoutine(WaitThenNote(Wait.Seconds(10), "over"));

        // Checks 0.1 real seconds on either side of the deadline. At scale 2 that is 4.9 real
        // seconds, or 9.8 of game time, and then 5.1, or 10.2.
        host.AdvanceRealSeconds(realSeconds - 0.1);
        Assert.False(handle.IsDone);
        host.AdvanceRealSeconds(0.2);
        Assert.True(handle.IsDone);
    }

    /// <summary>
    /// Frame counts assume 60 steps per second: 0.25 × 60 = 15, 0.3 × 60 = 18 and 1.7 × 60 = 102.
    /// As floats, 0.3 and 1.7 are slightly above their decimal values, so an exact comparison in
    /// double could end the wait one frame late.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 15)]
    [InlineData(0.3f, 18)]
    [InlineData(1.7f, 102)]
    public void AWaitGivenInFloatSecondsEndsOnTheFrameItsTimeIsUp(float seconds, int frames)
    {
        using var host = TestHost.Start();
        var runner = Build.Recorded("Runner");
        var scaled = runner.StartRoutine(WaitThenNote(Wait.Seconds(seconds), "scaled"));
        var real = runner.StartRoutine(WaitThenNote(Wait.RealSeconds(seconds), "real"));

        host.Step(frames - 1);
        Assert.False(scaled.IsDone || real.IsDone);
        host.Step();
        Assert.True(scaled.IsDone && real.IsDone);
    }

    [Fact]
    public void ARoutineRunsAtOnceUpToItsFirstWaitAndResumesWhenAnOperationOrConditionIsDone()
    {
        using var host = TestHost.Start();
        var runner = Build.Recorded("Runner");
        var go = false;
        // Inner has to start first: Outer runs at once inside its own StartRoutine call and reads
        // the inner handle there.
        var inner = runner.StartRoutine(Inner());
        var outer = runner.StartRoutine(Outer());
        Assert.Equal(["inner begins", "outer waits"], Filtered());

        host.Step(3);
        Assert.False(inner.IsDone);
        go = true;
        // One step is enough for both: the condition is seen as true, Inner ends, and Outer,
        // waiting on Inner's handle, resumes in the same frame.
        host.Step();
        Assert.True(inner.IsDone);
        Assert.Equal(["inner begins", "outer waits", "inner ends", "outer resumes"], Filtered());
        Assert.True(outer.IsDone);

        IEnumerator<Wait?> Inner()
        {
            Journal.Note("inner begins");
            yield return Wait.Until(() => go);
            Journal.Note("inner ends");
        }

        IEnumerator<Wait?> Outer()
        {
            Journal.Note("outer waits");
            yield return Wait.For(inner);
            Journal.Note("outer resumes");
        }

        List<string> Filtered() => [.. host.Notes().Where(n => !n.StartsWith("Runner.", StringComparison.Ordinal))];
    }

    [Fact]
    public void StoppingARoutineEndsItAtItsWaitAndRunsItsFinallyBlock()
    {
        using var host = TestHost.Start();
        var runner = Build.Recorded("Runner");
        var handle = runner.StartRoutine(Guarded());
        host.Step();

        runner.StopRoutine(handle);
        // Two seconds is well past the one-second wait, so a routine that was still running would
        // have noted "not reached" by now.
        host.AdvanceSeconds(2);

        Assert.True(handle.IsDone);
        Assert.True(handle.WasStopped);
        Assert.Equal(["cleaned up"], host.Notes().Where(n => !n.StartsWith("Runner.", StringComparison.Ordinal)));

        static IEnumerator<Wait?> Guarded()
        {
            // An iterator suspended inside a try block runs its finally block when it is disposed,
            // so the note shows that stopping disposes the iterator and does not merely drop it.
            try
            {
                yield return Wait.Seconds(1);
                Journal.Note("not reached");
            }
            finally
            {
                Journal.Note("cleaned up");
            }
        }
    }

    [Fact]
    public void StoppingAnEndedRoutineOrNoneDoesNothing()
    {
        using var host = TestHost.Start();
        var runner = Build.Recorded("Runner");
        var handle = runner.StartRoutine(WaitThenNote(Wait.NextFrame, "ended"));
        host.Step();
        Assert.True(handle.IsDone);

        // Stopping through the handle, through the component and with null must all be harmless.
        // WasStopped stays false because the routine had already ended by itself.
        handle.Stop();
        runner.StopRoutine(handle);
        runner.StopRoutine(null);

        Assert.False(handle.WasStopped);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void StopAllRoutinesStopsOnlyThoseOfThatComponent()
    {
        using var host = TestHost.Start();
        var first = Build.Recorded("First");
        var second = Build.Recorded("Second");
        var a = first.StartRoutine(WaitThenNote(Wait.Seconds(1), "a"));
        var b = first.StartRoutine(WaitThenNote(Wait.Seconds(1), "b"));
        var c = second.StartRoutine(WaitThenNote(Wait.Seconds(1), "c"));

        first.StopAllRoutines();
        // Long enough for all three one-second waits, so c finishing shows that its component's
        // routine was left alone.
        host.AdvanceSeconds(1.1);

        Assert.True(a.WasStopped && b.WasStopped);
        Assert.True(c.IsDone && !c.WasStopped);
        Assert.Contains("c", host.Notes());
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("destroy parent")]
    [InlineData("deactivate object")]
    public void ARoutineDiesWithItsHost(string how)
    {
        using var host = TestHost.Start();
        var parent = Build.Object("Parent");
        var runner = Build.Recorded("Runner", parent);
        var handle = runner.StartRoutine(Forever());
        host.Step();

        // Each case removes the host differently: its object, just the component, an ancestor, or
        // only its active state.
        switch (how)
        {
            case "destroy object":
                SceneObject.Destroy(runner.SceneObject);
                break;
            case "destroy component":
                SceneObject.Destroy(runner);
                break;
            case "destroy parent":
                SceneObject.Destroy(parent);
                break;
            case "deactivate object":
                runner.SceneObject.SetActive(false);
                break;
        }

        host.Step();
        Assert.True(handle.IsDone);
        // Counted after the step, because destruction is deferred and the routine may tick once
        // more on the way.
        var ticks = host.Notes().Count(n => n == "tick");
        // Reactivating must not revive the routine. For the destroyed cases the same call must
        // pass without a logged error.
        runner.SceneObject.SetActive(true);
        host.Step(3);
        Assert.Equal(ticks, host.Notes().Count(n => n == "tick"));
        Assert.Empty(host.Errors);

        static IEnumerator<Wait?> Forever()
        {
            while (true)
            {
                Journal.Note("tick");
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        using var host = TestHost.Start();
        var runner = Build.Recorded("Runner", active: false);

        // Starting on an inactive object does not throw: it returns a handle that is already done
        // and logs one error, and the body never gets as far as its note.
        var handle = runner.StartRoutine(WaitThenNote(Wait.NextFrame, "ran"));
        host.Step(2);

        Assert.True(handle.IsDone);
        Assert.DoesNotContain("ran", host.Notes());
        Assert.Single(host.Errors, e => e.Contains("inactive", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHandleKeptAfterItsRoutineEndedOrWasStoppedHoldsNothingTheRoutineCaptured(bool stop)
    {
        using var host = TestHost.Start();
        var runner = Build.Recorded("Runner");
        // With 1000 frames the routine is still suspended when it is stopped; with one frame it
        // ends by itself within the three steps below.
        var (handle, captured) = StartHolding(runner, stop ? 1000 : 1);
        if (stop)
        {
            host.Step();
            handle.Stop();
        }
        else
        {
            host.Step(3);
        }

        Assert.True(handle.IsDone);
        // The second collection picks up objects that became unreachable only once the finalizers
        // had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(captured.IsAlive);
        // Keeps the handle reachable past the check. Otherwise it could be collected together with
        // the payload, and the test would pass even if the handle held on to it.
        GC.KeepAlive(handle);
    }

    // In its own frame, so that nothing on the test's stack still points at the captured object.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (RoutineHandle Handle, WeakReference Captured) StartHolding(Components.Component runner, int frames)
    {
        // The only strong reference that leaves this method is the one inside the routine; the
        // caller receives just a weak reference to the payload.
        var payload = new byte[1024];
        return (runner.StartRoutine(Hold(payload, frames)), new WeakReference(payload));
    }

    private static IEnumerator<Wait?> Hold(byte[] payload, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return Wait.NextFrame;
        }

        // Using the payload after the last wait makes the iterator carry it across every frame it
        // is suspended.
        Journal.Note(payload.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The note is written only if the wait completes, so its presence or absence tells whether the
    /// routine got past its wait.
    /// </summary>
    private static IEnumerator<Wait?> WaitThenNote(Wait? wait, string note)
    {
        yield return wait;
        Journal.Note(note);
    }
}
