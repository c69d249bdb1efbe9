/*
 * Starts a test engine on the repository's own resource folder, not on a fresh generator run, and
 * loads sprites and sounds through it by name. xUnit creates the class anew for each test, so the
 * constructor and Dispose give each one its own host and temporary package folder.
 */
using Cratewise.Engine.Resources;
using Cratewise.Engine.Testing;

namespace Cratewise.AssetForge.Tests;

/// <summary>The committed resources load through the engine under the names the game asks for.</summary>
public sealed class EngineLoadTests : IDisposable
{
    private readonly string emptyPackage;
    private readonly TestHost host;
    private readonly string resources;

    public EngineLoadTests()
    {
        resources = Path.Combine(RepositoryRoot.Find(AppContext.BaseDirectory), Forge.ResourcesPath);
        emptyPackage = Path.Combine(Path.GetTempPath(), "cratewise-forge-package-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(emptyPackage);
        // The package folder is created before the host starts, and it stays empty so that only
        // the resource root supplies the art.
        host = TestHost.Start(new TestHostOptions { ResourceRoots = [resources], PackageDataSource = emptyPackage });
    }

    [Fact]
    public void EverySpriteTheGameNamesLoads()
    {
        // A sprite that does not load and one of the wrong size both land in this list, so one
        // failure names them all.
        var missing = Expected.Sizes()
            .Where(e => Resources.Load<Sprite>(e.Name) is not { } sprite || sprite.Width != e.Width || sprite.Height != e.Height)
            .Select(e => e.Name)
            .ToList();
        Assert.Empty(missing);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void StretchedSpritesCarryTheirBorders()
    {
        Assert.All(Expected.Stretched, name => Assert.False(Resources.Load<Sprite>(name)!.Border.IsEmpty, name));
        // The crate is not a stretched sprite, so it must load without a border.
        Assert.True(Resources.Load<Sprite>("Sprite/BOX")!.Border.IsEmpty);
    }

    [Fact]
    public void SoundsAndTheFontLoad()
    {
        var music = Resources.Load<AudioClip>("Audio/BGM");
        var move = Resources.Load<AudioClip>("Audio/Move");
        Assert.NotNull(music);
        Assert.NotNull(move);
        Assert.InRange(music.LengthSeconds, 30, 90);
        Assert.InRange(move.LengthSeconds, 0.01, 0.25);
        Assert.NotNull(FontAsset.Default);
    }

    public void Dispose()
    {
        // The host is shut down before the folder it was given is deleted.
        host.Dispose();
        Directory.Delete(emptyPackage, recursive: true);
    }
}
