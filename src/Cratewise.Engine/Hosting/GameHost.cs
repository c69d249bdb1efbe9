using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Platform;

namespace Cratewise.Engine.Hosting;

/// <summary>
/// Runs one engine on a platform. Each <see cref="RunFrame"/> does, in order: follow the window's shape
/// (the arrangement and the canvas, <see cref="Platform.Screen.CanvasFor(int, int, float)"/>); poll input; UI pointer events
/// (a click fires on release over the same button); drain the main-thread queue; <c>Start</c> of newly enabled
/// components; <c>Update</c>; resume routines; advance tweens; destroy what was destroyed this frame; switch
/// scene if one was asked for; lay out what changed. <see cref="Draw"/> then draws the UI tree. An exception in any callback is
/// logged with its stack and the frame goes on.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly EngineRuntime runtime;

    // The frame's phases, made once so that a frame allocates no delegates.
    private readonly Action followScreen;
    private readonly Action pollInput;
    private readonly Action handlePointer;
    private readonly Action layOut;
    private readonly Action resumeRoutines;
    private readonly Action advanceTweens;
    private readonly Action processDestroys;
    private readonly Action switchScene;
    private readonly Action drawTree;
    private bool disposed;

    public GameHost(EngineOptions options, IPlatform platform)
    {
        runtime = new EngineRuntime(options, platform);
        runtime.MakeCurrent();
        followScreen = runtime.FollowScreen;
        pollInput = () => runtime.InputState.Advance(runtime.Platform.Input.Poll());
        handlePointer = () => runtime.UI.HandlePointer(runtime.InputState);
        layOut = runtime.UI.Layout;
        resumeRoutines = runtime.Routines.ResumeAll;
        advanceTweens = runtime.Tweens.Advance;
        processDestroys = runtime.Lifecycle.ProcessDestroys;
        switchScene = () =>
        {
            // The new scene's components start at once, before its first frame is drawn: that frame shows what
            // they build, and the input of the next frame already reaches it.
            if (runtime.Scenes.SwitchIfRequested())
            {
                runtime.Lifecycle.RunStarts();
            }
        };
        drawTree = () =>
        {
            var renderer = runtime.Platform.Renderer;
            renderer.BeginFrame();
            runtime.UI.Draw(renderer);
        };
    }

    public EngineOptions Options => runtime.Options;

    public IPlatform Platform => runtime.Platform;

    /// <summary>Whether the game asked to end the run; the backend closes its window after the frame.</summary>
    public bool QuitRequested => runtime.QuitRequested;

    /// <summary>Frames run so far.</summary>
    public long FrameCount => runtime.Time.FrameCount;

    /// <summary>Scenes loaded so far (the first one included).</summary>
    public int ScenesLoaded => runtime.Scenes.Loads;

    /// <summary>Whether the host waits for announced background reads before each frame (tests do, for determinism).</summary>
    public bool Deterministic { get; init; }

    /// <summary>The queue through which other threads reach the main thread.</summary>
    public MainThreadQueue MainThreadQueue => runtime.MainThread;

    internal EngineRuntime Runtime => runtime;

    /// <summary>Loads the first scene at once; false when it is missing.</summary>
    public bool LoadFirstScene(string name)
    {
        runtime.MakeCurrentIfNeeded();
        return runtime.Scenes.LoadNow(name);
    }

    /// <summary>
    /// Waits up to <paramref name="patience"/> for the background work that the frames so far announced (a scene's
    /// file reads) to post what it has for the main thread; true when all of it has. The next frame takes it up.
    /// </summary>
    public bool WaitForAnnouncedWork(TimeSpan patience)
    {
        runtime.MainThread.WaitForOutstanding(patience);
        return runtime.MainThread.Outstanding == 0;
    }

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(double realSeconds)
    {
        runtime.MakeCurrentIfNeeded();
        runtime.Time.Advance(Math.Clamp(realSeconds, 0, runtime.Options.MaxFrameSeconds));
        var frame = runtime.Time.FrameCount;
        Guard("arrangement", followScreen);
        Guard("input", pollInput);
        Guard("pointer", handlePointer);
        if (Deterministic)
        {
            runtime.MainThread.WaitForOutstanding(TimeSpan.FromSeconds(10));
        }

        runtime.MainThread.Drain(frame);
        runtime.Lifecycle.RunStarts();
        runtime.Lifecycle.RunUpdates();
        Guard("routines", resumeRoutines);
        Guard("tweens", advanceTweens);
        Guard("destroy", processDestroys);
        Guard("scene", switchScene);

        // What the frame's updates changed (a board fitted to a new room, a screen fitted to a new canvas) is
        // laid out before anything reads the rectangles or draws them.
        Guard("layout", layOut);
    }

    /// <summary>Draws the UI tree through the platform's renderer.</summary>
    public void Draw()
    {
        runtime.MakeCurrentIfNeeded();
        Guard("draw", drawTree);
    }

    private static void Guard(string phase, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "frame " + phase);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        runtime.Dispose();
    }
}
