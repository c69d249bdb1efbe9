/*
 * Tests the ad objects (banner, interstitial, rewarded and rewarded interstitial) against a
 * simulated network, mostly through the order of the events they raise. Each test starts its own
 * TestHost, may set a network profile or script outcomes, starts AdService, and attaches handlers
 * that write to a Recorder. Nothing is expected to arrive inside a call, so a test steps the host
 * until a condition holds, or advances it by a number of seconds, and then compares the recorded
 * list. Scripts and profiles are set before the request they are meant to affect.
 */
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;

namespace Cratewise.AdSdk.Tests;

public sealed class AdObjectTests
{
    /// <summary>
    /// Used by every test here. Scripted outcomes and request counts are looked up by this unit, so
    /// a script and the ad it is for must share it.
    /// </summary>
    private const string Unit = "unit-1";

    [Fact]
    public void EventsArriveLaterOnAWorkerThreadNeverInsideTheCall()
    {
        using var host = TestHost.Start();
        var recorder = new Recorder();
        var completedInside = false;
        AdService.Start(_ => recorder.Record("initialised"));
        var view = new AdBanner(Unit, BannerSize.Banner, AdAnchor.Bottom);
        view.Loaded += recorder.Handler("loaded");
        view.Request(new AdQuery(AdQuery.SampleKeyword));
        // Read before the host is stepped, so an event raised inside Start or Request would
        // already be in the list.
        completedInside = recorder.Events.Count > 0;

        recorder.StepUntil(host, () => recorder.Events.Count == 2);
        Assert.False(completedInside);
        Assert.Equal(["initialised", "loaded"], recorder.Events);
        // The order alone would not show where the handlers ran; this checks that neither event
        // was raised on the main thread.
        Assert.DoesNotContain(recorder.MainThreadId, recorder.RaisingThreads);
    }

    [Fact]
    public void LoadsMadeBeforeInitialisationWaitForIt()
    {
        using var host = TestHost.Start();
        var recorder = new Recorder();
        var ad = new AdInterstitial(Unit);
        ad.Loaded += recorder.Handler("loaded");
        ad.Request(new AdQuery());
        // Gives an early load time to show itself. The request count of 0 then proves that the
        // request was held back, not sent and left unanswered.
        host.AdvanceRealSeconds(3);
        Assert.Empty(recorder.Events);
        Assert.Equal(0, AdService.Network.RequestCount(Unit));

        AdService.Start(_ => recorder.Record("initialised"));
        recorder.StepUntil(host, () => recorder.Events.Count == 2);
        Assert.Equal(["initialised", "loaded"], recorder.Events);
        Assert.True(ad.IsLoaded());
    }

    /// <summary>
    /// No outcome is scripted, so the profile alone decides. Waiting for one event instead of a
    /// fixed time lets the Slow case use the same body as the others.
    /// </summary>
    [Theory]
    [InlineData(NetworkProfile.Offline, "failed:Network error")]
    [InlineData(NetworkProfile.NoFill, "failed:No fill")]
    [InlineData(NetworkProfile.Normal, "loaded")]
    [InlineData(NetworkProfile.Slow, "loaded")]
    public void TheProfileDecidesUnscriptedLoads(NetworkProfile profile, string expected)
    {
        using var host = TestHost.Start();
        AdService.Network.Profile = profile;
        var recorder = new Recorder();
        AdService.Start(_ => { });
        var ad = new AdRewarded(Unit);
        ad.Loaded += recorder.Handler("loaded");
        // The recorder joins the name and the selected detail with a colon, which gives expected
        // strings such as "failed:No fill".
        ad.LoadFailed += recorder.Handler<AdFailureEventArgs>("failed", e => e.Message);
        ad.Request(new AdQuery());
        recorder.StepUntil(host, () => recorder.Events.Count == 1);
        Assert.Equal([expected], recorder.Events);
    }

    [Fact]
    public void ScriptedOutcomesGoFirstPerUnitAndAHangNeverAnswers()
    {
        using var host = TestHost.Start();
        // The three requests below take these outcomes in order. After 1.5 seconds only the
        // failure has arrived, after 2.5 the fill as well, and the hang in the middle does not
        // hold up the fill behind it.
        AdService.Network.Script(Unit, AdOutcome.Fail("Internal error", 0.1), AdOutcome.Hang, AdOutcome.Fill(2));
        AdService.Start(_ => { });
        var recorder = new Recorder();
        var ad = new AdInterstitial(Unit);
        ad.Loaded += recorder.Handler("loaded");
        ad.LoadFailed += recorder.Handler<AdFailureEventArgs>("failed", e => e.Message);

        ad.Request(new AdQuery());
        ad.Request(new AdQuery());
        ad.Request(new AdQuery());
        host.AdvanceRealSeconds(1.5);
        Assert.Equal(["failed:Internal error"], recorder.Events);
        host.AdvanceRealSeconds(1);
        Assert.Equal(["failed:Internal error", "loaded"], recorder.Events);
        // A further minute shows that the hung request stays silent, and it is not counted as a
        // pending delivery either.
        host.AdvanceRealSeconds(60);
        Assert.Equal(2, recorder.Events.Count);
        Assert.Equal(0, AdService.Network.PendingDeliveries);
    }

    [Fact]
    public void AWatchedRewardedAdEarnsBeforeItClosesAndIsUsedUp()
    {
        using var host = TestHost.Start();
        AdService.Start(_ => { });
        var recorder = new Recorder();
        var ad = new AdRewarded(Unit);
        ad.Loaded += recorder.Handler("loaded");
        ad.Opening += recorder.Handler("opening");
        ad.RewardEarned += recorder.Handler<AdRewardEventArgs>("earned", e => e.AdReward.Type + " " + e.AdReward.Amount);
        ad.Paid += recorder.Handler<AdEarningsEventArgs>("paid");
        ad.Closed += recorder.Handler("closed");
        ad.ShowFailed += recorder.Handler<AdFailureEventArgs>("failed to show", e => e.Message);
        ad.Request(new AdQuery());
        recorder.StepUntil(host, ad.IsLoaded);

        ad.Show();
        // Show uses the ad up at once, before the host is stepped.
        Assert.False(ad.IsLoaded());
        // Stops half a second short of the reward time and then moves one second on, to half a
        // second past it, so the reward must fall between the two checks.
        host.AdvanceRealSeconds(FullScreenTestAd.RewardSeconds - 0.5);
        Assert.DoesNotContain(recorder.Events, e => e.StartsWith("earned", StringComparison.Ordinal));
        host.AdvanceRealSeconds(1);
        host.Click("TestAds/TestAdRewarded/Card/Close");
        recorder.StepUntil(host, () => recorder.Events.Contains("closed"));
        Assert.Equal(["loaded", "opening", "earned:coins 10", "paid", "closed"], recorder.Events);
        Assert.Null(host.Find("TestAds/TestAdRewarded"));

        // The ad is spent, so a second Show must fail. Five events are already recorded, which
        // makes the failure the sixth.
        ad.Show();
        recorder.StepUntil(host, () => recorder.Events.Count == 6);
        Assert.Equal("failed to show:Ad is not ready", recorder.Events[^1]);
    }

    /// <summary>
    /// Loaded is not subscribed here, so "closed" is the first event that can be recorded.
    /// </summary>
    [Fact]
    public void ASkippedRewardedAdClosesWithoutAReward()
    {
        using var host = TestHost.Start();
        AdService.Start(_ => { });
        var recorder = new Recorder();
        var ad = new AdRewarded(Unit);
        ad.RewardEarned += recorder.Handler<AdRewardEventArgs>("earned");
        ad.Closed += recorder.Handler("closed");
        ad.Request(new AdQuery());
        recorder.StepUntil(host, ad.IsLoaded);
        ad.Show();
        host.AdvanceRealSeconds(2);
        // The open ad holds the keyboard, and the last line checks that closing it gives the
        // keyboard back.
        Assert.True(Keyboard.IsCaptured);

        host.PressKey(Key.Escape);
        recorder.StepUntil(host, () => recorder.Events.Count == 1);
        // Waits the whole reward time after the close, so a reward that came late would show up in
        // the list.
        host.AdvanceRealSeconds(FullScreenTestAd.RewardSeconds);
        Assert.Equal(["closed"], recorder.Events);
        Assert.False(Keyboard.IsCaptured);
    }

    /// <summary>
    /// The load succeeds and only the show fails. Opening is subscribed to prove that it is not
    /// raised, and the final check shows that a failed show uses the ad up too.
    /// </summary>
    [Fact]
    public void ALoadedAdMadeToFailShowsNothingAndReportsTheFailure()
    {
        using var host = TestHost.Start();
        AdService.Network.Script(Unit, AdOutcome.FillThenFailToShow("Internal show error", 0.1));
        AdService.Start(_ => { });
        var recorder = new Recorder();
        var ad = new AdRewarded(Unit);
        ad.Opening += recorder.Handler("opening");
        ad.ShowFailed += recorder.Handler<AdFailureEventArgs>("failed to show", e => e.Message);
        ad.Request(new AdQuery());
        recorder.StepUntil(host, ad.IsLoaded);

        ad.Show();
        recorder.StepUntil(host, () => recorder.Events.Count == 1);
        Assert.Equal(["failed to show:Internal show error"], recorder.Events);
        Assert.Null(host.Find("TestAds/TestAdRewarded"));
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void NothingIsRaisedAfterDestroy()
    {
        using var host = TestHost.Start();
        AdService.Start(_ => { });
        var recorder = new Recorder();
        var banner = new AdBanner(Unit, BannerSize.Banner, AdAnchor.Bottom);
        banner.Loaded += recorder.Handler("loaded");
        banner.Request(new AdQuery());
        var interstitial = new AdInterstitial(Unit);
        interstitial.Loaded += recorder.Handler("loaded");
        interstitial.Closed += recorder.Handler("closed");
        interstitial.Request(new AdQuery());
        // Destroyed while its load is still under way. Both ads record the same word, so a single
        // "loaded" in the list means that the banner's event was dropped.
        banner.Destroy();
        recorder.StepUntil(host, interstitial.IsLoaded);
        // The extra steps give a late banner event the chance to arrive before the list is
        // compared.
        host.Step(2);
        Assert.Equal(["loaded"], recorder.Events);

        interstitial.Show();
        Assert.NotNull(host.Find("TestAds/TestAdInterstitial"));
        // Destroying an ad that is on screen removes its object but raises no Closed event, unlike
        // closing it by hand.
        interstitial.Destroy();
        host.AdvanceRealSeconds(1);
        Assert.Null(host.Find("TestAds/TestAdInterstitial"));
        Assert.Equal(["loaded"], recorder.Events);
    }

    [Fact]
    public void RewardedInterstitialsArriveThroughTheirCompletionAndShowOnce()
    {
        using var host = TestHost.Start();
        // Only one outcome is scripted, so the first Load gets the error and the second falls back
        // to the profile and gets an ad.
        AdService.Network.Script(Unit, AdOutcome.NoFill(0.1));
        AdService.Start(_ => { });
        var recorder = new Recorder();
        AdRewardedInterstitial? loaded = null;
        string? error = null;
        AdRewardedInterstitial.Load(Unit, new AdQuery(), (ad, e) => error = e);
        AdRewardedInterstitial.Load(Unit, new AdQuery(), (ad, e) => loaded = ad);
        recorder.StepUntil(host, () => loaded is not null);
        Assert.Equal(AdOutcome.NoFillMessage, error);

        // Handlers can be attached only now, as the ad object first exists in the completion of
        // Load.
        loaded!.Presented += recorder.Handler("presented");
        loaded.Dismissed += recorder.Handler("dismissed");
        loaded.ShowFailed += recorder.Handler<AdFailureEventArgs>("failed to present");
        loaded.Show(r => recorder.Record("reward " + r.Amount));
        host.AdvanceRealSeconds(FullScreenTestAd.RewardSeconds + 0.5);
        host.Click("TestAds/TestAdRewardedInterstitial/Card/CloseX");
        recorder.StepUntil(host, () => recorder.Events.Contains("dismissed"));
        Assert.Equal(["presented", "reward 10", "dismissed"], recorder.Events);

        // The fourth event must be the failure, so the second reward callback has not run.
        loaded.Show(r => recorder.Record("reward again"));
        recorder.StepUntil(host, () => recorder.Events.Count == 4);
        Assert.Equal("failed to present", recorder.Events[^1]);
    }

    [Fact]
    public void ABannerIsDrawnAtItsAnchorOnlyWhileLoadedAndShownAndItsCloseIsAnEvent()
    {
        using var host = TestHost.Start();
        AdService.Start(_ => { });
        var recorder = new Recorder();
        var view = new AdBanner(Unit, BannerSize.Banner, AdAnchor.Bottom);
        view.Closed += recorder.Handler("closed");
        view.Opening += recorder.Handler("opening");
        view.LeavingApp += recorder.Handler("leaving");
        view.Request(new AdQuery());
        // Hidden before the load has finished: the banner still loads but must stay off the screen
        // until Show.
        view.Hide();
        recorder.StepUntil(host, () => view.IsLoaded);
        Assert.False(view.IsOnScreen);

        view.Show();
        Assert.True(view.IsOnScreen);
        var strip = host.Find("TestAds/TestBanner")!;
        // The expected edges at -960 and 960 put y = 0 in the middle of the screen, with y growing
        // upwards. The last argument is the number of decimals compared.
        Assert.Equal(-960, strip.Transform.WorldRect.Bottom, 1);
        Assert.Equal(1080, strip.Transform.WorldRect.Size.X, 1);
        view.SetPosition(AdAnchor.Top);
        // Reads the strip found earlier, so the change of anchor must move the same object and not
        // build a new one.
        Assert.Equal(960, strip.Transform.WorldRect.Top, 1);

        host.Click("TestAds/TestBanner/Icon");
        host.Click("TestAds/TestBanner/CloseX");
        // Two clicks give three events, with the close last. Closing also unloads the banner, as
        // the last check shows.
        recorder.StepUntil(host, () => recorder.Events.Count == 3);
        Assert.Equal(["opening", "leaving", "closed"], recorder.Events);
        Assert.False(view.IsOnScreen);
        Assert.False(view.IsLoaded);
    }
}
