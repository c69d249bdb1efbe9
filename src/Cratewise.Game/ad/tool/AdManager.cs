/*
 * Gates advertising: show and hide calls reach the platform object only when it exists and the
 * suppression switches they test are not 1. Init comes first; its configuration callback makes the
 * platform, then reads the switches from the preference store, then reports back. After that the
 * fields answer each check, while the clear and regain methods write field and store together, so
 * a choice outlasts the session. A refused request simply returns, without running the caller's
 * callback.
 */
using System.Text.Json;
using Ad.Data;
using Ad.Google;
using Cratewise.AdSdk;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Storage;

namespace Ad.Tool;

/// <summary>
/// The game's one entry to advertising: initialises the ad platform from the ad ID configuration, passes show
/// and hide requests on to it and keeps the five suppression switches in the preference store. Until the
/// platform exists every request is refused.
/// </summary>
public class AdManager : SingletonClass<AdManager>
{
    /// <summary>
    /// These keys serve both the read at initialisation and the writes below; under a changed key,
    /// a choice already stored would read back as 0.
    /// </summary>
    public const string ISCLEARADBANNER = PreferenceKeys.ClearAdBanner;
    public const string ISCLEARADREWARD = PreferenceKeys.ClearAdReward;
    public const string ISCLEARADINTERSTITIAL = PreferenceKeys.ClearAdInterstitial;
    public const string ISCLEARADREWARDEDINTERSTITIAL = PreferenceKeys.ClearAdRewardedInterstitial;
    public const string ISCLEARALLAD = PreferenceKeys.ClearAllAd;

    private bool isTest;
    /// <summary>
    /// Set before the platform is made and kept if that fails, so its value does not prove that iad
    /// exists.
    /// </summary>
    private PlatformType platformType = PlatformType.Null;
    private IAdManager? iad;
    /// <summary>
    /// The switches are compared with exactly 1: a stored 1 suppresses the kind, while 0 or 2 lets
    /// it through.
    /// </summary>
    private int isClearAdBanner;
    private int isClearAdReward;
    private int isClearAdInterstitial;
    private int isClearAdRewardedInterstitial;
    private int isClearAllAd;

    /// <summary>Test mode as handed to the platform.</summary>
    public bool IsTest => isTest;

    /// <summary>The platform chosen at initialisation.</summary>
    public PlatformType Platform => platformType;

    /// <summary>The platform object; none until initialisation has completed.</summary>
    public IAdManager? PlatformObject => iad;

    /// <summary>
    /// Reads the ad ID configuration, then makes the platform <paramref name="index"/> and calls
    /// <paramref name="onfinish"/>. When the configuration cannot be read or lacks what the platform needs,
    /// the error is logged, no platform is made (every request is refused) and <paramref name="onfail"/> is
    /// called instead, so start-up can go on without ads.
    /// </summary>
    public void Init(int index, bool isTest, Action onfinish, Action? onfail = null) => DataInit(AdIDFileName.AndroidAdID, index, isTest, onfinish, onfail);

    public void ShowAdBanner(string key, AdAnchor position, AdStateCallback? callback = null)
    {
        // True from the check means refuse. It also covers the missing platform, which is what
        // makes the iad! below valid.
        if (CheackAdCondition() || isClearAdBanner == 1)
        {
            return;
        }

        iad!.ShowBanner(key, position, callback);
    }

    public void HideAdBanner()
    {
        if (iad is null || isClearAdBanner == 1 || isClearAllAd == 1)
        {
            return;
        }

        iad.HideBanner();
    }

    /// <summary>Whether rewarded ads are switched off (on their own or with all ads), so none would be shown.</summary>
    public bool IsRewardSwitchedOff => isClearAdReward == 1 || isClearAllAd == 1;

    public void ShowAdReward(string key, AdStateCallback? callback = null)
    {
        // Same two general conditions as CheackAdCondition, but refused without a log line. A
        // caller waiting for its callback gets none; IsRewardSwitchedOff tells it beforehand about
        // the switches, though not about a missing platform.
        if (iad is null || isClearAdReward == 1 || isClearAllAd == 1)
        {
            return;
        }

        iad.ShowReward(key, callback);
    }

    public void HideAdReward()
    {
        if (iad is null || isClearAdReward == 1 || isClearAllAd == 1)
        {
            return;
        }

        iad.HideReward();
    }

    public void ShowAdInterstitial(string key, AdStateCallback? callback = null)
    {
        if (iad is null || isClearAdInterstitial == 1 || isClearAllAd == 1)
        {
            return;
        }

        iad.ShowInterstitial(key, callback);
    }

    public void HideAdInterstitial()
    {
        if (iad is null || isClearAdInterstitial == 1 || isClearAllAd == 1)
        {
            return;
        }

        iad.HideInterstitial();
    }

    public void ShowRewardedInterstitial(string key, AdStateCallback? callback = null)
    {
        if (CheackAdCondition() || isClearAdRewardedInterstitial == 1)
        {
            return;
        }

        iad!.ShowRewardedInterstitial(key, callback);
    }

    public void ClearAdBanner(Action? onFinish = null)
    {
        // Hide before setting the switch: HideAdBanner returns early once the switch is 1, so the
        // reverse order would leave the banner on screen.
        HideAdBanner();
        isClearAdBanner = 1;
        Preferences.SetInt(ISCLEARADBANNER, 1);
        onFinish?.Invoke();
    }

    /// <summary>
    /// Only lifts the suppression; a banner appears again with the next ShowAdBanner call.
    /// </summary>
    public void RegainAdBanner(Action? onFinish = null)
    {
        isClearAdBanner = 0;
        Preferences.SetInt(ISCLEARADBANNER, 0);
        onFinish?.Invoke();
    }

    public void ClearAdReward(Action? onFinish = null)
    {
        HideAdReward();
        isClearAdReward = 1;
        Preferences.SetInt(ISCLEARADREWARD, 1);
        onFinish?.Invoke();
    }

    public void RegainAdReward(Action? onFinish = null)
    {
        isClearAdReward = 0;
        Preferences.SetInt(ISCLEARADREWARD, 0);
        onFinish?.Invoke();
    }

    public void ClearAdInterstitial(Action? onFinish = null)
    {
        HideAdInterstitial();
        isClearAdInterstitial = 1;
        Preferences.SetInt(ISCLEARADINTERSTITIAL, 1);
        onFinish?.Invoke();
    }

    public void RegainAdInterstitial(Action? onFinish = null)
    {
        isClearAdInterstitial = 0;
        Preferences.SetInt(ISCLEARADINTERSTITIAL, 0);
        onFinish?.Invoke();
    }

    /// <summary>
    /// No hide comes first here, unlike the other kinds: only later show requests are stopped.
    /// </summary>
    public void ClearAdRewardedInterstitial(Action? onFinish = null)
    {
        isClearAdRewardedInterstitial = 1;
        Preferences.SetInt(ISCLEARADREWARDEDINTERSTITIAL, 1);
        onFinish?.Invoke();
    }

    public void RegainAdRewardedInterstitial(Action? onFinish = null)
    {
        isClearAdRewardedInterstitial = 0;
        Preferences.SetInt(ISCLEARADREWARDEDINTERSTITIAL, 0);
        onFinish?.Invoke();
    }

    public void ClearAllAd(Action? onFinish = null)
    {
        // The hides must precede SetKindSwitches, since each one refuses to act once its own
        // switch is 1.
        HideAdReward();
        HideAdBanner();
        HideAdInterstitial();
        SetKindSwitches(1);
        onFinish?.Invoke();
    }

    /// <summary>
    /// Resets every kind, including one that was cleared on its own earlier; the separate choices
    /// are not remembered.
    /// </summary>
    public void RegainAllAd(Action? onFinish = null)
    {
        SetKindSwitches(0);
        onFinish?.Invoke();
    }

    private void SetKindSwitches(int value)
    {
        isClearAdBanner = value;
        isClearAdReward = value;
        isClearAdInterstitial = value;
        isClearAdRewardedInterstitial = value;
        Preferences.SetInt(ISCLEARADBANNER, value);
        Preferences.SetInt(ISCLEARADREWARD, value);
        Preferences.SetInt(ISCLEARADINTERSTITIAL, value);
        Preferences.SetInt(ISCLEARADREWARDEDINTERSTITIAL, value);
    }

    /// <summary>
    /// The null check runs at once, before any reading; the rest of the work waits for one of the
    /// two callbacks passed to InitJson.
    /// </summary>
    private void DataInit(AdIDFileName name, int index, bool isTest, Action onfinish, Action? onfail)
    {
        ArgumentNullException.ThrowIfNull(onfinish);
        LoadJsonFile.Instance!.InitJson(name.ToString(), () =>
        {
            platformType = (PlatformType)index;
            Log.Info("1类型：" + platformType);
            this.isTest = isTest;
            try
            {
                // The GoogleManager constructor reads the configuration rows and starts loading
                // units, so missing or malformed entries surface here. The switches are not read
                // yet: they hold back showing, not this loading.
                PlatformTypeCheack(platformType);
            }
            catch (Exception e) when (e is KeyNotFoundException or JsonException or InvalidOperationException or NotSupportedException or FormatException)
            {
                // A constructor that throws assigns nothing, so after a repeated Init the earlier
                // platform would otherwise stay in use.
                iad = null;
                Log.Error("广告配置不完整，不显示广告：" + e.Message);
                onfail?.Invoke();
                return;
            }

            // Read before onfinish, so a show request made inside it already obeys the stored
            // choices. A clear made before initialisation also survives, because it was written to
            // the store.
            isClearAdBanner = Preferences.GetInt(ISCLEARADBANNER, 0);
            isClearAdInterstitial = Preferences.GetInt(ISCLEARADINTERSTITIAL, 0);
            isClearAdReward = Preferences.GetInt(ISCLEARADREWARD, 0);
            isClearAllAd = Preferences.GetInt(ISCLEARALLAD, 0);
            isClearAdRewardedInterstitial = Preferences.GetInt(ISCLEARADREWARDEDINTERSTITIAL, 0);
            // Outside the try, so an exception thrown by the caller's own code is not mistaken for
            // a bad configuration.
            onfinish();
        }, error =>
        {
            Log.Error("广告配置读取失败，不显示广告：" + error);
            onfail?.Invoke();
        });
    }

    private void PlatformTypeCheack(PlatformType type)
    {
        // Any other type makes no platform and raises no error: on a first Init iad stays null and
        // requests are refused, yet onfinish still runs.
        if (type == PlatformType.Google)
        {
            iad = new GoogleManager(isTest);
        }
    }

    /// <summary>
    /// Returns true when a request must be refused, logging the reason; false guarantees that iad
    /// is not null. The switch of the single kind is left to the caller.
    /// </summary>
    private bool CheackAdCondition()
    {
        if (iad is null)
        {
            Log.Info("平台对象为空");
            return true;
        }

        if (isClearAllAd == 1)
        {
            Log.Info("充值去除广告了，不再显示广告");
            return true;
        }

        return false;
    }
}
