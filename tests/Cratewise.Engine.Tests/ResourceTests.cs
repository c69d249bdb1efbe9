/*
 * Checks loading of templates, sprites, sounds and fonts by type and path, and playback of a
 * loaded clip. A missing resource and an unreadable one both give null, but only the unreadable
 * one is logged. Playback runs on a headless audio platform that records what was played, and the
 * tests move its clock by advancing real seconds on the host.
 */
using Cratewise.Engine.Audio;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;
using EngineResources = Cratewise.Engine.Resources.Resources;

namespace Cratewise.Engine.Tests;

public sealed class ResourceTests
{
    [Theory]
    [InlineData(typeof(Template), "UI/Panel")]
    [InlineData(typeof(Sprite), "Sprites/Tile")]
    [InlineData(typeof(AudioClip), "Sounds/Click")]
    public void ALoadedResourceIsCached(Type type, string path)
    {
        using var host = TestHost.Start();

        var first = EngineResources.Load(type, path);

        Assert.NotNull(first);
        Assert.Same(first, EngineResources.Load(type, path));
    }

    /// <summary>
    /// The last two cases are near misses of the existing Sprites/Tile: a misspelt folder, and a
    /// path that climbs out with a parent step. Neither may resolve to the sprite.
    /// </summary>
    [Theory]
    [InlineData(typeof(Template), "UI/Nothing")]
    [InlineData(typeof(Sprite), "Sprites/Nothing")]
    [InlineData(typeof(AudioClip), "Sounds/Nothing")]
    [InlineData(typeof(FontAsset), "Fonts/Nothing")]
    [InlineData(typeof(Sprite), "Sprite/Tile")]
    [InlineData(typeof(Sprite), "../resources/Sprites/Tile")]
    public void AMissingResourceGivesNoneQuietly(Type type, string path)
    {
        using var host = TestHost.Start();

        Assert.Null(EngineResources.Load(type, path));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AnUnreadableResourceGivesNoneAndIsLogged()
    {
        using var host = TestHost.Start();

        Assert.Null(EngineResources.Load<Sprite>("Sprites/Broken"));
        // Exactly one error must name the path, so the failure is neither silent nor reported
        // twice.
        Assert.Single(host.Errors, e => e.Contains("Sprites/Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void ASpriteKnowsItsPixelSizeAndSliceBorders()
    {
        using var host = TestHost.Start();

        var tile = EngineResources.Load<Sprite>("Sprites/Tile")!;
        var plain = EngineResources.Load<Sprite>("Sprites/Plain")!;

        Assert.Equal((24, 12), (tile.Width, tile.Height));
        Assert.Equal(new SpriteBorder(4, 3, 5, 2), tile.Border);
        Assert.Equal("Tile", tile.Name);
        Assert.Equal((8, 8), (plain.Width, plain.Height));
        Assert.True(plain.Border.IsEmpty);
    }

    [Fact]
    public void AnAudioSourcePlaysItsClipFromTheStartAndStops()
    {
        using var host = TestHost.Start();
        var clip = EngineResources.Load<AudioClip>("Sounds/Click")!;
        // At 8000 samples per second on one channel, 0.25 seconds is 2000 samples. The timings
        // below depend on this length.
        Assert.Equal((8000, 1, 0.25), (clip.SampleRate, clip.Channels, clip.LengthSeconds));
        var source = Build.Object("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;

        source.Play();
        host.AdvanceRealSeconds(0.2);
        Assert.True(source.IsPlaying);
        // Playing again restarts the clip. Without a restart it would have ended at 0.25 seconds,
        // yet it still plays after 0.2 + 0.2. A further 0.1 brings the second run to 0.3, past its
        // end.
        source.Play();
        host.AdvanceRealSeconds(0.2);
        Assert.True(source.IsPlaying);
        host.AdvanceRealSeconds(0.1);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // One second is four clip lengths, so only looping can keep the source playing.
        host.AdvanceRealSeconds(1);
        Assert.True(source.IsPlaying);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);

        // Each of the three Play calls made its own voice. The first was stopped by the replay and
        // the third by deactivating the object; the second ran out by itself, so its flag is not
        // checked.
        var voices = host.Platform.HeadlessAudio.Voices;
        Assert.Equal(["Sounds/Click", "Sounds/Click", "Sounds/Click"], host.Platform.HeadlessAudio.Played);
        Assert.True(voices[0].Stopped);
        Assert.True(voices[2].Stopped);
    }

    [Fact]
    public void AnAudioSourceSetToPlayOnAwakeStartsWithTheScene()
    {
        using var host = TestHost.Start();
        // Nothing here calls Play: the clip path and the playOnAwake flag in the template must be
        // enough to start the sound once the object exists and a frame has run.
        var template = Template.Parse("UI/Jingle", """
            { "name": "Jingle", "components": [ { "type": "AudioSource", "clip": "Sounds/Click", "playOnAwake": true } ] }
            """);

        template.Instantiate();
        host.Step();

        Assert.Equal(["Sounds/Click"], host.Platform.HeadlessAudio.Played);
    }
}
