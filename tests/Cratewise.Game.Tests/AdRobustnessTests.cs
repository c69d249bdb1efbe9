/*
 * Drives the ad facade into failure cases over the simulated network: an interrupted retry, load
 * failures that arrive late, and unusable configurations. The load tests script the answers
 * through AdRig.Start, move the host's clock past each scripted latency, then compare the recorded
 * states, log lines and request counts. Scripted answers must be in place before the facade
 * initialises, because that is when the first loads start. The configuration test runs on a bare
 * TestHost and leaves initialisation to the Loading scene.
 */
using Ad.Google;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class AdRobustnessTests
{
    [Fact]
    public void ARetryWaitEndedByASceneLoadIsStartedAgain()
    {
        using var rig = AdRig.Start(n => n.Script(AdRig.BannerId, AdOutcome.Fail("Internal error", 0.1)));
        Assert.True(AdRig.Unit<GoogleBanner>("b1").IsWaitingForRetry);
        rig.Host.AdvanceSeconds(4);

        SceneManager.LoadScene("Enter");
        rig.Host.Step(3);
        Assert.Contains("定时加载被打断，重新计时：b1", rig.Host.LogLines);
        // By now 4 + 9.5 = 13.5 seconds have passed since the failure with still one request, so
        // the 4 seconds waited before the scene load do not count. The second request falls in the
        // next second.
        rig.Host.AdvanceSeconds(9.5);
        Assert.Equal(1, AdRig.Network.RequestCount(AdRig.BannerId));
        rig.Host.AdvanceSeconds(1);
        Assert.Equal(2, AdRig.Network.RequestCount(AdRig.BannerId));
        rig.Settle();
        Assert.False(AdRig.Unit<GoogleBanner>("b1").IsWaitingForRetry);
        Assert.True(AdRig.Unit<GoogleBanner>("b1").Loaded());
    }

    [Fact]
    public void ALateFailureOfAReplacedRewardedAdNeverTurnsASkipIntoAReward()
    {
        // The first ad's load fails only after a second ad has been loaded and shown.
        using var rig = AdRig.Start(n => n.Script(AdRig.RewardId, AdOutcome.Fail("Timeout", 2), AdOutcome.Fill(0.1)), settle: false);
        // The failure due at 2 seconds is still pending here. The next scripted answer fills after
        // 0.1 seconds, well inside the 0.5 seconds settled below.
        AdManager.Instance.ShowAdReward("r1", _ => { });
        rig.Settle(0.5);
        AdManager.Instance.ShowAdReward("r1", rig.Callback);
        rig.Settle(2);
        Assert.Contains("GoogleReward忽略旧广告对象的事件：failed to load", rig.Host.LogLines);

        // Closing early must end in AdExit with no reward state before it, even though the stale
        // failure has arrived by then.
        rig.Click("TestAdRewarded/Card/Close");
        rig.Settle();
        Assert.Equal([AdState.AdEnter, AdState.AdPlaying, AdState.AdExit], rig.States);
    }

    [Fact]
    public void ALateFailureOfAReplacedBannerViewLeavesTheVisibleBanner()
    {
        // Listing b1 twice with one ID makes two loads of it, which take the 3-second failure and
        // the 0.1-second fill in turn.
        const string Config = """
            { "Banner": [["b1", "id-b1"], ["b1", "id-b1"]], "Reward": [], "Interstitial": [], "RewardedInterstitial": [], "DeviceID": "" }
            """;
        using var rig = AdRig.Start(n => n.Script("id-b1", AdOutcome.Fail("Timeout", 3), AdOutcome.Fill(0.1)), config: Config, settle: false);
        rig.Settle(0.5);
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom, rig.Callback);
        rig.Settle(3);

        Assert.Equal([AdState.AdEnter], rig.States);
        Assert.NotNull(rig.VisibleBanner());
        Assert.False(AdRig.Unit<GoogleBanner>("b1").IsWaitingForRetry);
        AdManager.Instance.HideAdBanner();
        Assert.Equal(AdState.AdExit, rig.States[^1]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"Banner\": [[\"b1\", \"id\"]],")]
    [InlineData("{ \"Banner\": [], \"Reward\": [], \"Interstitial\": [], \"RewardedInterstitial\": [] }")]
    [InlineData("{ \"Banner\": [[\"b1\", 7]], \"Reward\": [], \"Interstitial\": [], \"RewardedInterstitial\": [], \"DeviceID\": \"\" }")]
    public void AnUnusableConfigurationStillReachesEnterWithEveryRequestRefused(string? config)
    {
        using var host = TestHost.Start();
        var file = Path.Combine(host.PackageDataDirectory, "AdIDText", "AndroidAdID.json");
        if (config is null)
        {
            // The null case stands for a missing file. The others are cut-off JSON, a missing
            // DeviceID and a number in place of an ID string.
            File.Delete(file);
        }
        else
        {
            File.WriteAllText(file, config);
        }

        host.Host.LoadFirstScene("Loading");
        host.AdvanceSeconds(9);

        Assert.Equal("Enter", SceneManager.ActiveSceneName);
        Assert.Contains(host.Errors, e => e.StartsWith("广告配置", StringComparison.Ordinal));
        Assert.Contains("平台对象为空", host.LogLines);
        Assert.Null(AdManager.Instance.PlatformObject);
    }
}
