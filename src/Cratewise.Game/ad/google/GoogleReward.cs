using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Diagnostics;

namespace Ad.Google;

/// <summary>
/// The rewarded unit: tells its caller at the close whether the reward was earned (<see cref="AdState.AdSucceed"/>)
/// or the ad was closed early (<see cref="AdState.AdExit"/>). Events of an ad object the unit has replaced are
/// ignored, so a late event of an old ad can never turn a skipped ad into a reward; the close of an ad that
/// <see cref="Hide"/> dropped only starts the next load.
/// </summary>
public class GoogleReward : GoogleAdBase, IGoogleAd
{
    private AdRewarded? rewardedAd;
    private AdRewarded? dropped;

    public GoogleReward(string key, bool isTest)
    {
        SetKey(key, isTest);
        Init(AdType.Reward);
    }

    /// <summary>The ad object the unit holds, for inspection.</summary>
    public AdRewarded? Ad => rewardedAd;

    /// <summary>A rewarded ad is one the player asks for.</summary>
    protected override bool AskedForByPlayer => true;

    public void Load()
    {
        var id = LookUpId("谷歌不存在位置：｛0｝的激励广告", "｛0｝");
        if (id is null)
        {
            return;
        }

        Log.Info("谷歌激励广告初始化成功：" + adkey);
        rewardedAd = new AdRewarded(id);
        if (rewardedAd.IsLoaded())
        {
            return;
        }

        rewardedAd.Loaded += OnMain(HandleRewardedAdLoaded);
        rewardedAd.LoadFailed += OnMain<AdFailureEventArgs>(HandleRewardedAdFailedToLoad);
        rewardedAd.Opening += OnMain(HandleRewardedAdOpening);
        rewardedAd.ShowFailed += OnMain<AdFailureEventArgs>(HandleRewardedAdFailedToShow);
        rewardedAd.RewardEarned += OnMain<AdRewardEventArgs>(HandleUserEarnedReward);
        rewardedAd.Closed += OnMain(HandleRewardedAdClosed);
        rewardedAd.Request(CreateAdRequest());
    }

    public void Show(AdStateCallback? callback)
    {
        if (!BeginShow(callback, "GoogleReward", () => rewardedAd?.IsLoaded() == true, "谷歌激励广告加载失败，请重新尝试", Load))
        {
            return;
        }

        rewardedAd!.Show();
        Log.Info("打开谷歌激励广告");
        isPlay = true;
    }

    public void Hide()
    {
        if (rewardedAd is null)
        {
            Log.Info("GoogleReward对象为空！");
            return;
        }

        SetAdState(AdState.AdExit);
        dropped = rewardedAd;
        rewardedAd = null;
        AdTool.Instance.HidegoAdCanvasPanel();
    }

    public void SetAdPosition(AdAnchor position)
    {
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        if (!Heard(sender, "loaded"))
        {
            return;
        }

        Log.Info("谷歌激励广告加载成功:" + adkey);
    }

    public void HandleRewardedAdFailedToLoad(object? sender, AdFailureEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!Heard(sender, "failed to load", "failed to load: " + args.Message))
        {
            return;
        }

        AdTool.Instance.HidegoAdCanvasPanel();
        isPlay = false;
        Log.Info("谷歌激励广告加载失败" + args.Message);
    }

    public void HandleRewardedAdOpening(object? sender, EventArgs args)
    {
        if (!Heard(sender, "opening"))
        {
            return;
        }

        SetAdState(AdState.AdPlaying);
        Log.Info("谷歌激励广告铺满全屏");
    }

    public void HandleRewardedAdFailedToShow(object? sender, AdFailureEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!Heard(sender, "failed to show", "failed to show: " + args.Message))
        {
            return;
        }

        NoAdToShow();
        isPlay = false;
        Log.Info("谷歌激励广告显示失败" + args.Message);
        rewardedAd = null;
        RetryLater(Load);
    }

    public void HandleUserEarnedReward(object? sender, AdRewardEventArgs args)
    {
        if (!Heard(sender, "earned reward"))
        {
            return;
        }

        isPlay = false;
        Log.Info("谷歌激励广告观看完毕，可领取奖励");
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        if (sender is not null && ReferenceEquals(sender, dropped))
        {
            // Hide already reported the end of this ad; its close only starts the next load.
            LastEvent = "closed (hidden)";
            dropped = null;
            isPlay = false;
            Load();
            return;
        }

        if (!Heard(sender, "closed"))
        {
            return;
        }

        // The ad has left the screen: an "ad loading" overlay left standing would block the game until its
        // own timer ran out.
        AdTool.Instance.HidegoAdCanvasPanel();
        if (isPlay)
        {
            Log.Info("显示未完成，谷歌激励广告被关闭");
            SetAdState(AdState.AdExit);
        }
        else
        {
            Log.Info("显示完成，谷歌激励广告被关闭");
            SetAdState(AdState.AdSucceed);
        }

        isPlay = false;
        rewardedAd = null;
        Load();
    }

    private bool Heard(object? sender, string eventName, string? lastEvent = null) => Heard(sender is not null && ReferenceEquals(sender, rewardedAd), "GoogleReward", eventName, lastEvent);
}
