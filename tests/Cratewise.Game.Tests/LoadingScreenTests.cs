/*
 * Plays the loading scene on the test host's clock and checks that the progress bar fills for
 * seven seconds before "Enter" opens with its banner.
 */
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

public sealed class LoadingScreenTests
{
    [Fact]
    public void TheProgressFillsForSevenSecondsAfterInitialisationThenEnterShowsTheBanner()
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "Loading" });
        var fill = host.Get<Image>("Loading/Progress/Fill")!;
        // The seven seconds count from ad initialisation, so timing starts only once the platform
        // object exists. The advances then reach 3.5, 6.9 and 7.1 seconds, placing the scene
        // change between the last two.
        host.StepUntil(() => AdManager.Instance.PlatformObject is not null);
        var start = fill.FillAmount;

        host.AdvanceSeconds(3.5);
        Assert.InRange(fill.FillAmount, start + 0.1f, 0.99f);
        host.AdvanceSeconds(3.4);
        Assert.Equal("Loading", SceneManager.ActiveSceneName);
        host.AdvanceSeconds(0.2);
        host.Step(2);

        Assert.Equal("Enter", SceneManager.ActiveSceneName);
        Assert.NotNull(host.Find("UIRoot/WorksStation"));
        Assert.Contains("LoadJsonFile", host.RootNames);
        Assert.Contains("广告当前状态:AdEnter", host.LogLines);
        Assert.Contains(host.Find("TestAds")!.Transform.Children, c => c.Name == "TestBanner" && c.SceneObject.ActiveSelf);
        Assert.Empty(host.Errors);
        Assert.True(AdService.IsStarted);
    }
}
