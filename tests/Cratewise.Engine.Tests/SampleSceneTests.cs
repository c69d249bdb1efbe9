using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;

namespace Cratewise.Engine.Tests;

public sealed class SampleSceneTests
{
    [Fact]
    public void SampleSceneReactsToKeysAndClicks()
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "Sample" });
        host.Step();
        host.PressKey(Key.Space);
        host.Click("Canvas/Button");

        Assert.Contains("sample: started", host.LogLines);
        Assert.Contains("sample: key Space", host.LogLines);
        Assert.Contains("sample: button clicked", host.LogLines);
        Assert.Empty(host.Errors);
        Assert.Equal(["Sounds/Click"], host.Platform.HeadlessAudio.Played);
        var texts = host.Draw().Where(c => c.Kind == "text").Select(c => c.Text).ToList();
        Assert.Contains("点击 clicks: 1", texts);
    }
}
