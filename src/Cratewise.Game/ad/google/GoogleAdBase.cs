using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Routines;

namespace Ad.Google;

/// <summary>
/// What the ad units share: their key and ID table, the state they last reported and the callback of their
/// last show, and the retry wait. The ad SDK raises its events on worker threads; <see cref="OnMain(EventHandler)"/>
/// hands each one to the engine's main thread before a unit's handler sees it.
/// </summary>
public class GoogleAdBase
{
    private const int RetrySeconds = 10;

    protected bool isWaitTime;
    protected bool isPlay;
    protected bool isTest;
    protected string adkey = "";
    protected AdState adState;
    protected AdStateCallback? callback;
    protected Dictionary<string, string> dictID = [];
    protected AdType adtype = AdType.Null;

    protected GoogleAdBase()
    {
    }

    /// <summary>The key the unit looks its ID up by ("Test" in test mode).</summary>
    public string AdKey => adkey;

    /// <summary>The unit's ad unit ID, or none when its key has no ID.</summary>
    public string? AdUnitId => dictID.TryGetValue(adkey, out var id) ? id.Trim() : null;

    public AdType Kind => adtype;

    /// <summary>Whether a delayed reload is pending.</summary>
    public bool IsWaitingForRetry => isWaitTime;

    /// <summary>The last SDK event the unit handled, for the ad inspector.</summary>
    public string LastEvent { get; protected set; } = "";

    public virtual void Init(AdType type)
    {
        adtype = type;
        dictID = [];
        var rows = LoadJsonFile.Instance!.GetObjectsByKeys<string>(type.ToString());
        foreach (var row in rows)
        {
            // A row needs a key and an ID; one without an ID is skipped like an empty row.
            if (row is not { Length: >= 2 } || row[0] is null || row[1] is null)
            {
                continue;
            }

            dictID.TryAdd(row[0], row[1]);
        }
    }

    /// <summary>Whether the unit has reported a state; until then <see cref="GetAdState"/> gives the zero value, <see cref="AdState.NoNetwork"/>.</summary>
    public bool HasReported { get; private set; }

    public virtual void SetAdState(AdState state)
    {
        adState = state;
        HasReported = true;
        callback?.Invoke(state);
        Log.Info("广告当前状态:" + state);
    }

    public virtual AdState GetAdState() => adState;

    public virtual bool IsPlaying() => isPlay;

    /// <summary>A fresh request with the sample keyword.</summary>
    protected AdQuery CreateAdRequest() => new(AdQuery.SampleKeyword);

    /// <summary>Sets the key as the shared unit pattern does: "Test" in test mode, trimmed.</summary>
    protected void SetKey(string key, bool test)
    {
        isTest = test;
        adkey = (test ? "Test" : key).Trim();
    }

    /// <summary>The trimmed ID of the unit's key, or none after logging <paramref name="missingKeyLog"/> with the key in its placeholder.</summary>
    protected string? LookUpId(string missingKeyLog, string placeholder = "{0}")
    {
        if (!dictID.TryGetValue(adkey, out var id))
        {
            Log.Info(missingKeyLog.Replace(placeholder, adkey, StringComparison.Ordinal));
            return null;
        }

        return id.Trim();
    }

    /// <summary>Whether the network is there; without it the unit reports <see cref="AdState.NoNetwork"/> and logs so under <paramref name="unitName"/>.</summary>
    protected bool HasNetwork(string unitName)
    {
        if (AdTool.Instance.IsNetwork())
        {
            return true;
        }

        ReportNoNetwork(unitName);
        return false;
    }

    /// <summary>Whether the player asks for this kind of ad himself (the rewarded kinds), and so is told when none can be shown.</summary>
    protected virtual bool AskedForByPlayer => false;

    /// <summary>
    /// The ad of the current show will not come: the overlay goes at once (standing, it would swallow the
    /// player's clicks until its own timer ran out), and a player who asked for the ad is told so.
    /// </summary>
    protected void NoAdToShow()
    {
        AdTool.Instance.HidegoAdCanvasPanel();
        if (AskedForByPlayer)
        {
            AdTool.Instance.ShowNoAdNotice();
        }
    }

    /// <summary>
    /// The start of a full-screen show: the ad overlay covers the screen, <paramref name="showCallback"/> hears the
    /// states from <see cref="AdState.AdEnter"/> on, and the network is checked. False when there is none (the
    /// overlay is then taken down again).
    /// </summary>
    protected bool BeginShow(AdStateCallback? showCallback, string unitName)
    {
        AdTool.Instance.ShowAdCanvanPanel();
        callback = showCallback;
        SetAdState(AdState.AdEnter);
        if (AdTool.Instance.IsNetwork())
        {
            return true;
        }

        NoAdToShow();
        ReportNoNetwork(unitName);
        return false;
    }

    private void ReportNoNetwork(string unitName)
    {
        SetAdState(AdState.NoNetwork);
        Log.Info(unitName + "无网络连接，请稍后再试～");
    }

    /// <summary>
    /// <see cref="BeginShow(AdStateCallback?, string)"/>, then the ready check: an ad that <paramref name="ready"/>
    /// denies reports <see cref="AdState.AdDefeated"/>, logs <paramref name="notReadyLog"/> and is loaded again.
    /// True when the ad is to be shown.
    /// </summary>
    protected bool BeginShow(AdStateCallback? showCallback, string unitName, Func<bool> ready, string notReadyLog, Action load)
    {
        ArgumentNullException.ThrowIfNull(ready);
        ArgumentNullException.ThrowIfNull(load);
        if (!BeginShow(showCallback, unitName))
        {
            return false;
        }

        if (!ready())
        {
            NoAdToShow();
            SetAdState(AdState.AdDefeated);
            Log.Info(notReadyLog);
            load();
            return false;
        }

        return true;
    }

    /// <summary>
    /// Whether an event comes from an ad object other than the one the unit holds (<paramref name="fromHeld"/>
    /// false); such an event is logged under <paramref name="unitName"/> and must not be acted on.
    /// </summary>
    protected static bool IsStale(bool fromHeld, string unitName, string eventName)
    {
        if (fromHeld)
        {
            return false;
        }

        Log.Info(unitName + "忽略旧广告对象的事件：" + eventName);
        return true;
    }

    /// <summary>
    /// Whether an event is to be acted on: one of the ad object the unit holds (<paramref name="fromHeld"/>)
    /// becomes <see cref="LastEvent"/> (<paramref name="lastEvent"/>, or else its name); any other is only logged.
    /// </summary>
    protected bool Heard(bool fromHeld, string unitName, string eventName, string? lastEvent = null)
    {
        if (IsStale(fromHeld, unitName, eventName))
        {
            return false;
        }

        LastEvent = lastEvent ?? eventName;
        return true;
    }

    /// <summary>Wraps a handler so that it runs on the main thread, however the SDK raised it.</summary>
    protected static EventHandler OnMain(EventHandler handler)
    {
        var queue = MainThread.Queue;
        return (sender, args) => queue.Post(() => handler(sender, args));
    }

    /// <summary>Wraps a handler so that it runs on the main thread, however the SDK raised it.</summary>
    protected static EventHandler<T> OnMain<T>(EventHandler<T> handler)
    {
        var queue = MainThread.Queue;
        return (sender, args) => queue.Post(() => handler(sender, args));
    }

    /// <summary>Wraps a callback so that it runs on the main thread, however the SDK raised it.</summary>
    protected static Action<T> OnMain<T>(Action<T> action)
    {
        var queue = MainThread.Queue;
        return value => queue.Post(() => action(value));
    }

    /// <summary>
    /// Starts the retry wait unless one is pending, then marks one pending. A wait whose host a scene load
    /// destroyed is started again on the next frame, so the unit does not stay without ads for the rest of the run.
    /// </summary>
    protected RoutineHandle? StartRetryTimer(Action retry)
    {
        RoutineHandle? handle = null;
        if (!isWaitTime)
        {
            handle = CoroutinesManager.Instance!.Open(adkey + "_Wait", RetryWait(retry), false);
        }

        isWaitTime = true;
        return handle;
    }

    /// <summary>Starts the retry wait (unless one is pending) that ends in <see cref="RetryLoad"/> with <paramref name="load"/>.</summary>
    protected void RetryLater(Action load) => StartRetryTimer(() => RetryLoad(load));

    /// <summary>What the retry wait does at its end: clears the flag, logs and loads.</summary>
    protected void RetryLoad(Action load)
    {
        isWaitTime = false;
        Log.Info("定时加载：" + adkey);
        load();
    }

    private IEnumerator<Wait?> RetryWait(Action retry)
    {
        var finished = false;
        var queue = MainThread.Queue;
        var wait = AdTool.Instance.WaitTime(RetrySeconds, () => finished = true);
        try
        {
            while (wait.MoveNext())
            {
                yield return wait.Current;
            }
        }
        finally
        {
            if (!finished && isWaitTime)
            {
                queue.Post(() => Rearm(retry));
            }
        }

        // Outside the try: the banner's retry unfiles (and so stops) this very routine.
        retry();
    }

    private void Rearm(Action retry)
    {
        if (!isWaitTime)
        {
            return;
        }

        Log.Info("定时加载被打断，重新计时：" + adkey);
        isWaitTime = false;
        OnRetryRearmed(StartRetryTimer(retry));
    }

    /// <summary>Hands a restarted retry wait's handle to a unit that keeps it.</summary>
    protected virtual void OnRetryRearmed(RoutineHandle? handle)
    {
    }
}
