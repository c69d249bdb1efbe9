/*
 * Checks that the AdInspector text puts a state line directly under each unit's heading, with a
 * placeholder until the unit has reported a state.
 */
using Ad.Tool;

namespace Cratewise.Game.Tests;

public sealed class AdInspectorTests
{
    [Fact]
    public void AUnitThatHasNotReportedShowsADashAndItsStateOnceItHas()
    {
        using var rig = AdRig.Start();

        var before = UnitLines(AdInspector.Describe(), "Interstitial \"i1\"");
        Assert.StartsWith("    state " + AdInspector.NotReported + "   last event: loaded", before, StringComparison.Ordinal);
        // The banner has already reported AdSucceed from its load, before any show, whereas the
        // interstitial has only a load event.
        Assert.StartsWith("    state AdSucceed", UnitLines(AdInspector.Describe(), "Banner \"b1\""), StringComparison.Ordinal);

        AdManager.Instance.ShowAdInterstitial("i1", rig.Callback);
        Assert.StartsWith("    state AdEnter, on screen", UnitLines(AdInspector.Describe(), "Interstitial \"i1\""), StringComparison.Ordinal);
    }

    /// <summary>The state line that follows a unit's heading.</summary>
    private static string UnitLines(string text, string heading)
    {
        var lines = text.Split('\n');
        var at = Array.FindIndex(lines, l => l.StartsWith(heading, StringComparison.Ordinal));
        // Puts the full text in the failure message, since a missing heading would otherwise give
        // an index of -1 and hide the cause.
        Assert.True(at >= 0, "no unit " + heading + " in:\n" + text);
        return lines[at + 1];
    }
}
