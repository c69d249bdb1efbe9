/*
 * Checks the text AdInspector.Describe builds and the key that opens the inspector, both on an
 * engine started through AdRig. AdRig.Start returns after the first loads have answered, so the
 * tests see loaded units, and disposing the rig fails the test if an error was logged.
 */
using Ad.Tool;

namespace Cratewise.Game.Tests;

public sealed class AdInspectorTests
{
    [Fact]
    public void AUnitThatHasNotReportedShowsADashAndItsStateOnceItHas()
    {
        using var rig = AdRig.Start();

        // The interstitial is loaded but has reported no state, while the banner already reads
        // AdSucceed; showing the interstitial gives it its first state.
        var before = UnitLines(AdInspector.Describe(), "Interstitial \"i1\"");
        Assert.StartsWith("    state " + AdInspector.NotReported + "   last event: loaded", before, StringComparison.Ordinal);
        Assert.StartsWith("    state AdSucceed", UnitLines(AdInspector.Describe(), "Banner \"b1\""), StringComparison.Ordinal);

        AdManager.Instance.ShowAdInterstitial("i1", rig.Callback);
        Assert.StartsWith("    state AdEnter, on screen", UnitLines(AdInspector.Describe(), "Interstitial \"i1\""), StringComparison.Ordinal);
    }

    [Fact]
    public void F9OpensTheInspectorOnlyWithTheDevTools()
    {
        using var rig = AdRig.Start();
        var inspector = rig.Host.Find("TestAds")!.AddComponent<AdInspector>();
        try
        {
            DevTools.Enabled = false;
            PlayFixture.PressKeys(rig.Host, Cratewise.Engine.Input.Key.F9);
            Assert.False(inspector.IsOpen);

            DevTools.Enabled = true;
            PlayFixture.PressKeys(rig.Host, Cratewise.Engine.Input.Key.F9);
            Assert.True(inspector.IsOpen);
        }
        finally
        {
            // DevTools.Enabled is static, so it is reset even when an assertion fails, or later
            // tests would inherit it.
            DevTools.Enabled = false;
        }
    }

    /// <summary>The state line that follows a unit's heading.</summary>
    private static string UnitLines(string text, string heading)
    {
        var lines = text.Split('\n');
        var at = Array.FindIndex(lines, l => l.StartsWith(heading, StringComparison.Ordinal));
        Assert.True(at >= 0, "no unit " + heading + " in:\n" + text);
        return lines[at + 1];
    }
}
