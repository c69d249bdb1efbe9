/*
 * Runs the sample scene end to end with simulated key presses, a click and typing, and checks its
 * log, drawn text and sounds.
 */
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;

namespace Cratewise.Engine.Tests;

public sealed class SampleSceneTests
{
    [Fact]
    public void SampleSceneReactsToKeysClicksAndTyping()
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "Sample" });
        host.Step();
        host.PressKey(Key.Space);
        host.Click("Canvas/Button");
        // The label has to show the new count in the drawn output, not only in the log. Non-ASCII
        // text here and in the field below must come through unchanged.
        Assert.Contains("点击 clicks: 1", host.Draw().Where(c => c.Kind == "text").Select(c => c.Text));

        host.Type("Canvas/Field", "Crate 箱子");
        host.PressKey(Key.Enter);

        Assert.Contains("sample: started", host.LogLines);
        Assert.Contains("sample: key Space", host.LogLines);
        Assert.Contains("sample: button clicked", host.LogLines);
        Assert.Contains("sample: typed Crate 箱子", host.LogLines);
        Assert.Empty(host.Errors);
        // Exactly one sound in the whole run: the key presses and the typing play nothing.
        Assert.Equal(["Sounds/Click"], host.Platform.HeadlessAudio.Played);
        Assert.Contains("Crate 箱子", host.Draw().Where(c => c.Kind == "text").Select(c => c.Text));
    }
}
