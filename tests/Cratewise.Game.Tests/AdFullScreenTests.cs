/*
 * Drives the interstitial, rewarded and rewarded interstitial units through AdManager against a
 * scripted ad network. AdRig.Start brings up the host and manager and can queue outcomes per ad
 * id. A test then shows an ad with a callback that collects AdState values, moves time on or
 * clicks the test ad's close button, and compares states, overlays, log lines and requests.
 * Request counts include the load made at start, so a count of 2 means one further load.
 */
using Ad.Google;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine;
using Cratewise.Engine.Platform;

namespace Cratewise.Game.Tests;

public sealed class AdFullScreenTests
{
    [Fact]
    public void AShownInterstitialPlaysAndSucceedsWhenClosed()
    {
        using var rig = AdRig.Start();
        AdManager.Instance.ShowAdInterstitial("i1", rig.Callback);
        Assert.Equal([AdState.AdEnter], rig.States);
        Assert.Equal(1, rig.Overlays);
        Assert.True(rig.Shows("TestAdInterstitial"));
        // The unit counts as playing as soon as the show call returns, although the AdPlaying
        // state reaches the callback only after the host has settled.
        Assert.True(AdRig.Unit<GoogleInterstitial>("i1").IsPlaying());

        rig.Settle();
        Assert.Equal([AdState.AdEnter, AdState.AdPlaying], rig.States);
        rig.Click("TestAdInterstitial/Card/Close");
        rig.Settle();

        Assert.Equal([AdState.AdEnter, AdState.AdPlaying, AdState.AdSucceed], rig.States);
        Assert.Equal(0, rig.Overlays);
        Assert.False(AdRig.Unit<GoogleInterstitial>("i1").IsPlaying());
        // One request came from the start and one from the close, which loads the next ad so that
        // a later show finds it ready.
        Assert.Equal(2, AdRig.Network.RequestCount(AdRig.InterstitialId));
    }

    [Fact]
    public void AnInterstitialThatIsNotReadyIsDefeatedAndLoadsAgain()
    {
        // The script holds one outcome, so only the first request hangs. The defeated show sends a
        // second request, which fills normally, and that is why the second show brings the ad up.
        using var rig = AdRig.Start(n => n.Script(AdRig.InterstitialId, AdOutcome.Hang));
        AdManager.Instance.ShowAdInterstitial("i1", rig.Callback);

        Assert.Equal([AdState.AdEnter, AdState.AdDefeated], rig.States);
        Assert.Contains("谷歌插屏广告加载失败，请重新尝试", rig.Host.LogLines);
        Assert.False(AdRig.Unit<GoogleInterstitial>("i1").IsPlaying());
        rig.Settle();
        AdManager.Instance.ShowAdInterstitial("i1", rig.Callback);
        Assert.True(rig.Shows("TestAdInterstitial"));
    }

    [Fact]
    public void AFailedInterstitialLoadRemovesTheOverlayAndArmsOneRetry()
    {
        // Outcomes are used up in request order. The load at start fails with "No fill" after 0.1
        // seconds, which arms the retry; the load sent by the show fails with "Internal error"
        // after 0.5 seconds.
        using var rig = AdRig.Start(n => n.Script(AdRig.InterstitialId, AdOutcome.Fail("No fill", 0.1), AdOutcome.Fail("Internal error", 0.5)));
        var unit = AdRig.Unit<GoogleInterstitial>("i1");
        Assert.True(unit.IsWaitingForRetry);

        AdManager.Instance.ShowAdInterstitial("i1", rig.Callback);
        Assert.Equal(1, rig.Overlays);
        rig.Settle();
        Assert.Equal(0, rig.Overlays);
        Assert.Contains("插屏广告加载失败Internal error", rig.Host.LogLines);
        // Two loads have failed, yet one wait is registered under this name: the second failure
        // must not arm another, or the unit would later send two requests.
        Assert.Single(CoroutinesManager.Instance!.GetListByName("i1_Wait")!);

        // The wait armed by the first failure, about two seconds ago, loads eight seconds from now.
        rig.Host.AdvanceSeconds(7.5);
        // These two checks bracket the retry: 7.5 seconds on it has not fired and the count is
        // still 2, and at 8.5 seconds it has fired and the count is 3.
        Assert.Equal(2, AdRig.Network.RequestCount(AdRig.InterstitialId));
        rig.Host.AdvanceSeconds(1);
        Assert.Equal(3, AdRig.Network.RequestCount(AdRig.InterstitialId));
    }

    [Fact]
    public void HidingAnInterstitialReportsExitLoadsTheNextAndRemovesTheOverlay()
    {
        using var rig = AdRig.Start();
        AdManager.Instance.ShowAdInterstitial("i1", rig.Callback);
        // The hide follows the show with no step between them, so AdPlaying is never reported and
        // AdExit comes straight after AdEnter. The overlay needs one more host step to go.
        AdManager.Instance.HideAdInterstitial();

        Assert.Equal([AdState.AdEnter, AdState.AdExit], rig.States);
        rig.Host.Step();
        Assert.Equal(0, rig.Overlays);
        Assert.False(rig.Shows("TestAdInterstitial"));
        Assert.Equal(2, AdRig.Network.RequestCount(AdRig.InterstitialId));
    }

    [Theory]
    [InlineData(true, new[] { AdState.AdEnter, AdState.AdPlaying, AdState.AdSucceed }, "显示完成，谷歌激励广告被关闭")]
    [InlineData(false, new[] { AdState.AdEnter, AdState.AdPlaying, AdState.AdExit }, "显示未完成，谷歌激励广告被关闭")]
    public void ARewardedAdSucceedsOnlyWhenWatchedToTheEnd(bool watch, AdState[] expected, string log)
    {
        using var rig = AdRig.Start();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        // The callback notes the thread of each state. The set drops repeats, so comparing it with
        // the single main thread id proves that no state arrived on another thread.
        AdManager.Instance.ShowAdReward("r1", state =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            rig.States.Add(state);
        });
        Assert.True(AdRig.Unit<GoogleReward>("r1").IsPlaying());
        rig.Host.AdvanceRealSeconds(watch ? 5.5 : 2);
        // After 5.5 seconds the unit no longer counts as playing even though the ad is still on
        // screen waiting for its close click; after 2 seconds it still does.
        Assert.Equal(!watch, AdRig.Unit<GoogleReward>("r1").IsPlaying());
        rig.Click("TestAdRewarded/Card/Close");
        rig.Settle();

        Assert.Equal(expected, rig.States);
        Assert.Equal([mainThread], threads);
        Assert.Contains(log, rig.Host.LogLines);
        Assert.Equal(2, AdRig.Network.RequestCount(AdRig.RewardId));

        // Closed well within the overlay's own ten seconds, the overlay goes with the ad.
        Assert.Equal(0, rig.Overlays);
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheAdGoesOn()
    {
        using var rig = AdRig.Start();
        rig.ExpectErrors = true;
        AdManager.Instance.ShowAdInterstitial("i1", state =>
        {
            // The state is recorded before the throw, so AdPlaying still appears in the list.
            // AdSucceed after it shows that the exception neither dropped the callback nor stopped
            // the close handling.
            rig.States.Add(state);
            if (state == AdState.AdPlaying)
            {
                throw new InvalidOperationException("callback failure");
            }
        });
        rig.Settle();
        Assert.Contains(rig.Host.Errors, e => e.Contains("callback failure", StringComparison.Ordinal));

        rig.Click("TestAdInterstitial/Card/Close");
        rig.Settle();
        Assert.Equal([AdState.AdEnter, AdState.AdPlaying, AdState.AdSucceed], rig.States);
        Assert.Equal(0, rig.Overlays);
    }

    [Fact]
    public void ASecondRewardedShowWhilePlayingIsRefusedAndKeepsTheFirstCallback()
    {
        using var rig = AdRig.Start();
        var other = new List<AdState>();
        AdManager.Instance.ShowAdReward("r1", rig.Callback);
        // The refused show must not reach its own callback even with AdEnter, and must not take
        // the place of the first one, which goes on to receive AdSucceed.
        AdManager.Instance.ShowAdReward("r1", other.Add);

        Assert.Contains("谷歌Reward已经打开", rig.Host.LogLines);
        rig.Host.AdvanceRealSeconds(6);
        rig.Click("TestAdRewarded/Card/Close");
        rig.Settle();
        Assert.Empty(other);
        Assert.Equal([AdState.AdEnter, AdState.AdPlaying, AdState.AdSucceed], rig.States);
    }

    [Fact]
    public void ARewardedAdThatFailsToShowReportsOnlyEnterAndLoadsTenSecondsLater()
    {
        using var rig = AdRig.Start(n => n.Script(AdRig.RewardId, AdOutcome.FillThenFailToShow("Internal show error", 0.1)));
        AdManager.Instance.ShowAdReward("r1", rig.Callback);
        rig.Settle();

        // A failure at show time reaches the log and removes the overlay, but the callback hears
        // nothing after AdEnter.
        Assert.Equal([AdState.AdEnter], rig.States);
        Assert.Equal(0, rig.Overlays);
        Assert.Contains("谷歌激励广告显示失败Internal show error", rig.Host.LogLines);
        Assert.False(AdRig.Unit<GoogleReward>("r1").IsPlaying());
        // Settle has already used part of the ten seconds, so 8.5 more still leaves one request,
        // and a further second passes the mark and brings the second.
        rig.Host.AdvanceSeconds(8.5);
        Assert.Equal(1, AdRig.Network.RequestCount(AdRig.RewardId));
        rig.Host.AdvanceSeconds(1);
        Assert.Equal(2, AdRig.Network.RequestCount(AdRig.RewardId));
    }

    [Fact]
    public void AfterAHideTheNextRewardedShowIsDefeatedAndLoads()
    {
        // HideAdReward acts on the current reward unit, which is the last one made. A single row
        // makes that "r1"; a further row would take its place.
        const string Config = """
            { "Banner": [], "Reward": [["r1", "id-r1"]], "Interstitial": [], "RewardedInterstitial": [], "DeviceID": "" }
            """;
        using var rig = AdRig.Start(config: Config);
        AdManager.Instance.HideAdReward();
        AdManager.Instance.HideAdReward();
        // The first hide has emptied the unit, so the second finds no ad object and only logs.
        Assert.Contains("GoogleReward对象为空！", rig.Host.LogLines);

        AdManager.Instance.ShowAdReward("r1", rig.Callback);
        Assert.Equal([AdState.AdEnter, AdState.AdDefeated], rig.States);
        // The load at start and the load sent by the defeated show make up both requests, so the
        // hides send none of their own.
        Assert.Equal(2, AdRig.Network.RequestCount("id-r1"));
    }

    [Fact]
    public void ARewardedAdHiddenWhileWatchedGrantsNothingWhenItClosesLater()
    {
        using var rig = AdRig.Start();
        AdManager.Instance.ShowAdReward("r1", rig.Callback);
        rig.Settle();
        // The hide reports AdExit at once, but the ad stays on screen and can still be watched and
        // closed. Neither the reward earned after that nor the close may add an AdSucceed, and
        // hide and close together cause only one new load.
        AdManager.Instance.HideAdReward();
        rig.Host.AdvanceRealSeconds(6);
        rig.Click("TestAdRewarded/Card/Close");
        rig.Settle();

        Assert.Equal([AdState.AdEnter, AdState.AdPlaying, AdState.AdExit], rig.States);
        Assert.Equal(2, AdRig.Network.RequestCount(AdRig.RewardId));
    }

    [Fact]
    public void WithoutNetworkTheOverlayGoesAtOnceAndTheNoticeStaysTwoRealSecondsEvenWhenTimeStandsStill()
    {
        using var rig = AdRig.Start();
        rig.Host.Platform.Reachability = NetworkReachability.NotReachable;
        // Scaled time stops here, so the notice can only disappear if it counts real seconds: it
        // is still up after 1.8 and gone after 2.2.
        Time.TimeScale = 0;
        AdManager.Instance.ShowAdReward("r1", rig.Callback);

        Assert.Equal([AdState.AdEnter, AdState.NoNetwork], rig.States);
        Assert.Contains("GoogleReward无网络连接，请稍后再试～", rig.Host.LogLines);
        rig.Host.Step();
        Assert.Equal(0, rig.Overlays);
        rig.Host.AdvanceRealSeconds(1.8);
        Assert.True(rig.ShowsNoAdNotice);
        rig.Host.AdvanceRealSeconds(0.4);
        Assert.False(rig.ShowsNoAdNotice);
    }

    [Theory]
    [InlineData(true, new[] { AdState.AdEnter, AdState.AdSucceed })]
    [InlineData(false, new[] { AdState.AdEnter, AdState.AdExit })]
    public void ARewardedInterstitialSucceedsAfterItsReward(bool watch, AdState[] expected)
    {
        using var rig = AdRig.Start();
        AdManager.Instance.ShowRewardedInterstitial("ri1", rig.Callback);
        // 5.5 seconds is long enough to earn the reward and 1 second is not. Unlike the rewarded
        // ad, this kind reports no AdPlaying on the way.
        rig.Host.AdvanceRealSeconds(watch ? 5.5 : 1);
        rig.Click("TestAdRewardedInterstitial/Card/Close");
        rig.Settle();

        Assert.Equal(expected, rig.States);
        Assert.Equal(watch, rig.Host.LogLines.Contains("激励数量：10"));
        Assert.Equal(0, rig.Overlays);
        Assert.Equal(2, AdRig.Network.RequestCount(AdRig.RewardedInterstitialId));
    }

    [Fact]
    public void APaidEventAloneAlsoCountsAsTheReward()
    {
        using var rig = AdRig.Start();
        var unit = AdRig.Unit<GoogleRewardedInterstitial>("ri1");
        var ad = unit.Ad!;
        AdManager.Instance.ShowRewardedInterstitial("ri1", rig.Callback);
        // Calls the unit's handlers directly, so the paid event comes without the reward event.
        // AdSucceed with no reward amount in the log shows that the payment alone was enough.
        unit.HandlePaidEvent(ad, new AdEarningsEventArgs(new AdEarnings(1, "USD")));
        unit.HandleAdDidDismiss(ad, EventArgs.Empty);

        Assert.Equal([AdState.AdEnter, AdState.AdSucceed], rig.States);
        Assert.DoesNotContain(rig.Host.LogLines, l => l.StartsWith("激励数量：", StringComparison.Ordinal));
    }

    [Fact]
    public void ARewardedInterstitialLoadErrorLeavesTheUnitEmptyUntilAShow()
    {
        using var rig = AdRig.Start(n => n.Script(AdRig.RewardedInterstitialId, AdOutcome.NoFill(0.1)));
        Assert.Contains("激励插页广告错误：No fill", rig.Host.LogLines);
        AdManager.Instance.ShowRewardedInterstitial("ri1", rig.Callback);

        Assert.Equal([AdState.AdEnter, AdState.AdDefeated], rig.States);
        // The second request comes from the defeated show, so a failed load sends none by itself
        // during the start.
        Assert.Equal(2, AdRig.Network.RequestCount(AdRig.RewardedInterstitialId));
    }

    [Fact]
    public void TheAppOpenPlaceholderLoadsNothingAndCannotShow()
    {
        var unit = new GoogleAppOpen();
        unit.Load();
        unit.Hide();
        Assert.Equal(AdState.NoNetwork, unit.GetAdState());
        Assert.Throws<NotImplementedException>(() => unit.Show(null));
        Assert.Throws<NotImplementedException>(() => unit.IsPlaying());
    }
}
