/*
 * Checks templates and the object trees built from them: separate instances, placement, path
 * lookup, component order, and how mistakes and key clashes are logged. The tests start a TestHost
 * first, since loading, logging and frame steps run inside that engine. Panel tests load
 * "UI/Panel" and compare the live tree with fixed values, so editing that template means editing
 * these numbers too. The remaining tests build their input in code or JSON and read results from
 * the tree, host.Errors or host.Log.
 */
using System.Numerics;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;
using Cratewise.Engine.UI;
using EngineResources = Cratewise.Engine.Resources.Resources;

namespace Cratewise.Engine.Tests;

public sealed class TemplateTests
{
    /// <summary>
    /// Two instances come from one loaded template; one is edited and destroyed, then the other is
    /// checked for the template's values. State shared between them would show up as "changed"
    /// text, a dead object or a Partner pointing into the wrong tree.
    /// </summary>
    [Fact]
    public void EveryInstanceOfATemplateIsAnIndependentTreeWithItsOwnReferences()
    {
        using var host = TestHost.Start();
        var template = EngineResources.Load<Template>("UI/Panel")!;

        var first = template.Instantiate();
        var second = template.Instantiate();
        var firstLabel = first.Transform.Find("Body/Label")!.SceneObject;
        var secondLabel = second.Transform.Find("Body/Label")!.SceneObject;
        firstLabel.GetComponent<Text>()!.Content = "changed";
        SceneObject.Destroy(first);
        // Runs a frame after Destroy, so the second instance is inspected once the first one's
        // removal has been processed.
        host.Step();

        Assert.NotSame(firstLabel, secondLabel);
        Assert.Equal("当前: 3步", secondLabel.GetComponent<Text>()!.Content);
        Assert.True(second.IsAlive);
        var recorder = second.GetComponent<Recorder>()!;
        Assert.Same(secondLabel, recorder.Partner);
        // Recorder copies Partner inside Awake, so this holds only if references are set before
        // Awake runs, and set to this instance's own label.
        Assert.Same(secondLabel, recorder.PartnerAtAwake);
        var image = second.GetComponent<Image>()!;
        // Compares by reference: loading the same path again must give the very object the
        // template's image holds.
        Assert.Same(EngineResources.Load<Sprite>("Sprites/Tile"), image.Sprite);
        Assert.Equal("#336699FF", image.Color.ToHex());
        Assert.Equal(new Vector2(40, -20), second.Transform.WorldRect.Center);
        Assert.Equal(new Vector2(560, 360), second.Transform.Find("Body")!.WorldRect.Size);
        Assert.False(second.Transform.Find("Body/Hint")!.SceneObject.ActiveSelf);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AnInstanceUnderAParentKeepsTheTemplatesLocalPlacement()
    {
        using var host = TestHost.Start();
        var parent = Build.Rect("Screen", new Vector2(100, 100), new Vector2(800, 800));

        var panel = EngineResources.Load<Template>("UI/Panel")!.Instantiate(parent.Transform);

        Assert.Same(parent.Transform, panel.Transform.Parent);
        // The parent's centre (100, 100) plus the template's own offset (40, -20) gives (140, 80).
        Assert.Equal(new Vector2(140, 80), panel.Transform.WorldRect.Center);
        Assert.Same(panel, host.Find("Screen/Panel"));
    }

    /// <summary>
    /// Each path segment names a direct child of the object reached so far. "Label" alone gives
    /// null because it sits under Body, not under the panel, while "Body/Hint" is found although
    /// Hint is inactive.
    /// </summary>
    [Theory]
    [InlineData("Body/Label", "Label")]
    [InlineData("Body/Hint", "Hint")]
    [InlineData("Body", "Body")]
    [InlineData("Label", null)]
    [InlineData("Body/Missing", null)]
    [InlineData("Body/Label/Deeper", null)]
    public void TransformFindFollowsAPathOfChildNames(string path, string? expected)
    {
        using var host = TestHost.Start();
        var panel = EngineResources.Load<Template>("UI/Panel")!.Instantiate();

        Assert.Equal(expected, panel.Transform.Find(path)?.Name);
    }

    [Fact]
    public void ComponentsInChildrenComeInTreeOrderWithInactiveOnesOnlyWhenAsked()
    {
        using var host = TestHost.Start();
        // The contents number the texts in depth-first order, parent before children. B1 is active
        // itself but sits under the inactive B, so 4 and 5 drop out together.
        var root = Build.Object("Root");
        Label(root, "1");
        var a = Build.Object("A", root);
        Label(a, "2");
        Label(Build.Object("A1", a), "3");
        var b = Build.Object("B", root, active: false);
        Label(b, "4");
        Label(Build.Object("B1", b), "5");
        var c = Build.Object("C", root);
        Label(c, "6");
        Label(c, "7");

        Assert.Equal(["1", "2", "3", "6", "7"], root.GetComponentsInChildren<Text>().Select(t => t.Content));
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7"], root.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Content));
        Assert.Equal(["4", "5"], b.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Content));
        // The starting object gets no exception: B is inactive, so even its own text is left out
        // unless inactive ones are asked for.
        Assert.Empty(b.GetComponentsInChildren<Text>());

        static void Label(SceneObject obj, string content) => obj.AddComponent<Text>().Content = content;
    }

    /// <summary>
    /// Each row pairs one mistake with a fragment of the message expected for it. The object must
    /// still be built with its name, so a bad component, setting, reference or colour does not cost
    /// the whole tree.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "P", "components": [ { "type": "NoSuchWidget" } ] }""", "unknown component \"NoSuchWidget\"")]
    [InlineData("""{ "name": "P", "components": [ { "type": "Text", "colour": "#FFFFFF" } ] }""", "has no setting \"colour\"")]
    [InlineData("""{ "name": "P", "components": [ { "type": "Recorder", "partner": { "ref": "Nowhere" } } ] }""", "no object at \"Nowhere\"")]
    [InlineData("""{ "name": "P", "components": [ { "type": "Text", "color": "orange" } ] }""", "'orange' is not a colour")]
    public void AMistakeInATemplateIsLoggedAndTheRestIsBuilt(string json, string error)
    {
        using var host = TestHost.Start();

        var built = Template.Parse("UI/Hand", json).Instantiate();

        Assert.True(built.IsAlive);
        Assert.Equal("P", built.Name);
        // Exactly one error may contain the fragment, so reporting the same mistake twice fails as
        // well.
        Assert.Single(host.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void WhenTwoClassesClaimOneKeyTheFirstKeepsItAndAWarningNamesBoth()
    {
        using var host = TestHost.Start();
        var byKey = new Dictionary<string, Type>(StringComparer.Ordinal);

        Components.ComponentRegistry.Claim(byKey, typeof(FirstClaimant));
        // A repeated claim by the same class is no conflict and must leave the log empty; only a
        // different class on the same key brings the warning.
        Components.ComponentRegistry.Claim(byKey, typeof(FirstClaimant));
        Assert.Empty(host.Log);
        Components.ComponentRegistry.Claim(byKey, typeof(SecondClaimant));

        Assert.Same(typeof(FirstClaimant), byKey["Claimed"]);
        var warning = Assert.Single(host.Log);
        Assert.Equal(Diagnostics.LogLevel.Warning, warning.Level);
        Assert.Equal(
            $"component key \"Claimed\" is claimed by {typeof(FirstClaimant).FullName} and {typeof(SecondClaimant).FullName}; {typeof(FirstClaimant).FullName} is used",
            warning.Message);
    }

    // Abstract, so that the registry's own scan of this assembly leaves them out.
    [Components.ComponentKey("Claimed")]
    private abstract class FirstClaimant : Components.Component;

    /// <summary>
    /// Shares its key with FirstClaimant on purpose; the clash under test depends on the two
    /// strings being equal.
    /// </summary>
    [Components.ComponentKey("Claimed")]
    private abstract class SecondClaimant : Components.Component;
}
