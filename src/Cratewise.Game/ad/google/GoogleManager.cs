using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Diagnostics;

namespace Ad.Google;

/// <summary>
/// The ad platform behind the facade: configures and starts the ad SDK, makes one unit per configuration row
/// (each loads at once) and routes show and hide requests to the units by ad key.
/// </summary>
public class GoogleManager : IAdManager
{
    private readonly bool isTest;
    private IGoogleAd? banner;
    private IGoogleAd? reward;
    private IGoogleAd? interstitial;
#pragma warning disable CS0649, IDE0044 // the app-open slot is never filled: no app-open unit is made
    private IGoogleAd? appOpen;
#pragma warning restore CS0649, IDE0044
    private IGoogleAd? rewardedInterstitial;
    private readonly Dictionary<string, IGoogleAd> dict_Banner;
    private readonly Dictionary<string, IGoogleAd> dict_Reward;
    private readonly Dictionary<string, IGoogleAd> dict_Interstitial;
    private readonly Dictionary<string, IGoogleAd> dict_RewardedInterstitial;

    public GoogleManager(bool istest)
    {
        dict_Banner = [];
        dict_Reward = [];
        dict_Interstitial = [];
        dict_RewardedInterstitial = [];
        isTest = istest;
        AdService.SetPauseOnBackground(true);
        var deviceId = LoadJsonFile.Instance!.GetStrByKey("DeviceID");
        List<string> deviceIds = ["SIMULATOR", deviceId];
        AdService.SetTargeting(new AdTargeting
        {
            Audience = ChildAudience.Unspecified,
            TestDevices = deviceIds,
        });
        AdService.Start(HandleInitCompleteAction);
        for (var type = AdType.Banner; type < AdType.Count; type++)
        {
            InitAdData(type);
        }
    }

    public bool IsTest => isTest;

    /// <summary>Every unit with its ad key, kind by kind in file order, for the ad inspector.</summary>
    public IEnumerable<(string Key, IGoogleAd Unit)> Units =>
        dict_Banner.Concat(dict_Reward).Concat(dict_Interstitial).Concat(dict_RewardedInterstitial).Select(p => (p.Key, p.Value));

    /// <summary>The current unit of each kind (none after a hide of its kind); the app-open slot stays none.</summary>
    public (IGoogleAd? Banner, IGoogleAd? Reward, IGoogleAd? Interstitial, IGoogleAd? RewardedInterstitial, IGoogleAd? AppOpen) Current =>
        (banner, reward, interstitial, rewardedInterstitial, appOpen);

    public void ShowBanner(string key, AdAnchor position, AdStateCallback? callback = null) =>
        ShowUnit(dict_Banner, key, ref banner, "谷歌Banner已经打开", callback)?.SetAdPosition(position);

    public void HideBanner()
    {
        if (HideUnit(banner, "谷歌Banner对象为空"))
        {
            banner = null;
        }
    }

    public void ShowReward(string key, AdStateCallback? callback = null) =>
        ShowUnit(dict_Reward, key, ref reward, "谷歌Reward已经打开", callback);

    // The reward slot keeps its unit after a hide.
    public void HideReward() => _ = HideUnit(reward, "谷歌Reward对象为空");

    public void ShowInterstitial(string key = "", AdStateCallback? callback = null) =>
        ShowUnit(dict_Interstitial, key, ref interstitial, "谷歌Interstitial广告已经打开", callback);

    public void HideInterstitial()
    {
        if (HideUnit(interstitial, "谷歌Interstitial对象为空"))
        {
            interstitial = null;
        }
    }

    public void ShowRewardedInterstitial(string key, AdStateCallback? callback = null) =>
        ShowUnit(dict_RewardedInterstitial, key, ref rewardedInterstitial, "谷歌RewardedInterstitial已经打开", callback);

    public void HideRewardedInterstitial()
    {
    }

    public void LoadReward(string key) => LoadUnit(dict_Reward, key, ref reward, k => new GoogleReward(k, isTest));

    private void InitAdData(AdType type)
    {
        var rows = LoadJsonFile.Instance!.GetObjectsByKeys<string>(type.ToString());
        foreach (var row in rows)
        {
            // A row without strings has no key to load.
            if (row is not { Length: > 0 } || row[0] is null)
            {
                continue;
            }

            var key = row[0];
            switch (type)
            {
                case AdType.Banner:
                    LoadBanner(key);
                    break;
                case AdType.Reward:
                    LoadReward(key);
                    break;
                case AdType.Interstitial:
                    LoadInterstitial(key);
                    break;
                case AdType.RewardedInterstitial:
                    LoadRewardedInterstitial(key);
                    break;
                default:
                    break;
            }
        }
    }

    private void LoadBanner(string key) => LoadUnit(dict_Banner, key, ref banner, k => new GoogleBanner(k, isTest));

    private void LoadInterstitial(string key) => LoadUnit(dict_Interstitial, key, ref interstitial, k => new GoogleInterstitial(k, isTest));

    private void LoadRewardedInterstitial(string key) =>
        LoadUnit(dict_RewardedInterstitial, key, ref rewardedInterstitial, k => new GoogleRewardedInterstitial(k, isTest));

    /// <summary>
    /// Makes the unit of <paramref name="key"/> current in <paramref name="slot"/> and shows it unless it is
    /// already playing (then <paramref name="playingLog"/> is logged). Returns the unit shown, or none.
    /// </summary>
    private static IGoogleAd? ShowUnit(Dictionary<string, IGoogleAd> units, string key, ref IGoogleAd? slot, string playingLog, AdStateCallback? callback)
    {
        if (!units.TryGetValue(key, out var unit))
        {
            Log.Info("不存在Key=" + key);
            return null;
        }

        slot = unit;
        if (unit.IsPlaying())
        {
            Log.Info(playingLog);
            return null;
        }

        unit.Show(callback);
        return unit;
    }

    /// <summary>Hides <paramref name="unit"/>, or logs <paramref name="emptyLog"/> when there is none; true when one was hidden.</summary>
    private static bool HideUnit(IGoogleAd? unit, string emptyLog)
    {
        if (unit is null)
        {
            Log.Info(emptyLog);
            return false;
        }

        unit.Hide();
        return true;
    }

    /// <summary>
    /// Files a new unit for a key not seen before and makes it current in <paramref name="slot"/>; then loads
    /// the current unit of the slot (for a known key, that is whichever unit the slot holds).
    /// </summary>
    private static void LoadUnit(Dictionary<string, IGoogleAd> units, string key, ref IGoogleAd? slot, Func<string, IGoogleAd> make)
    {
        if (!units.ContainsKey(key))
        {
            Log.Info("新加载Key=" + key);
            slot = make(key);
            units.Add(key, slot);
        }

        slot!.Load();
    }

    private void HandleInitCompleteAction(AdStartupReport status) => AdService.RunOnMainThread(() => { });
}
