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

    public void ShowBanner(string key, AdAnchor position, AdStateCallback? callback = null)
    {
        if (!dict_Banner.TryGetValue(key, out var unit))
        {
            Log.Info("不存在Key=" + key);
            return;
        }

        banner = unit;
        if (unit.IsPlaying())
        {
            Log.Info("谷歌Banner已经打开");
            return;
        }

        unit.Show(callback);
        unit.SetAdPosition(position);
    }

    public void HideBanner()
    {
        if (banner is null)
        {
            Log.Info("谷歌Banner对象为空");
            return;
        }

        banner.Hide();
        banner = null;
    }

    public void ShowReward(string key, AdStateCallback? callback = null)
    {
        if (!dict_Reward.TryGetValue(key, out var unit))
        {
            Log.Info("不存在Key=" + key);
            return;
        }

        reward = unit;
        if (unit.IsPlaying())
        {
            Log.Info("谷歌Reward已经打开");
            return;
        }

        unit.Show(callback);
    }

    public void HideReward()
    {
        if (reward is null)
        {
            Log.Info("谷歌Reward对象为空");
            return;
        }

        reward.Hide();
    }

    public void ShowInterstitial(string key = "", AdStateCallback? callback = null)
    {
        if (!dict_Interstitial.TryGetValue(key, out var unit))
        {
            Log.Info("不存在Key=" + key);
            return;
        }

        interstitial = unit;
        if (unit.IsPlaying())
        {
            Log.Info("谷歌Interstitial广告已经打开");
            return;
        }

        unit.Show(callback);
    }

    public void HideInterstitial()
    {
        if (interstitial is null)
        {
            Log.Info("谷歌Interstitial对象为空");
            return;
        }

        interstitial.Hide();
        interstitial = null;
    }

    public void ShowRewardedInterstitial(string key, AdStateCallback? callback = null)
    {
        if (!dict_RewardedInterstitial.TryGetValue(key, out var unit))
        {
            Log.Info("不存在Key=" + key);
            return;
        }

        rewardedInterstitial = unit;
        if (unit.IsPlaying())
        {
            Log.Info("谷歌RewardedInterstitial已经打开");
            return;
        }

        unit.Show(callback);
    }

    public void HideRewardedInterstitial()
    {
    }

    public void LoadReward(string key)
    {
        if (!dict_Reward.ContainsKey(key))
        {
            Log.Info("新加载Key=" + key);
            reward = new GoogleReward(key, isTest);
            dict_Reward.Add(key, reward);
        }

        reward!.Load();
    }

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

    private void LoadBanner(string key)
    {
        if (!dict_Banner.ContainsKey(key))
        {
            Log.Info("新加载Key=" + key);
            banner = new GoogleBanner(key, isTest);
            dict_Banner.Add(key, banner);
        }

        banner!.Load();
    }

    private void LoadInterstitial(string key)
    {
        if (!dict_Interstitial.ContainsKey(key))
        {
            Log.Info("新加载Key=" + key);
            interstitial = new GoogleInterstitial(key, isTest);
            dict_Interstitial.Add(key, interstitial);
        }

        interstitial!.Load();
    }

    private void LoadRewardedInterstitial(string key)
    {
        if (!dict_RewardedInterstitial.ContainsKey(key))
        {
            Log.Info("新加载Key=" + key);
            rewardedInterstitial = new GoogleRewardedInterstitial(key, isTest);
            dict_RewardedInterstitial.Add(key, rewardedInterstitial);
        }

        rewardedInterstitial!.Load();
    }

    private void HandleInitCompleteAction(AdStartupReport status) => AdService.RunOnMainThread(() => { });
}
