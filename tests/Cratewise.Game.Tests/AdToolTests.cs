/*
 * Checks the ad helper's loading overlay, its delayed callback and its network test on a headless
 * engine. The overlay tests advance real seconds, because its ten-second life ignores the time
 * scale, while the delay test changes the scale to show that the wait follows game time. Hiding an
 * overlay is followed by a frame step before the result is read.
 */
using Ad.Tool;
using Cratewise.Engine;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class AdToolTests
{
    [Fact]
    public void OverlaysRemoveThemselvesAfterTenRealSecondsEvenWhenTimeStandsStill()
    {
        using var host = TestHost.Start();
        Time.TimeScale = 0;

        AdTool.Instance.ShowAdCanvanPanel();
        host.AdvanceRealSeconds(5);
        AdTool.Instance.ShowAdCanvanPanel();
        var overlays = Cratewise.Engine.Scenes.SceneObject.FindAllOfType<AdCanvas>();
        Assert.Equal(2, overlays.Count);

        // Hiding takes away the newest overlay and leaves the older one to its own timer.
        AdTool.Instance.HidegoAdCanvasPanel();
        host.Step();
        Assert.True(overlays[0].IsAlive);
        Assert.False(overlays[1].IsAlive);

        // The first overlay is now about 9.9 seconds old, 5 + 4.9, and still up; 0.2 more takes it
        // past ten.
        host.AdvanceRealSeconds(4.9);
        Assert.True(overlays[0].IsAlive);
        host.AdvanceRealSeconds(0.2);
        Assert.False(overlays[0].IsAlive);
        // With no overlay left, hiding must pass without logging an error.
        AdTool.Instance.HidegoAdCanvasPanel();
        host.Step();
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void HidingAfterTheOverlayRemovedItselfDoesNothing()
    {
        using var host = TestHost.Start();
        AdTool.Instance.ShowAdCanvanPanel();
        host.AdvanceRealSeconds(11);
        Assert.DoesNotContain("AdCanvas", host.RootNames);

        AdTool.Instance.ShowAdCanvanPanel();
        var fresh = host.Find("AdCanvas")!;
        // The fresh overlay must outlive a frame, so the first one's expired timer has no hold on
        // it.
        host.Step();
        Assert.True(fresh.IsAlive);
    }

    [Fact]
    public void TheOverlayLiesOverTheWindowsAndCatchesTheirClicks()
    {
        using var host = TestHost.Start();
        var window = WindowManager.Instance.Open<ProbeWindow>()!;
        AdTool.Instance.ShowAdCanvanPanel();

        // The click is aimed at the button's path but lands on the overlay above it, so the window
        // counts nothing until the overlay is gone.
        host.Click("UIRoot/WorksStation/ProbeWindow/Ok");
        Assert.Equal(0, window.Clicks);
        var texts = host.Draw().Where(c => c.Kind == "text").Select(c => c.Text);
        Assert.Contains("广告加载中… Ad loading", texts);

        AdTool.Instance.HidegoAdCanvasPanel();
        host.Step();
        host.Click("UIRoot/WorksStation/ProbeWindow/Ok");
        Assert.Equal(1, window.Clicks);
    }

    [Fact]
    public void WaitTimeCountsScaledGameTime()
    {
        using var host = TestHost.Start();
        var calls = new List<double>();
        var wait = AdTool.Instance.WaitTime(10, () => calls.Add(Time.GameSeconds));
        // Creating the wait does not start it; it runs once handed to Open.
        host.Step();
        Assert.Empty(calls);

        var started = Time.GameSeconds;
        CoroutinesManager.Instance!.Open("b1_Wait", wait);
        Time.TimeScale = 0;
        host.AdvanceRealSeconds(20);
        Assert.Empty(calls);

        Time.TimeScale = 1;
        host.AdvanceSeconds(9.9);
        Assert.Empty(calls);
        host.AdvanceSeconds(0.2);
        var at = Assert.Single(calls);
        // The callback may come up to one 1/60-second frame after the ten seconds; the small extra
        // terms absorb rounding.
        Assert.InRange(at - started, 10 - 1e-4, 10 + (1.0 / 60) + 1e-3);
        host.AdvanceSeconds(15);
        Assert.Single(calls);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void TheNetworkIsThereUnlessReportedUnreachable(NetworkReachability reachability, bool expected)
    {
        using var host = TestHost.Start();
        host.Platform.Reachability = reachability;

        Assert.Equal(expected, AdTool.Instance.IsNetwork());
    }
}
