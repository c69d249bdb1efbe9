using Ad.Google;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

/// <summary>A test engine with the ad framework initialised over the simulated network, and a callback that records states.</summary>
internal sealed class AdRig : IDisposable
{
    public const string BannerId = "cw-test-android-banner-0001";
    public const string RewardId = "cw-test-android-rewarded-0001";
    public const string InterstitialId = "cw-test-android-interstitial-0001";
    public const string RewardedInterstitialId = "cw-test-android-rewarded-interstitial-0001";

    private AdRig(TestHost host)
    {
        Host = host;
    }

    public TestHost Host { get; }

    public List<AdState> States { get; } = [];

    public AdStateCallback Callback => States.Add;

    public static SimulatedAdNetwork Network => AdService.Network;

    public static GoogleManager Manager => (GoogleManager)AdManager.Instance.PlatformObject!;

    /// <summary>
    /// Starts an engine, lets <paramref name="script"/> script the network, writes <paramref name="config"/> as the
    /// ad ID configuration when given, initialises the facade and waits until the first loads have answered.
    /// </summary>
    public static AdRig Start(Action<SimulatedAdNetwork>? script = null, string? config = null, bool isTest = false, bool settle = true)
    {
        var host = TestHost.Start();
        if (config is not null)
        {
            File.WriteAllText(Path.Combine(host.PackageDataDirectory, "AdIDText", "AndroidAdID.json"), config);
        }

        script?.Invoke(AdService.Network);
        var done = false;
        AdManager.Instance.Init(0, isTest, () => done = true);
        host.StepUntil(() => done);
        var rig = new AdRig(host);
        if (settle)
        {
            rig.Settle();
        }

        return rig;
    }

    public static T Unit<T>(string key)
        where T : IGoogleAd => (T)Manager.Units.First(u => u.Key == key && u.Unit is T).Unit;

    /// <summary>Lets every pending network answer (default latencies are under a second) reach the units.</summary>
    public void Settle(double realSeconds = 1) => Host.AdvanceRealSeconds(realSeconds);

    public int Overlays => SceneObject.FindAllOfType<AdCanvas>().Count(c => c.IsAlive);

    /// <summary>Whether "暂无可用广告，请稍后再试" is on screen.</summary>
    public bool ShowsNoAdNotice => SceneObject.FindAllOfType<AdNotice>().Any(n => n.IsAlive
        && n.Transform.Find("Box/Text")?.SceneObject.GetComponent<Cratewise.Engine.UI.Text>()?.Content == "暂无可用广告，请稍后再试");

    public bool Shows(string testAd) => Host.Find("TestAds/" + testAd) is { IsAlive: true };

    public void Click(string testAdPath) => Host.Click("TestAds/" + testAdPath);

    /// <summary>The banner strip on screen, if any.</summary>
    public SceneObject? VisibleBanner() =>
        Host.Find("TestAds")?.Transform.Children.Select(c => c.SceneObject).FirstOrDefault(o => o.Name == "TestBanner" && o.ActiveSelf);

    /// <summary>Runs a request that must be refused with exactly <paramref name="log"/>.</summary>
    public void ClearAndShow(Action request, string log)
    {
        Host.ClearLog();
        request();
        Assert.Equal([log], Host.LogLines);
    }

    public int Count(string logLine) => Host.LogLines.Count(l => l == logLine);

    /// <summary>Set by a test that provokes errors; otherwise any error logged during the test fails it.</summary>
    public bool ExpectErrors { get; set; }

    public void Dispose()
    {
        var errors = Host.Errors;
        Host.Dispose();
        if (!ExpectErrors)
        {
            Assert.Empty(errors);
        }
    }
}
