/*
 * Tests how AdManager turns the configuration into units and routes show and hide requests to
 * them. The manager makes units from the table rows and keeps a current unit per kind: at first
 * the last one made, later the one last shown, and hides act on that one. Stored preference
 * switches can refuse a kind or all ads. Tests that need such a switch store it and then run Init
 * again before making requests.
 */
using Ad.Google;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class AdManagerTests
{
    /// <summary>
    /// The table carries the awkward rows on purpose: an extra third column, an empty row, a
    /// repeated key with a different id, a key without an id, and an id padded with spaces.
    /// </summary>
    private const string TwoBanners = """
        {
          "Banner": [["b1", "id-b1", "ignored"], [], ["b2", "id-b2"], ["b1", "id-b1-second"], ["b3"]],
          "Reward": [["r1", "  id-r1  "]],
          "Interstitial": [["i1", "id-i1"]],
          "RewardedInterstitial": [],
          "DeviceID": "device-7"
        }
        """;

    [Fact]
    public void TheManagerConfiguresTheSdkAndMakesOneUnitPerKeyWithTheFirstRowsId()
    {
        using var rig = AdRig.Start(config: TwoBanners);

        Assert.Equal(["SIMULATOR", "device-7"], AdService.AdTargeting.TestDevices);
        Assert.Equal(ChildAudience.Unspecified, AdService.AdTargeting.Audience);
        Assert.True(AdService.PauseOnBackground);
        // Seven rows give five units: the empty row is skipped and the second "b1" makes none.
        // Units stand in table order, with banners first, then rewards, then interstitials.
        Assert.Equal(["b1", "b2", "b3", "r1", "i1"], AdRig.Manager.Units.Select(u => u.Key));
        Assert.Equal("id-b1", AdRig.Unit<GoogleBanner>("b1").AdUnitId);
        Assert.Equal(1, rig.Count("新加载Key=b1"));

        // The repeated "b1" row asks the unit made last so far ("b2") to load again.
        Assert.Equal(1, AdRig.Network.RequestCount("id-b1"));
        Assert.Equal(2, AdRig.Network.RequestCount("id-b2"));
        // "b3" has no id, so its unit exists but logs the gap instead of loading.
        Assert.Equal(1, rig.Count("GoogleBanner广告位:b3为空"));
        Assert.Equal(0, AdRig.Network.RequestCount("id-b1-second"));
        // The id is stored as "  id-r1  ", so a request counted under "id-r1" shows that it was
        // trimmed before use.
        Assert.Equal(1, AdRig.Network.RequestCount("id-r1"));
        Assert.Same(AdRig.Unit<GoogleBanner>("b3"), AdRig.Manager.Current.Banner);
    }

    [Fact]
    public void ShowAndHideRequestsFollowTheCurrentUnitOfTheirKind()
    {
        using var rig = AdRig.Start(config: TwoBanners);
        // The current banner is "b3", which never loaded, so the unit itself logs that it has no
        // ad object. The hide also empties the slot, and the next one is answered by the manager
        // with a different line.
        AdManager.Instance.HideAdBanner();
        Assert.Contains("GoogleBanner对象为空！", rig.Host.LogLines);
        AdManager.Instance.HideAdBanner();
        Assert.Contains("谷歌Banner对象为空", rig.Host.LogLines);

        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom, rig.Callback);
        // The banner is already open, so this call must leave both the callback and the Bottom
        // anchor of the first show in place.
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Top, _ => Assert.Fail("a refused show keeps the first callback"));
        Assert.Contains("谷歌Banner已经打开", rig.Host.LogLines);
        Assert.Equal(AdAnchor.Bottom, AdRig.Unit<GoogleBanner>("b1").Position);

        rig.ClearAndShow(() => AdManager.Instance.ShowAdReward("nope", rig.Callback), "不存在Key=nope");
        rig.ClearAndShow(() => AdManager.Instance.ShowAdInterstitial("i2", rig.Callback), "不存在Key=i2");
        // Neither unknown key reached the callback; the single AdEnter belongs to the banner shown
        // above.
        Assert.Equal([AdState.AdEnter], rig.States);
    }

    [Fact]
    public void BannerAndInterstitialHidesEmptyTheirSlotsWhileTheRewardSlotStaysAndTheRewardedInterstitialHideDoesNothing()
    {
        using var rig = AdRig.Start();
        var before = AdRig.Manager.Current;
        Assert.NotNull(before.Reward);
        Assert.NotNull(before.RewardedInterstitial);

        AdRig.Manager.HideBanner();
        AdRig.Manager.HideReward();
        AdRig.Manager.HideInterstitial();
        AdRig.Manager.HideRewardedInterstitial();
        var after = AdRig.Manager.Current;
        Assert.Null(after.Banner);
        Assert.Same(before.Reward, after.Reward);
        Assert.Null(after.Interstitial);
        Assert.Same(before.RewardedInterstitial, after.RewardedInterstitial);

        // The kept reward unit is asked again and answers for itself.
        rig.Host.ClearLog();
        AdRig.Manager.HideBanner();
        AdRig.Manager.HideReward();
        AdRig.Manager.HideInterstitial();
        AdRig.Manager.HideRewardedInterstitial();
        // Exactly three lines are expected: the manager answers for the two emptied slots, the
        // kept reward unit answers for itself, and the rewarded interstitial hide is silent.
        Assert.Equal(["谷歌Banner对象为空", "GoogleReward对象为空！", "谷歌Interstitial对象为空"], rig.Host.LogLines);
    }

    [Fact]
    public void TestModeKeepsTheRowKeysAndLoadsEveryUnitFromTheTestRow()
    {
        using var rig = AdRig.Start(isTest: true);
        Assert.Equal(["b1", "Test"], AdRig.Manager.Units.Where(u => u.Unit is GoogleBanner).Select(u => u.Key));
        Assert.Equal(0, AdRig.Network.RequestCount(AdRig.BannerId));
        // Both banner units load the id of the "Test" row, hence two requests for it and none for
        // the id of "b1". The first unit is still found under "b1", while its AdKey reads "Test".
        Assert.Equal(2, AdRig.Network.RequestCount("cw-test-android-banner-test"));
        Assert.Equal("Test", AdRig.Unit<GoogleBanner>("b1").AdKey);
    }

    [Fact]
    public void ASwitchedOffKindIsRefusedWhileOtherValuesThanOneSuppressNothing()
    {
        using var rig = AdRig.Start(settle: false);
        // Only the value 1 switches a kind off: with 2 stored the banner still shows, while the
        // reward with 1 is refused without a call to its callback.
        Preferences.SetInt(AdManager.ISCLEARADBANNER, 2);
        Preferences.SetInt(AdManager.ISCLEARADREWARD, 1);
        ReInit(rig.Host);
        rig.Settle();

        var heard = false;
        AdManager.Instance.ShowAdReward("r1", _ => heard = true);
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom, rig.Callback);
        Assert.False(heard);
        Assert.Equal([AdState.AdEnter], rig.States);

        AdManager.Instance.ClearAdBanner();
        // Clearing banners also hides the one on screen, which is where AdExit comes from, and
        // stores 1. After that, both hide and show are refused without a log line.
        Assert.Equal([AdState.AdEnter, AdState.AdExit], rig.States);
        Assert.Equal(1, Preferences.GetInt(AdManager.ISCLEARADBANNER, 0));
        rig.Host.ClearLog();
        AdManager.Instance.HideAdBanner();
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom, rig.Callback);
        Assert.Empty(rig.Host.LogLines);

        AdManager.Instance.ClearAllAd();
        AdManager.Instance.RegainAllAd();
        foreach (var key in new[] { AdManager.ISCLEARADBANNER, AdManager.ISCLEARADREWARD, AdManager.ISCLEARADINTERSTITIAL, AdManager.ISCLEARADREWARDEDINTERSTITIAL })
        {
            // The default of -1 tells a stored 0 from a missing key, so this passes only if
            // RegainAllAd has written 0 for each kind.
            Assert.Equal(0, Preferences.GetInt(key, -1));
        }

        AdManager.Instance.ShowAdReward("r1", _ => heard = true);
        Assert.True(heard);
    }

    [Fact]
    public void AStoredClearAllRefusesEveryRequestAndOnlyBannerAndRewardedInterstitialSayWhy()
    {
        using var rig = AdRig.Start(settle: false);
        Preferences.SetInt(AdManager.ISCLEARALLAD, 1);
        ReInit(rig.Host);
        rig.Settle();
        rig.Host.ClearLog();

        AdManager.Instance.ShowAdReward("r1", rig.Callback);
        AdManager.Instance.ShowAdInterstitial("i1", rig.Callback);
        AdManager.Instance.HideAdBanner();
        AdManager.Instance.HideAdReward();
        AdManager.Instance.HideAdInterstitial();
        // The silent requests run first against a cleared log, so the two lines checked below can
        // only come from the banner and the rewarded interstitial.
        Assert.Empty(rig.Host.LogLines);
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom, rig.Callback);
        AdManager.Instance.ShowRewardedInterstitial("ri1", rig.Callback);
        Assert.Equal(["充值去除广告了，不再显示广告", "充值去除广告了，不再显示广告"], rig.Host.LogLines);
        Assert.Empty(rig.States);
    }

    [Fact]
    public void APlatformWithoutImplementationFinishesAndRefusesEverything()
    {
        using var host = TestHost.Start();
        var finished = false;
        // Init must still call back when the chosen platform has no implementation, or a caller
        // waiting for it would hang. PlatformObject then stays null and a show only logs.
        AdManager.Instance.Init(1, false, () => finished = true);
        host.StepUntil(() => finished);

        Assert.Contains("1类型：TouTiao", host.LogLines);
        Assert.Null(AdManager.Instance.PlatformObject);
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom);
        Assert.Contains("平台对象为空", host.LogLines);
    }

    /// <summary>
    /// Init finishes over several host steps, so the host is stepped until its callback has run;
    /// requests made earlier could meet a manager that is not ready.
    /// </summary>
    private static void ReInit(TestHost host)
    {
        var done = false;
        AdManager.Instance.Init(0, false, () => done = true);
        host.StepUntil(() => done);
    }
}
