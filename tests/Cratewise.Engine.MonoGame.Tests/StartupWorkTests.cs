/*
 * Builds a resource folder with one scene and two copies of a valid picture, one inside the
 * resource root and one beside it, then asks StartupWork for both. Only the picture inside may
 * have been decoded ahead, whichever way the scene refers to the other.
 */
using Cratewise.Engine.Hosting;

namespace Cratewise.Engine.MonoGame.Tests;

public sealed class StartupWorkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cratewise-startup-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheFirstScenesPicturesAreDecodedAheadOnlyFromInsideTheResourceFolders()
    {
        var root = Directory.CreateDirectory(Path.Combine(folder, "resources")).FullName;
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Sprite"));
        var png = File.ReadAllBytes(Path.Combine(Cratewise.Testing.Shared.Repository.Root, "src", "Cratewise.Game", "resources", "Sprite", "BOX.png"));
        var inside = Path.Combine(root, "Sprite", "Inside.png");
        var outside = Path.Combine(folder, "Outside.png");
        File.WriteAllBytes(inside, png);
        File.WriteAllBytes(outside, png);
        // The outer picture is named twice, once by climbing out with ".." and once by an absolute
        // path, which Path.Combine would return in place of the root.
        File.WriteAllText(Path.Combine(root, "Scenes", "First.json"), $$"""
            { "name": "Root", "components": [ { "type": "Image", "sprite": "Sprite/Inside" } ],
              "children": [ { "name": "Up", "components": [ { "type": "Image", "sprite": "../Outside" } ] },
                            { "name": "Rooted", "components": [ { "type": "Image", "sprite": "{{Path.Combine(folder, "Outside")}}" } ] } ] }
            """);
        var options = new DesktopOptions
        {
            Engine = new EngineOptions { ResourceRoots = [root], PackageDataDirectory = folder, UserDataDirectory = folder },
            FirstScene = "First",
        };

        var work = new StartupWork(options);

        Assert.NotNull(work.TakePicture(inside));
        // Outside.png exists and holds the same bytes as Inside.png, so null here cannot come from
        // a missing or broken file.
        Assert.Null(work.TakePicture(outside));
        work.Finish();
    }
}
