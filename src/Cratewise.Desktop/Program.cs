using System.Runtime.InteropServices;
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

// The shipped fonts are checked on a pool thread while the command line, the display and the data folder are;
// what the engine's first lines would otherwise load cold is loaded on another meanwhile.
var baseDir = AppContext.BaseDirectory;
var gameResources = Path.Combine(baseDir, "resources");
StartupWarmUp.Begin(gameResources);
var shippedFontCheck = Task.Run(() => FontFileCheck.FirstBrokenFont([gameResources]));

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

if (DisplayCheck.Problem() is { } noDisplay)
{
    Console.Error.WriteLine(noDisplay);
    return 2;
}

// Folders given with --resources are searched after the game's own (the engine's sample lives in one).
string[] roots = [gameResources, .. command.ResourceDirectories.Select(Path.GetFullPath)];

if ((shippedFontCheck.GetAwaiter().GetResult() ?? FontFileCheck.FirstBrokenFont(roots.Skip(1))) is { } brokenFont)
{
    Console.Error.WriteLine(brokenFont);
    SystemMessage.ShowError("Cratewise cannot start", brokenFont);
    return 1;
}

var dataDirectory = command.DataDirectory!;

// One copy of the game per data folder: two would each write their own progress over the other's.
DataFolderLock? folderLock;
try
{
    folderLock = DataFolderLock.TryTake(dataDirectory);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{dataDirectory} cannot be used as the data folder: {e.Message}");
    return 2;
}

if (folderLock is null)
{
    var message = $"Cratewise is already running with the data folder {dataDirectory}. Close that copy first, or start this one with another --data-dir.";
    Console.Error.WriteLine(message);
    SystemMessage.ShowError("Cratewise is already running", message.Replace(". ", ".\n", StringComparison.Ordinal).Replace(" with the data folder ", " with the data folder\n", StringComparison.Ordinal));
    return 2;
}

using var heldLock = folderLock;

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
        UserDataDirectory = dataDirectory,
        FirstLogLine = BuildVersion.LogLine,
        Language = command.Language,
    },
    FirstScene = scene,
    Width = command.Width,
    Height = command.Height,
    Fullscreen = command.Fullscreen,
    RememberWindow = !command.Fullscreen && !args.Any(a => a == "--size" || a.StartsWith("--size=", StringComparison.Ordinal)),
    DrawEveryFrame = Environment.GetEnvironmentVariable("CRATEWISE_DRAW_EVERY_FRAME") == "1",
};

AdService.UseDefaults(command.Ads);
DevTools.Enabled = command.EnableDevTools;
CollectionLibrary.OpenAtStart = command.CollectionFile;
AdService.LayerReady = layer => layer.AddComponent<AdInspector>();
Cratewise.Engine.Resources.ResourceProblems.Show = ResourceProblemNotice.Show;

using var game = new DesktopGame(options);

// A request to end the process (kill, Ctrl+C, the terminal closing) closes the game as its close button does.
var signals = new List<PosixSignalRegistration>();
if (!OperatingSystem.IsWindows())
{
    foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
    {
        signals.Add(PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = true;
            game.RequestClose(name);
        }));
    }
}

game.Run();
foreach (var registration in signals)
{
    registration.Dispose();
}

return 0;
