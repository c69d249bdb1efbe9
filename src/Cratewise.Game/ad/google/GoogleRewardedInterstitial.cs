/*
 * Runs a rewarded interstitial ad through load, show and dismissal on top of GoogleAdBase. Load
 * requests an ad, and AdLoadCallback stores it and hooks its events; Show presents it, and
 * HandleAdDidDismiss reports the outcome and loads the next one. Two pieces of state tie the steps
 * together: the held ad, against which events are checked, and isPlay, which a show sets and a
 * reward or paid event clears. SDK callbacks are wrapped with OnMain before they reach the
 * handlers.
 */
using System.Globalization;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Diagnostics;

namespace Ad.Google;

/// <summary>
/// The rewarded interstitial unit: holds an ad only while one is ready; the reward comes through the callback
/// given at the show (or a paid event) and decides at the dismissal between <see cref="AdState.AdSucceed"/> and
/// <see cref="AdState.AdExit"/>. Events and rewards of an ad the unit no longer holds are ignored.
/// </summary>
public class GoogleRewardedInterstitial : GoogleAdBase, IGoogleAd
{
    private AdRewardedInterstitial? rewardedInterstitial;

    public GoogleRewardedInterstitial(string key, bool isTest)
    {
        SetKey(key, isTest);
        Init(AdType.RewardedInterstitial);
    }

    /// <summary>The ad object the unit holds, for inspection.</summary>
    public AdRewardedInterstitial? Ad => rewardedInterstitial;

    /// <summary>A rewarded ad is one the player asks for.</summary>
    protected override bool AskedForByPlayer => true;

    public void Load()
    {
        var id = LookUpId("RewardedInterstitial广告位:{0}为空");
        if (id is null)
        {
            return;
        }

        Log.Info("谷歌插页激励广告初始化成功：" + adkey);
        // OnMain is given a handler with one argument here, so the SDK's ad and error travel as a
        // tuple and are unpacked for AdLoadCallback.
        var completion = OnMain<(AdRewardedInterstitial? Ad, string? Error)>(result => AdLoadCallback(result.Ad, result.Error));
        AdRewardedInterstitial.Load(id, CreateAdRequest(), (ad, error) => completion((ad, error)));
    }

    public void Show(AdStateCallback? callback)
    {
        if (!BeginShow(callback, "GoogleRewardedInterstitial"))
        {
            return;
        }

        if (rewardedInterstitial is null)
        {
            NoAdToShow();
            Log.Info("谷歌插页激励广告加载失败，请重新尝试");
            SetAdState(AdState.AdDefeated);
            // This show has already ended as AdDefeated; the load only serves a later one.
            Load();
            return;
        }

        // The lambda compares against this copy: if the field holds another ad, or null after
        // Hide, when the reward comes, the reward is dropped and isPlay stays as it is.
        var shown = rewardedInterstitial;
        var reward = OnMain<AdReward>(r =>
        {
            if (ReferenceEquals(shown, rewardedInterstitial))
            {
                userEarnedRewardCallback(r);
            }
            else
            {
                Log.Info("GoogleRewardedInterstitial忽略旧广告对象的事件：reward");
            }
        });
        shown.Show(reward);
        isPlay = true;
    }

    public void Hide()
    {
        if (rewardedInterstitial is null)
        {
            Log.Info("RewardedInterstitialAd对象为空！");
            return;
        }

        SetAdState(AdState.AdExit);
        // With no ad held, later events of this one fail Heard, so a late dismissal can neither
        // change the state again nor start a load. The next Show finds null and loads.
        rewardedInterstitial = null;
        AdTool.Instance.HidegoAdCanvasPanel();
    }

    public void SetAdPosition(AdAnchor position)
    {
    }

    public void AdLoadCallback(AdRewardedInterstitial? ad, string? error)
    {
        // Both conditions are needed: a null ad with a null error also takes the failure path
        // below, which drops any ad held before.
        if (error is null && ad is not null)
        {
            LastEvent = "loaded";
            Log.Info("激励插页广告事件注册");
            rewardedInterstitial = ad;
            ad.ShowFailed += OnMain<AdFailureEventArgs>(HandleAdFailedToPresent);
            ad.Presented += OnMain(HandleAdDidPresent);
            ad.Dismissed += OnMain(HandleAdDidDismiss);
            ad.Paid += OnMain<AdEarningsEventArgs>(HandlePaidEvent);
            return;
        }

        LastEvent = "failed to load: " + error;
        Log.Info("激励插页广告错误：" + error);
        rewardedInterstitial = null;
    }

    public void userEarnedRewardCallback(AdReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        LastEvent = "earned reward";
        Log.Info("激励数量：" + reward.Amount.ToString(CultureInfo.InvariantCulture));
        // HandleAdDidDismiss reads false as success, so the reward has to be handled before the
        // dismissal to count.
        isPlay = false;
    }

    public void HandleAdFailedToPresent(object? sender, AdFailureEventArgs args)
    {
        if (!Heard(sender, "failed to present"))
        {
            return;
        }

        Log.Info("插屏激励广告显示失败");
        isPlay = false;
        rewardedInterstitial = null;
        RetryLater(Load);
        NoAdToShow();
    }

    public void HandleAdDidPresent(object? sender, EventArgs args)
    {
        if (!Heard(sender, "presented"))
        {
            return;
        }

        Log.Info("插屏激励广告显示完成");
    }

    public void HandleAdDidDismiss(object? sender, EventArgs args)
    {
        if (!Heard(sender, "dismissed"))
        {
            return;
        }

        if (isPlay)
        {
            SetAdState(AdState.AdExit);
            Log.Info("播放未完成,关闭插屏激励广告");
        }
        else
        {
            SetAdState(AdState.AdSucceed);
            Log.Info("播放完成,关闭插屏激励广告");
        }

        // Reset only after the outcome above has been chosen from it.
        isPlay = false;
        rewardedInterstitial = null;
        Load();
        AdTool.Instance.HidegoAdCanvasPanel();
    }

    public void HandlePaidEvent(object? sender, AdEarningsEventArgs args)
    {
        if (!Heard(sender, "paid"))
        {
            return;
        }

        isPlay = false;
        Log.Info("插屏激励广告，有奖插播广告已收到付费活动");
    }

    /// <summary>
    /// The null test matters while no ad is held: ReferenceEquals(null, null) is true, so a null
    /// sender would otherwise pass as the held ad.
    /// </summary>
    private bool Heard(object? sender, string eventName, string? lastEvent = null) => Heard(sender is not null && ReferenceEquals(sender, rewardedInterstitial), "GoogleRewardedInterstitial", eventName, lastEvent);
}
