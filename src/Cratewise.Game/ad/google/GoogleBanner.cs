using Cratewise.AdSdk;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Routines;

namespace Ad.Google;

/// <summary>
/// The banner unit: one hidden banner view, shown on request at the bottom of the screen, reloaded after a
/// failure (10 seconds later), a close and a hide. Events of a view the unit no longer holds are ignored.
/// </summary>
public class GoogleBanner : GoogleAdBase, IGoogleAd
{
    private AdBanner? bannerView;
    private AdAnchor pos = AdAnchor.Bottom;
    private bool isLoadOk;
    private RoutineHandle? co;

    public GoogleBanner(string key, bool isTest)
    {
        SetKey(key, isTest);
        Init(AdType.Banner);
    }

    /// <summary>The banner view the unit holds, for inspection.</summary>
    public AdBanner? View => bannerView;

    public void Load()
    {
        var id = LookUpId("GoogleBanner广告位:{0}为空");
        if (id is null)
        {
            return;
        }

        Log.Info("谷歌Banner广告初始化成功:" + adkey);
        bannerView = new AdBanner(id, BannerSize.Banner, AdAnchor.Bottom);
        bannerView.Loaded += OnMain(HandleOnAdLoaded);
        bannerView.LoadFailed += OnMain<AdFailureEventArgs>(HandleOnAdFailedToLoad);
        bannerView.Opening += OnMain(HandleOnAdOpened);
        bannerView.Closed += OnMain(HandleOnAdClosed);
        bannerView.LeavingApp += OnMain(HandleOnAdLeavingApplication);
        bannerView.Request(CreateAdRequest());
        bannerView.Hide();
    }

    public void Show(AdStateCallback? callback)
    {
        this.callback = callback;
        if (bannerView is null)
        {
            return;
        }

        if (!HasNetwork("GoogleBanner"))
        {
            return;
        }

        if (isLoadOk)
        {
            SetAdState(AdState.AdEnter);
            bannerView.Show();
            isPlay = true;
        }
    }

    public void Hide()
    {
        if (bannerView is null)
        {
            Log.Info("GoogleBanner对象为空！");
            return;
        }

        bannerView.Hide();
        bannerView.Destroy();
        bannerView = null;
        isPlay = false;
        Load();
        SetAdState(AdState.AdExit);
    }

    public void SetAdPosition(AdAnchor position)
    {
        pos = position;
        bannerView?.SetPosition(position);
    }

    /// <summary>Whether a banner has been delivered and a view exists.</summary>
    public bool Loaded() => isLoadOk && bannerView is not null;

    /// <summary>A routine that waits, testing once per frame, until <see cref="Loaded"/> holds, then runs <paramref name="onFinish"/> once.</summary>
    public IEnumerator<Wait?> AutoLoad(Action onFinish)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        while (!Loaded())
        {
            yield return Wait.NextFrame;
        }

        onFinish();
    }

    /// <summary>The position last given, kept for the next view.</summary>
    public AdAnchor Position => pos;

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        if (!Heard(sender, "loaded"))
        {
            return;
        }

        Log.Info("Banner加载完成");
        SetAdState(AdState.AdPlaying);
        SetAdState(AdState.AdSucceed);
        isLoadOk = true;
    }

    public void HandleOnAdFailedToLoad(object? sender, AdFailureEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!Heard(sender, "failed to load", "failed to load: " + args.Message))
        {
            return;
        }

        Log.Info("Banner加载失败" + args.Message);
        isPlay = false;
        bannerView = null;
        isLoadOk = false;
        var started = StartRetryTimer(Retry);
        if (started is not null)
        {
            co = started;
        }
    }

    public void HandleOnAdOpened(object? sender, EventArgs args)
    {
        if (!Heard(sender, "opening"))
        {
            return;
        }

        Log.Info("Banner广告被点击打开");
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        if (!Heard(sender, "closed"))
        {
            return;
        }

        SetAdState(AdState.AdExit);
        Log.Info("Banner被关闭");
        isPlay = false;
        bannerView = null;
        isLoadOk = false;
        Load();
    }

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args)
    {
        if (!Heard(sender, "leaving application"))
        {
            return;
        }

        Log.Info("Banner被点击，打开商城");
    }

    protected override void OnRetryRearmed(RoutineHandle? handle) => co = handle ?? co;

    private void Retry()
    {
        RetryLoad(Load);
        CoroutinesManager.Instance!.Close(adkey + "_Wait", co);
    }

    /// <summary>Whether an event is of the view the unit holds; one of a view it has replaced or dropped must not touch the current one.</summary>
    private bool Heard(object? sender, string eventName, string? lastEvent = null) => Heard(ReferenceEquals(sender, bannerView), "GoogleBanner", eventName, lastEvent);
}
