/*
 * Checks what one engine frame does, in which order, and how it copes with callbacks that throw or
 * arrive from other threads. Each test starts its own host, arranges work between frames, then
 * steps the host and compares the notes that the callbacks left in the shared journal. Work asked
 * for between frames waits for the next step, so arranging, stepping and asserting must stay in
 * that order.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Input;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;
using Cratewise.Engine.Tweening;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Tests;

public sealed class FrameLoopTests
{
    [Fact]
    public void AFrameRunsItsStepsInTheirOrder()
    {
        using var host = TestHost.Start();
        var early = Build.Recorded("Early");
        // Early and Late are kept across the scene load that ends the second frame, so the
        // expected list has no OnDisable or OnDestroy from them.
        SceneObject.DontDestroyOnLoad(early.SceneObject);
        var doomed = Build.Recorded("Doomed");
        var button = Build.Button("Button", Vector2.Zero, new Vector2(200, 200));
        button.OnClick.AddListener(() => Journal.Note(Keyboard.GetKey(Key.Space) ? "click, Space held" : "click"));
        // This frame only presses the button. The next snapshot has the pointer in the same place
        // with no mouse button held, and that release makes the click.
        host.Platform.Queued.Enqueue(new InputSnapshot { Pointer = Vector2.Zero, Buttons = new HashSet<MouseButton> { MouseButton.Left } });
        host.Step();

        // All of this is asked for between two frames; the next frame carries it out step by step.
        var late = Build.Recorded("Late");
        SceneObject.DontDestroyOnLoad(late.SceneObject);
        MainThread.Post(() => Journal.Note("queued callback"));
        early.StartRoutine(ResumeOnce());
        // With a duration of zero the tween is complete as soon as the next frame advances it, so
        // its note lands in the frame under test.
        Tween.FillAmount(button.SceneObject.GetComponent<Image>()!, 0f, 0f).OnComplete(() => Journal.Note("tween complete"));
        SceneObject.Destroy(doomed.SceneObject);
        SceneManager.LoadScene("Second");
        host.Platform.Queued.Enqueue(new InputSnapshot { Pointer = Vector2.Zero, Keys = new HashSet<Key> { Key.Space } });
        host.Step();

        // Only the notes of the latest frame are compared, which leaves out the Awake and first
        // Start calls of the earlier one. The first entry also proves that the keyboard is read
        // before clicks are handed out, as Space is down only in this frame's snapshot.
        Assert.Equal(
            [
                "click, Space held",
                "queued callback",
                "Late.Start",
                "Early.Update", "Doomed.Update", "Late.Update",
                "routine resumed",
                "tween complete",
                "Doomed.OnDisable", "Doomed.OnDestroy",
                "Menu.Awake", "Menu.OnEnable", "Menu.Start",
            ],
            host.Notes(host.Host.FrameCount));
        Assert.Empty(host.Errors);

        static IEnumerator<Wait?> ResumeOnce()
        {
            // The note comes after the yield, so it marks the resumption and not the start of the
            // routine.
            yield return Wait.NextFrame;
            Journal.Note("routine resumed");
        }
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("button listener")]
    [InlineData("routine")]
    [InlineData("main-thread callback")]
    [InlineData("tween completion")]
    public void ACallbackThatThrowsIsLoggedWithItsStackAndTheFramesGoOn(string place)
    {
        using var host = TestHost.Start();
        var sibling = "sibling ran";
        Action run = () => host.Step();
        switch (place)
        {
            case "Start":
            case "Update":
                // In can be set after the component is added because Start waits for the next
                // frame.
                Build.Object("Failing").AddComponent<Thrower>().In = place;
                sibling = "Sibling." + place;
                break;
            case "button listener":
                var button = Build.Button("Button", Vector2.Zero, new Vector2(200, 200));
                button.OnClick.AddListener(() => Boom(place));
                button.OnClick.AddListener(() => Journal.Note("sibling ran"));
                run = () => host.Click("Button");
                break;
            case "routine":
                var routineHost = Build.Object("RoutineHost").AddComponent<Thrower>();
                // Both routines run on the same component, so the second one shows that a failure
                // ends only the routine that threw.
                var failed = routineHost.StartRoutine(ThrowAfterAFrame(place));
                routineHost.StartRoutine(NoteAfterAFrame());
                run = () =>
                {
                    host.Step();
                    Assert.True(failed.IsDone);
                };
                break;
            case "main-thread callback":
                MainThread.Post(() => Boom(place));
                MainThread.Post(() => Journal.Note("sibling ran"));
                break;
            case "tween completion":
                var images = Build.Object("Images");
                // Each tween lasts 0.1 seconds and the run advances 0.2, so both completions fall
                // inside it, the throwing one started first.
                Tween.FillAmount(images.AddComponent<Image>(), 0f, 0.1f).OnComplete(() => Boom(place));
                Tween.FillAmount(images.AddComponent<Image>(), 0f, 0.1f).OnComplete(() => Journal.Note("sibling ran"));
                run = () => host.AdvanceSeconds(0.2);
                break;
        }

        // Added after the failing object, so its Start and Update show that the frame went on past
        // the exception.
        var healthy = Build.Recorded("Sibling");
        run();

        // The single match must be checked before the extra steps below, since a component that
        // throws in Update can throw again in each later frame.
        var error = Assert.Single(host.Errors, e => e.Contains("boom in " + place, StringComparison.Ordinal));
        Assert.Contains("at " + typeof(FrameLoopTests).FullName + "." + nameof(Boom), error, StringComparison.Ordinal);
        Assert.Contains(sibling, host.Notes());
        var frame = host.Host.FrameCount;
        var updates = healthy.Updates;
        host.Step(2);
        // Two more steps must give two more frames and two more updates, so the exception neither
        // stopped the loop nor the healthy component.
        Assert.Equal(frame + 2, host.Host.FrameCount);
        Assert.Equal(updates + 2, healthy.Updates);
    }

    [Fact]
    public void CallbacksPostedFromOtherThreadsRunOnTheMainThreadInTheNextFrameInPostingOrder()
    {
        using var host = TestHost.Start();
        host.Step();
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new ConcurrentQueue<(int Thread, int Poster, int Sequence)>();
        var posters = Enumerable.Range(0, 4).Select(poster => new Thread(() =>
        {
            for (var i = 0; i < 25; i++)
            {
                // The copy is needed because a for loop has one variable for all its turns. The
                // callbacks run after the loop has ended and would otherwise all read 25.
                var sequence = i;
                MainThread.Post(() => ran.Enqueue((Environment.CurrentManagedThreadId, poster, sequence)));
            }
        })).ToList();
        posters.ForEach(t => t.Start());
        posters.ForEach(t => t.Join());

        // Every poster has finished by now, yet nothing has run, so posting only queues the
        // callback.
        Assert.Empty(ran);
        host.Step();

        Assert.Equal(100, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        // The four threads interleave freely, so order is checked within each poster: 0 to 24,
        // from 4 times 25 callbacks.
        foreach (var byPoster in ran.GroupBy(r => r.Poster))
        {
            Assert.Equal(Enumerable.Range(0, 25), byPoster.Select(r => r.Sequence));
        }
    }

    [Fact]
    public void ACallbackPostedWhileTheQueueDrainsRunsInTheFollowingFrame()
    {
        using var host = TestHost.Start();
        // The inner post happens while the outer callback is being run from the queue. Were it
        // drained in the same frame, a callback that reposts itself would keep that frame from
        // ending.
        MainThread.Post(() => MainThread.Post(() => Journal.Note("second")));
        host.Step();
        Assert.Empty(host.Notes());
        host.Step();
        Assert.Equal(["second"], host.Notes());
    }

    private static void Boom(string place) => throw new InvalidOperationException("boom in " + place);

    private static IEnumerator<Wait?> ThrowAfterAFrame(string place)
    {
        yield return Wait.NextFrame;
        Boom(place);
    }

    private static IEnumerator<Wait?> NoteAfterAFrame()
    {
        yield return Wait.NextFrame;
        Journal.Note("sibling ran");
    }

    /// <summary>Throws from the lifecycle call named by <see cref="In"/>.</summary>
    private sealed class Thrower : Components.Component
    {
        public string In { get; set; } = "";

        protected internal override void Start()
        {
            if (In == "Start")
            {
                Boom(In);
            }
        }

        protected internal override void Update()
        {
            if (In == "Update")
            {
                Boom(In);
            }
        }
    }
}
