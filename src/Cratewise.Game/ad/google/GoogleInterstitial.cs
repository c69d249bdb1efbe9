/*
 * Runs a cycle of load, show and close around one held ad object, with the base class supplying
 * the ID lookup, show checks and retry wait. The constructor only sets the key and reads the ID
 * table, so Load must run before a show can succeed. A show that goes through reports AdEnter,
 * AdPlaying, then AdSucceed at the close. SDK events reach the handlers through OnMain, and each
 * handler checks the sender against the held object before acting.
 */
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Diagnostics;

namespace Ad.Google;

/// <summary>
/// The interstitial unit: keeps one interstitial ready, covers the screen with the ad overlay while a show
/// request is served and loads the next ad after a close or a hide. Events of an ad object the unit no longer
/// holds are ignored.
/// </summary>
public class GoogleInterstitial : GoogleAdBase, IGoogleAd
{
    private AdInterstitial? interstitial;

    public GoogleInterstitial(string key, bool isTest)
    {
        SetKey(key, isTest);
        Init(AdType.Interstitial);
    }

    /// <summary>The ad object the unit holds, for inspection.</summary>
    public AdInterstitial? Ad => interstitial;

    public void Load()
    {
        var id = LookUpId("Interstitial广告位:{0}为空");
        if (id is null)
        {
            return;
        }

        Log.Info("谷歌插屏广告初始化成功:" + adkey);
        interstitial = new AdInterstitial(id);
        if (interstitial.IsLoaded())
        {
            return;
        }

        // Handlers are attached before the request goes out, so that no event of this load is
        // missed.
        interstitial.Loaded += OnMain(HandleOnAdLoaded);
        interstitial.LoadFailed += OnMain<AdFailureEventArgs>(HandleOnAdFailedToLoad);
        interstitial.Opening += OnMain(HandleOnAdOpened);
        interstitial.Closed += OnMain(HandleOnAdClosed);
        interstitial.LeavingApp += OnMain(HandleOnAdLeavingApplication);
        interstitial.Paid += OnMain<AdEarningsEventArgs>(HandleOnPaidEvent);
        interstitial.Request(CreateAdRequest());
    }

    public void Show(AdStateCallback? callback)
    {
        // The ready check reads the field when it runs and passes only for a loaded ad, which is
        // why the field can be used as non-null below. On false, BeginShow has already reported
        // NoNetwork or AdDefeated after AdEnter.
        if (!BeginShow(callback, "GoogleInterstitial", () => interstitial?.IsLoaded() == true, "谷歌插屏广告加载失败，请重新尝试", Load))
        {
            return;
        }

        interstitial!.Show();
        Log.Info("打开谷歌插页广告");
        isPlay = true;
    }

    public void Hide()
    {
        if (interstitial is null)
        {
            Log.Info("GoogleInterstitial对象为空！");
            return;
        }

        SetAdState(AdState.AdExit);
        interstitial.Destroy();
        // Once the field lets go of the ad, a late close event from it fails the Heard check, so
        // the caller does not get AdSucceed after AdExit.
        interstitial = null;
        isPlay = false;
        Load();
        AdTool.Instance.HidegoAdCanvasPanel();
    }

    public void SetAdPosition(AdAnchor position)
    {
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        if (!Heard(sender, "loaded"))
        {
            return;
        }

        Log.Info("插屏广告加载完成");
    }

    public void HandleOnAdFailedToLoad(object? sender, AdFailureEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!Heard(sender, "failed to load", "failed to load: " + args.Message))
        {
            return;
        }

        AdTool.Instance.HidegoAdCanvasPanel();
        Log.Info("插屏广告加载失败" + args.Message);
        isPlay = false;
        // The next load comes after 10 seconds; a failure while that wait is pending starts no
        // second one.
        RetryLater(Load);
    }

    public void HandleOnAdOpened(object? sender, EventArgs args)
    {
        if (!Heard(sender, "opening"))
        {
            return;
        }

        Log.Info("插屏广告铺满全屏");
        SetAdState(AdState.AdPlaying);
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        if (!Heard(sender, "closed"))
        {
            return;
        }

        AdTool.Instance.HidegoAdCanvasPanel();
        // The callback runs inside this call, while isPlay is still true, so a show requested from
        // it through the manager is turned down as already playing.
        SetAdState(AdState.AdSucceed);
        Log.Info("关闭插屏广告");
        isPlay = false;
        interstitial = null;
        Load();
    }

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args)
    {
        if (!Heard(sender, "leaving application"))
        {
            return;
        }

        Log.Info("插页广告播放完成，点击App后");
    }

    public void HandleOnPaidEvent(object? sender, AdEarningsEventArgs args)
    {
        if (!Heard(sender, "paid"))
        {
            return;
        }

        Log.Info("在广告预计可赚钱时调用");
    }

    /// <summary>
    /// The comparison happens when the queued handler runs, not when the SDK raised the event, so
    /// an ad replaced in between counts as stale.
    /// </summary>
    private bool Heard(object? sender, string eventName, string? lastEvent = null) => Heard(ReferenceEquals(sender, interstitial), "GoogleInterstitial", eventName, lastEvent);
}
