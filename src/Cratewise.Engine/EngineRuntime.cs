using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Tweening;
using Cratewise.Engine.UI;

namespace Cratewise.Engine;

/// <summary>Everything one running engine holds. The static facades reach it through <see cref="Current"/>.</summary>
internal sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? current;
    private long objectOrder;
    private long treeVersion;
    private int mainThreadId = Environment.CurrentManagedThreadId;

    public EngineRuntime(EngineOptions options, IPlatform platform)
    {
        Options = options;
        Platform = platform;
        Directory.CreateDirectory(options.UserDataDirectory);
        Logger = new Logger(options.LogToFile ? Path.Combine(options.UserDataDirectory, "cratewise.log") : null, options.LogToConsole, options.CaptureLog);
        if (options.FirstLogLine is { } first)
        {
            Logger.Write(LogLevel.Info, first, 0);
        }

        foreach (var stale in AtomicFile.RemoveStaleTemporaryFiles(options.UserDataDirectory))
        {
            Logger.Write(LogLevel.Info, "removed the temporary file of an interrupted save: " + stale, 0);
        }

        Time = new EngineClock();
        InputState = new InputState();
        Lifecycle = new ComponentLifecycle(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(Time);
        MainThread = new MainThreadQueue();
        Resources = new ResourceCache(options.ResourceRoots);
        Scenes = new SceneState(this);
        UI = new UISystem(this);
        Preferences = new PreferenceStore(options.UserDataDirectory, Logger);
    }

    public static EngineRuntime Current => current ?? throw new InvalidOperationException("no engine is running");

    public static EngineRuntime? CurrentOrNull => current;

    public EngineOptions Options { get; }

    /// <summary>Set by <see cref="Storage.Application.Quit"/>; the backend ends the run after the frame.</summary>
    public bool QuitRequested { get; set; }

    public IPlatform Platform { get; }

    public Logger Logger { get; }

    public EngineClock Time { get; }

    public InputState InputState { get; }

    public ComponentLifecycle Lifecycle { get; }

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; }

    public MainThreadQueue MainThread { get; }

    public ResourceCache Resources { get; }

    public SceneState Scenes { get; }

    public UISystem UI { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>What texts show for their content (<see cref="UI.Translation"/>); none shows the content itself.</summary>
    public ITextTranslator? Translator { get; set; }

    public long TranslationRevision { get; set; }

    public List<Transform> Roots { get; } = [];

    /// <summary>The reference canvas of the arrangement the screen has now, centred on the origin.</summary>
    public Rect CanvasRect { get; private set; } = new(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(Screen.CanvasWidth, Screen.CanvasHeight));

    public Arrangement Arrangement { get; private set; } = Arrangement.Portrait;

    /// <summary>The UI scale chosen (<see cref="Screen.UiScale"/>); <see cref="Screen.FitScale"/> follows the window.</summary>
    public float UiScale { get; set; } = Screen.FitScale;

    /// <summary>The UI scale the canvas is shown at now (the chosen one, or the fitting one).</summary>
    public float ShownScale { get; private set; } = 1f;

    /// <summary>A strip along the screen's bottom edge that stays over the screens (<see cref="Screen.BottomBar"/>).</summary>
    public Transform? BottomBar { get; set; }

    /// <summary>Goes up at each change of the canvas (its arrangement or its size).</summary>
    public int CanvasRevision { get; private set; }

    /// <summary>
    /// Whether the loaded scene has a landscape arrangement (its file says "landscape": true); a scene without
    /// one stays upright and letterboxed in any window. Before the first scene, objects made by code have one.
    /// </summary>
    public bool SceneHasLandscape { get; set; } = true;

    /// <summary>
    /// Follows the window's shape: the canvas of the arrangement it calls for, and, when the arrangement changes,
    /// every rectangle and component setting kept for the other arrangement swapped in.
    /// </summary>
    public void FollowScreen()
    {
        var (width, height) = Platform.ScreenSize;
        var shapeWidth = SceneHasLandscape ? width : 0;
        var scale = Screen.EffectiveScale(shapeWidth == 0 ? Math.Min(width, (int)(height * Screen.LandscapeAspect)) : width, height, UiScale);
        ShownScale = scale;
        var (arrangement, size) = Screen.CanvasFor(shapeWidth, height, scale);
        if (size == CanvasRect.Size && arrangement == Arrangement)
        {
            return;
        }

        var before = Arrangement;
        Arrangement = arrangement;
        CanvasRect = new Rect(System.Numerics.Vector2.Zero, size);
        CanvasRevision++;
        TreeChanged();
        if (before == arrangement)
        {
            return;
        }

        foreach (var root in Roots.ToArray())
        {
            foreach (var node in TreeWalk.Below(root.SceneObject, activeOnly: false))
            {
                node.Transform.Rearrange(before, arrangement);
                foreach (var component in node.Components)
                {
                    component.ArrangedSettings?.Apply(component, arrangement);
                }
            }
        }
    }

    public long NextObjectOrder() => ++objectOrder;

    /// <summary>
    /// Goes up whenever placement, parenting, order, activity or the components of any object change;
    /// cached world rectangles, activity and layout are valid while it stays the same.
    /// </summary>
    public long TreeVersion => treeVersion;

    public void TreeChanged() => treeVersion++;

    public void MakeCurrentIfNeeded()
    {
        if (current != this)
        {
            MakeCurrent();
        }
    }

    public void MakeCurrent()
    {
        EngineStatics.ResetAll();
        current = this;
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// Refuses a call from any thread but the engine's main thread (the one that made it current): an error line
    /// with the caller's stack, then an <see cref="InvalidOperationException"/> before anything is changed.
    /// </summary>
    public void RequireMainThread(string operation)
    {
        var thread = Environment.CurrentManagedThreadId;
        if (thread == mainThreadId)
        {
            return;
        }

        var message = operation + " was called on thread " + thread.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", not on the engine's main thread; nothing was changed (hand the call over with MainThread.Post)";
        Logger.Write(LogLevel.Error, message + Environment.NewLine + Environment.StackTrace, Time.FrameCount);
        throw new InvalidOperationException(message);
    }

    public void Dispose()
    {
        // The run is over: objects become absent without lifecycle calls, as when a process ends.
        foreach (var root in Roots.ToArray())
        {
            foreach (var node in TreeWalk.Below(root.SceneObject, activeOnly: false))
            {
                node.MarkDestroyed();
            }
        }

        if (current == this)
        {
            current = null;
            EngineStatics.ResetAll();
        }

        Logger.Dispose();
    }
}
