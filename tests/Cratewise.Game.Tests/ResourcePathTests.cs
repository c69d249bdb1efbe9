/*
 * Loads shipped resources through the engine's loader by the path strings used as names, with a
 * fresh test host for each case. One data method feeds the sprite theory. The template theory also
 * builds an instance and runs a step, and the last test covers sounds, the default font and the
 * clip wired into the UI root.
 */
using Cratewise.Engine.Audio;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

/// <summary>Every resource path the game asks for by name is shipped and loads.</summary>
public sealed class ResourcePathTests
{
    public static TheoryData<string> SpritePaths()
    {
        var paths = new TheoryData<string> { "Sprite/ROAD_B", "Level/pass", "Level/passed", "Level/now", "Level/esc", "Level/lock" };
        // Paths follow the enum, so GridType.ROAD gives "Sprite/ROAD"; a new member becomes a new
        // case and fails until a sprite of the same name exists.
        foreach (var name in Enum.GetNames<GridType>())
        {
            paths.Add("Sprite/" + name);
        }

        return paths;
    }

    [Theory]
    [MemberData(nameof(SpritePaths))]
    public void NamedSpriteLoads(string path)
    {
        using var host = TestHost.Start();
        var sprite = Resources.Load<Sprite>(path);
        Assert.NotNull(sprite);
        Assert.True(sprite.Width > 0 && sprite.Height > 0);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("UI/UIRoot")]
    [InlineData("Ad/AdCanvas")]
    public void NamedTemplateLoadsAndBuildsWithoutErrors(string path)
    {
        using var host = TestHost.Start();
        var template = Resources.Load<Template>(path);
        Assert.NotNull(template);
        var instance = template.Instantiate();
        // The step runs a frame with the instance in place, so errors logged then also reach the
        // assert below.
        host.Step();
        Assert.True(instance.IsAlive);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void MusicAndMoveSoundAndFontLoad()
    {
        using var host = TestHost.Start();
        Assert.True(Resources.Load<AudioClip>("Audio/BGM")!.LengthSeconds >= 30);
        Assert.True(Resources.Load<AudioClip>("Audio/Move")!.LengthSeconds > 0);
        Assert.NotNull(Resources.Load<FontAsset>(FontAsset.DefaultPath));

        var root = Resources.Load<Template>("UI/UIRoot")!.Instantiate();
        Assert.Equal("Audio/BGM", root.Transform.Find("Audio")!.SceneObject.GetComponent<AudioSource>()!.Clip!.Path);
    }
}
