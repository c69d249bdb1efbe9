/*
 * Exercises the banner ad from loading through show, hide, close, retry and refusal. Each test
 * starts its own AdRig, drives AdManager or the GoogleBanner unit directly, and lets the rig's
 * host move time and frames forward. Results are read from the states the callback collected, the
 * log lines and the number of requests made to the ad network. Time.TimeScale and the managers are
 * reached through static members, so the rig must be started before they are used.
 */
using Ad.Google;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine;
using Cratewise.Engine.Platform;

namespace Cratewise.Game.Tests;

/// <summary>
/// States are compared as whole ordered lists, so an extra, missing or swapped report fails a test.
/// </summary>
public sealed class AdBannerTests
{
    [Fact]
    public void ShowHideAndRedeliveryReportTheirStatesToTheLastCallback()
    {
        using var rig = AdRig.Start();
        Assert.Equal(2, rig.Count("Banner加载完成"));

        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom, rig.Callback);
        Assert.Equal([AdState.AdEnter], rig.States);
        Assert.True(AdRig.Unit<GoogleBanner>("b1").IsPlaying());
        var strip = rig.VisibleBanner()!;
        Assert.Equal(-960, strip.Transform.WorldRect.Bottom, 1);

        AdManager.Instance.HideAdBanner();
        Assert.Equal([AdState.AdEnter, AdState.AdExit], rig.States);
        Assert.Null(rig.VisibleBanner());
        // Hiding asks for a replacement at once: the request made at start and this one make two.
        Assert.Equal(2, AdRig.Network.RequestCount(AdRig.BannerId));

        // The hidden unit still counts as loaded, so a show before the new banner arrives reports AdEnter.
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom, rig.Callback);
        rig.Settle();
        // The second show adds AdEnter; AdPlaying and AdSucceed follow once the replacement
        // arrives during Settle.
        Assert.Equal([AdState.AdEnter, AdState.AdExit, AdState.AdEnter, AdState.AdPlaying, AdState.AdSucceed], rig.States);
        Assert.NotNull(rig.VisibleBanner());
        Assert.Contains("广告当前状态:AdExit", rig.Host.LogLines);
    }

    [Fact]
    public void ClosingTheBannerReportsExitAndLoadsANewOne()
    {
        using var rig = AdRig.Start();
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom, rig.Callback);
        var strip = rig.VisibleBanner()!;
        rig.Host.ClickAt(strip.Transform.Find("CloseX")!.WorldRect.Center);
        rig.Settle();

        // The replacement reports AdPlaying and AdSucceed without an AdEnter, because nothing
        // asked to show it, and so it stays out of sight.
        Assert.Equal([AdState.AdEnter, AdState.AdExit, AdState.AdPlaying, AdState.AdSucceed], rig.States);
        Assert.Contains("Banner被关闭", rig.Host.LogLines);
        Assert.False(AdRig.Unit<GoogleBanner>("b1").IsPlaying());
        Assert.Null(rig.VisibleBanner());
    }

    [Fact]
    public void AFailedLoadRetriesTenGameSecondsLaterAndNotWhileTimeStandsStill()
    {
        // Only the first two requests are scripted to fail, so the third one, after two waits,
        // brings a banner.
        using var rig = AdRig.Start(n => n.Script(AdRig.BannerId, AdOutcome.Fail("Internal error", 0.1), AdOutcome.Fail("Internal error", 0.1)));
        Assert.Contains("Banner加载失败Internal error", rig.Host.LogLines);
        var unit = AdRig.Unit<GoogleBanner>("b1");
        Assert.True(unit.IsWaitingForRetry);
        // Nothing is reported while the unit waits, but the callback is kept: the states checked
        // at the end reach it.
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom, rig.Callback);
        Assert.Empty(rig.States);

        // The wait counts game time, so 30 real seconds at scale 0 must not bring a second
        // request.
        Time.TimeScale = 0;
        rig.Host.AdvanceRealSeconds(30);
        Assert.Equal(1, AdRig.Network.RequestCount(AdRig.BannerId));

        Time.TimeScale = 1;
        // The wait began while the rig was starting. Another 8.5 seconds still fall short of ten,
        // and one more passes it.
        rig.Host.AdvanceSeconds(8.5);
        Assert.Equal(1, AdRig.Network.RequestCount(AdRig.BannerId));
        rig.Host.AdvanceSeconds(1);
        Assert.Equal(2, AdRig.Network.RequestCount(AdRig.BannerId));
        Assert.Contains("定时加载：b1", rig.Host.LogLines);

        // The finished wait is unfiled; the second failure arms a new one, which loads again ten seconds later.
        rig.Settle();
        Assert.False(Assert.Single(CoroutinesManager.Instance!.GetListByName("b1_Wait")!).IsDone);
        rig.Host.AdvanceSeconds(10);
        Assert.Equal(3, AdRig.Network.RequestCount(AdRig.BannerId));
        rig.Settle();
        Assert.Equal([AdState.AdPlaying, AdState.AdSucceed], rig.States);
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void WithoutNetworkALoadedBannerStaysHidden()
    {
        using var rig = AdRig.Start();
        // The network goes away only after the banner has loaded, so this shows that Show checks
        // the connection itself and does not rely on a finished load.
        rig.Host.Platform.Reachability = NetworkReachability.NotReachable;
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom, rig.Callback);

        Assert.Equal([AdState.NoNetwork], rig.States);
        Assert.Contains("GoogleBanner无网络连接，请稍后再试～", rig.Host.LogLines);
        Assert.False(AdRig.Unit<GoogleBanner>("b1").IsPlaying());
        Assert.Null(rig.VisibleBanner());
    }

    [Fact]
    public void InTestModeAUnitWithoutATestRowNeverShows()
    {
        // Has a row for b1 but none named Test, which is the one test mode looks for; the real id
        // must then never be requested.
        const string Config = """
            { "Banner": [["b1", "id-b1"]], "Reward": [], "Interstitial": [], "RewardedInterstitial": [], "DeviceID": "" }
            """;
        using var rig = AdRig.Start(config: Config, isTest: true);
        Assert.Contains("GoogleBanner广告位:Test为空", rig.Host.LogLines);

        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom, rig.Callback);
        AdManager.Instance.HideAdBanner();
        Assert.Empty(rig.States);
        Assert.Contains("GoogleBanner对象为空！", rig.Host.LogLines);
        Assert.Equal(0, AdRig.Network.RequestCount("id-b1"));
    }

    [Fact]
    public void AFreshUnitReportsNoNetworkAndAnEmptyCallbackStillStoresAndLogsItsStates()
    {
        using var rig = AdRig.Start(n => n.Script(AdRig.BannerId, AdOutcome.Fail("Internal error", 0.1)));
        var unit = AdRig.Unit<GoogleBanner>("b1");
        // The only load so far has failed, and the unit answers NoNetwork although the network was
        // not switched off.
        Assert.Equal(AdState.NoNetwork, unit.GetAdState());

        // Without a view the position is only kept; the view made by the retry still starts at the bottom.
        unit.SetAdPosition(AdAnchor.Top);
        Assert.Equal(AdAnchor.Top, unit.Position);
        unit.Show(null);
        rig.Host.StepUntil(() => unit.View is not null, 700);
        // Cleared once the view exists but before its banner arrives, so the exact list below
        // holds only the lines of that delivery.
        rig.Host.ClearLog();
        Assert.Equal(AdAnchor.Bottom, unit.View!.Anchor);
        rig.Settle();
        Assert.Equal(AdState.AdSucceed, unit.GetAdState());
        Assert.Equal(["Banner加载完成", "广告当前状态:AdPlaying", "广告当前状态:AdSucceed"], rig.Host.LogLines);
    }
}
