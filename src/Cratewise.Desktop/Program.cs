using Cratewise.AdSdk;
using Cratewise.Desktop;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.MonoGame;
using Cratewise.Engine.Storage;

if (BuildVersion.Asked(args))
{
    Console.WriteLine(BuildVersion.Text);
    return 0;
}

var command = CommandLine.Parse(args);
if (command.Help || command.Error is not null)
{
    if (command.Error is not null)
    {
        Console.Error.WriteLine(command.Error);
    }

    Console.WriteLine(CommandLine.Usage);
    return command.Error is null ? 0 : 2;
}

var baseDir = AppContext.BaseDirectory;
var gameResources = Path.Combine(baseDir, "resources");

// Folders given with --resources are searched after the game's own (the engine's sample lives in one).
string[] roots = [gameResources, .. command.ResourceDirectories.Select(Path.GetFullPath)];

// The game starts in its loading scene; the level editor has its own scene.
const string FirstGameScene = "Loading";
const string EditorScene = "Map";
var scene = command.Scene ?? (command.Editor ? EditorScene : FirstGameScene);

var options = new DesktopOptions
{
    Engine = new EngineOptions
    {
        ResourceRoots = roots,
        PackageDataDirectory = Path.Combine(baseDir, "assets"),
        UserDataDirectory = Path.GetFullPath(command.DataDirectory ?? Application.DefaultUserDataDirectory()),
        FirstLogLine = BuildVersion.LogLine,
    },
    FirstScene = scene,
    Width = command.Width,
    Height = command.Height,
    Fullscreen = command.Fullscreen,
    RememberWindow = !command.Fullscreen && !args.Any(a => a == "--size" || a.StartsWith("--size=", StringComparison.Ordinal)),
    DrawEveryFrame = Environment.GetEnvironmentVariable("CRATEWISE_DRAW_EVERY_FRAME") == "1",
    IconFile = Path.Combine(gameResources, "Skin", "AppIcon.png"),
};

AdService.UseDefaults(command.Ads);
DevTools.Enabled = command.EnableDevTools;
AdService.LayerReady = layer => layer.AddComponent<AdInspector>();

using var game = new DesktopGame(options);
game.Run();
return 0;
