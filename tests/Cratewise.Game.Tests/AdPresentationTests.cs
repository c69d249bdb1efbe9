/*
 * Runs each full-screen kind by key through the Show helper and looks at the scene and not only at
 * the reported states. One group delivers a banner while a full-screen ad is up and checks their
 * order and who gets the clicks. The other makes a show fail for different causes and checks that
 * the overlay goes and whether a notice appears. Notices last a set number of real seconds, so
 * those tests advance real time.
 */
using Ad.Google;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Platform;

namespace Cratewise.Game.Tests;

/// <summary>How full-screen ads sit over the banner, and what the player sees when an ad cannot be shown.</summary>
public sealed class AdPresentationTests
{
    /// <summary>
    /// Pairs each ad key with the name of the object that the test network puts under "TestAds" for
    /// it.
    /// </summary>
    public static TheoryData<string, string> FullScreenKinds => new()
    {
        { "i1", "TestAdInterstitial" },
        { "r1", "TestAdRewarded" },
        { "ri1", "TestAdRewardedInterstitial" },
    };

    [Theory]
    [MemberData(nameof(FullScreenKinds))]
    public void ABannerDeliveredWhileAFullScreenAdIsShownStaysUnderItAndTakesNoClickUntilTheAdCloses(string key, string testAd)
    {
        // The banner fills only after 3 seconds, so the full-screen ad is already up when it
        // arrives.
        using var rig = AdRig.Start(n => n.Script(AdRig.BannerId, AdOutcome.Fill(3)));
        Show(key, rig);
        Assert.True(rig.Shows(testAd));

        rig.Settle(3);
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom, rig.Callback);
        var banner = rig.VisibleBanner()!;
        var ad = rig.Host.Find("TestAds/" + testAd)!;
        // A lower sibling index puts the banner beneath the ad.
        Assert.True(banner.Transform.GetSiblingIndex() < ad.Transform.GetSiblingIndex());
        // The point is taken once and clicked twice: with the ad above it the click must not close
        // the banner, and after the ad has gone the same click must.
        var close = banner.Transform.Find("CloseX")!.WorldRect.Center;
        rig.Host.ClickAt(close);
        rig.Settle();
        Assert.Same(banner, rig.VisibleBanner());
        Assert.DoesNotContain("Banner被关闭", rig.Host.LogLines);

        rig.Click(testAd + "/Card/Close");
        rig.Settle();
        Assert.False(rig.Shows(testAd));
        Assert.Same(banner, rig.VisibleBanner());
        rig.Host.ClickAt(close);
        rig.Settle();
        Assert.Contains("Banner被关闭", rig.Host.LogLines);
    }

    public static TheoryData<string, string, AdState[], bool> NoAdCases => new()
    {
        // key, cause, the states of the show as before, whether the player is told
        { "i1", "offline", [AdState.AdEnter, AdState.NoNetwork], false },
        { "i1", "not ready", [AdState.AdEnter, AdState.AdDefeated], false },
        { "r1", "offline", [AdState.AdEnter, AdState.NoNetwork], true },
        { "r1", "not ready", [AdState.AdEnter, AdState.AdDefeated], true },
        { "r1", "fails to show", [AdState.AdEnter], true },
        { "ri1", "offline", [AdState.AdEnter, AdState.NoNetwork], true },
        { "ri1", "not ready", [AdState.AdEnter, AdState.AdDefeated], true },
        { "ri1", "fails to show", [AdState.AdEnter], true },
    };

    [Theory]
    [MemberData(nameof(NoAdCases))]
    public void AShowThatBringsNoAdTakesTheOverlayDownAtOnceAndTellsThePlayerWhoAskedForIt(string key, string cause, AdState[] states, bool told)
    {
        var id = key switch { "i1" => AdRig.InterstitialId, "r1" => AdRig.RewardId, _ => AdRig.RewardedInterstitialId };
        using var rig = AdRig.Start(n =>
        {
            if (cause == "not ready")
            {
                // The request never gets an answer, so the ad is still not ready when the show
                // comes.
                n.Script(id, AdOutcome.Hang);
            }
            else if (cause == "fails to show")
            {
                n.Script(id, AdOutcome.FillThenFailToShow());
            }
        });
        if (cause == "offline")
        {
            rig.Host.Platform.Reachability = NetworkReachability.NotReachable;
        }

        Show(key, rig);
        if (cause == "fails to show")
        {
            // A failure to show arrives after the show call, so the overlay is up until the host
            // settles. The other two causes are decided within the call and need only the step
            // below.
            Assert.Equal(1, rig.Overlays);
            rig.Settle();
        }

        rig.Host.Step();
        Assert.Equal(states, rig.States);
        Assert.Equal(0, rig.Overlays);
        Assert.Equal(told, rig.ShowsNoAdNotice);
        // Waits just past the notice's lifetime; where no notice was expected, this also shows
        // that none turned up late.
        rig.Host.AdvanceRealSeconds(AdNotice.Lifetime + 0.1);
        Assert.False(rig.ShowsNoAdNotice);
    }

    [Fact]
    public void ASecondNoticeReplacesTheFirstAndTakesNoClicks()
    {
        using var rig = AdRig.Start();
        rig.Host.Platform.Reachability = NetworkReachability.NotReachable;
        AdManager.Instance.ShowAdReward("r1", rig.Callback);
        // The second notice appears at 1.5 seconds. One second later the first would have passed
        // its two seconds, so a notice still visible then must be the second.
        rig.Host.AdvanceRealSeconds(1.5);
        AdManager.Instance.ShowAdReward("r1", rig.Callback);
        rig.Host.AdvanceRealSeconds(1);

        // Filters on IsAlive so that a replaced notice is not counted if the search still returns
        // it.
        Assert.Single(Cratewise.Engine.Scenes.SceneObject.FindAllOfType<AdNotice>(), n => n.IsAlive);
        Assert.True(rig.ShowsNoAdNotice);
        var notice = Cratewise.Engine.Scenes.SceneObject.FindAllOfType<AdNotice>().Single(n => n.IsAlive);
        // No graphic of the notice may catch a click, or it would block whatever lies beneath it.
        Assert.All(notice.SceneObject.GetComponentsInChildren<Cratewise.Engine.UI.Graphic>(), g => Assert.False(g.RaycastTarget));
    }

    private static void Show(string key, AdRig rig)
    {
        switch (key)
        {
            case "i1":
                AdManager.Instance.ShowAdInterstitial(key, rig.Callback);
                break;
            case "r1":
                AdManager.Instance.ShowAdReward(key, rig.Callback);
                break;
            // Handles "ri1"; any key other than "i1" and "r1" ends up here as well.
            default:
                AdManager.Instance.ShowRewardedInterstitial(key, rig.Callback);
                break;
        }
    }
}
