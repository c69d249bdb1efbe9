using Cratewise.Engine.Hosting;

namespace Cratewise.AdSdk;

/// <summary>
/// The SDK's global entry: request configuration, the pause-on-background option, initialisation, the action
/// queue run on the engine's main thread and the simulated network. Call it from the main thread. Loads made
/// before initialisation has completed wait for it.
/// </summary>
public static class AdService
{
    private static readonly List<Action> WaitingForStart = [];
    private static readonly List<Action<AdStartupReport>> Completions = [];
    private static NetworkProfile defaultProfile = NetworkProfile.Normal;
    private static int defaultSeed = 1;
    private static SimulatedAdNetwork? network;
    private static EventChannel? serviceEvents;
    private static TestAdLayer? layer;
    private static bool initializing;
    private static MainThreadQueue? queue;

    static AdService()
    {
        EngineStatics.RegisterReset(Reset);
    }

    /// <summary>The network of this run, made with the defaults on first use.</summary>
    public static SimulatedAdNetwork Network => network ??= new SimulatedAdNetwork(defaultSeed, defaultProfile);

    public static bool IsStarted { get; private set; }

    public static AdTargeting AdTargeting { get; private set; } = new();

    public static bool PauseOnBackground { get; private set; }

    /// <summary>Called with the test-ad layer's object whenever one is made (it survives scene loads); kept across engine restarts.</summary>
    public static Action<Cratewise.Engine.Scenes.SceneObject>? LayerReady { get; set; }

    /// <summary>The profile and seed of the networks made from now on; kept across engine restarts.</summary>
    public static void UseDefaults(NetworkProfile profile, int seed = 1)
    {
        defaultProfile = profile;
        defaultSeed = seed;
    }

    /// <summary>Whether the app pauses while a full-screen ad covers it in the background.</summary>
    public static void SetPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public static void SetTargeting(AdTargeting configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        AdTargeting = configuration;
    }

    /// <summary>Starts the SDK; <paramref name="onComplete"/> is called later, on a worker thread.</summary>
    public static void Start(Action<AdStartupReport> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        EnsureLayer();
        Completions.Add(onComplete);
        if (IsStarted)
        {
            Complete();
            return;
        }

        if (!initializing)
        {
            initializing = true;
            Network.After(Network.StartLatency, Complete);
        }
    }

    /// <summary>Runs <paramref name="action"/> on the engine's main thread at its next update; safe from any thread.</summary>
    public static void RunOnMainThread(Action action) => (queue ?? MainThread.Queue).Post(action);

    internal static MainThreadQueue Queue => queue ?? MainThread.Queue;

    /// <summary>Asks the network for an ad (after initialisation) and hands its outcome to <paramref name="deliver"/> on the main thread once it is due.</summary>
    internal static void Request(string adUnitId, Action<AdOutcome> deliver)
    {
        EnsureLayer();
        void Send()
        {
            var outcome = Network.Decide(adUnitId);
            Network.After(outcome.Latency, () => deliver(outcome));
        }

        if (IsStarted)
        {
            Send();
        }
        else
        {
            WaitingForStart.Add(Send);
        }
    }

    /// <summary>A channel for an ad object's events, bound to the running engine.</summary>
    internal static EventChannel NewChannel()
    {
        EnsureLayer();
        return new EventChannel(Queue);
    }

    /// <summary>
    /// Asks the SDK to keep full-screen ads that are shown within the next <paramref name="seconds"/> (real time)
    /// off screen until then, for a moment of the app's own that an ad must not cover. Their events are raised as
    /// usual; the user sees them when the moment is over.
    /// </summary>
    public static void HoldFullScreen(double seconds) => EnsureLayer().Hold(seconds);

    /// <summary>True while full-screen ads are held off screen (<see cref="HoldFullScreen"/>).</summary>
    public static bool IsHoldingFullScreen => layer is { IsAlive: true } held && held.IsHolding;

    internal static TestAdLayer Layer => EnsureLayer();

    /// <summary>What holds the keyboard while a full-screen test ad is shown; tools read keys through it.</summary>
    public static object KeyboardHolder => EnsureLayer();

    private static TestAdLayer EnsureLayer()
    {
        if (layer is null || !layer.IsAlive)
        {
            queue = MainThread.Queue;
            layer = TestAdLayer.Create();
            LayerReady?.Invoke(layer.SceneObject);
        }

        return layer;
    }

    private static void Complete()
    {
        IsStarted = true;
        initializing = false;
        var status = new AdStartupReport(Network.Profile != NetworkProfile.Offline);
        serviceEvents ??= new EventChannel(Queue);
        foreach (var completion in Completions)
        {
            serviceEvents.Raise(() => completion(status));
        }

        Completions.Clear();
        var waiting = WaitingForStart.ToArray();
        WaitingForStart.Clear();
        foreach (var send in waiting)
        {
            send();
        }
    }

    private static void Reset()
    {
        serviceEvents?.Close();
        serviceEvents = null;
        network = null;
        layer = null;
        queue = null;
        IsStarted = false;
        initializing = false;
        WaitingForStart.Clear();
        Completions.Clear();
        AdTargeting = new AdTargeting();
        PauseOnBackground = false;
    }
}
