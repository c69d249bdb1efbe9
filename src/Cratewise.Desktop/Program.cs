using System.Runtime.InteropServices;
using Cratewise.AdSdk;
using Cratewise.Desktop;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.MonoGame;
using Cratewise.Engine.Storage;

var localeProblem = LocaleCheck.SettleCulture();
if (BuildVersion.Asked(args))
{
    Console.WriteLine(BuildVersion.Text);
    return 0;
}

var baseDir = AppContext.BaseDirectory;
var gameResources = Path.Combine(baseDir, "resources");

var command = CommandLine.Parse(args);
if (command.Help || command.Error is not null)
{
    if (command.Error is not null)
    {
        Console.Error.WriteLine(command.Error);
    }

    // The usage text helps with an option; an unusable default folder is mended outside the command line.
    if (!command.DefaultFolderProblem)
    {
        Console.WriteLine(CommandLine.Usage);
    }
    return command.Error is null ? 0 : 2;
}

if (DisplayCheck.Problem() is { } noDisplay)
{
    Console.Error.WriteLine(noDisplay);
    return 2;
}

var dataDirectory = command.DataDirectory!;

// One copy of the game per data folder: two would each write their own progress over the other's. A second copy
// hands over to the first (its window comes to the front) and tells the player only where the first cannot be reached.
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
    if (FrontDoor.AskToFront(dataDirectory, TimeSpan.FromMilliseconds(700)))
    {
        Console.Error.WriteLine($"Cratewise is already running with the data folder {dataDirectory}: its window is brought to the front.");
        return 2;
    }

    var message = $"Cratewise is already running with the data folder {dataDirectory}. Close that copy first, or start this one with another --data-dir.";
    Console.Error.WriteLine(message);

    // The box waits for the player alone: a request to end the process ends it at once.
    var refusalSignals = OperatingSystem.IsWindows() ? [] : new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(signal => PosixSignalRegistration.Create(signal, _ =>
    {
        SystemMessage.CloseShown();
        Environment.Exit(2);
    })).ToList();
    SystemMessage.ShowError("Cratewise is already running", message.Replace(". ", ".\n", StringComparison.Ordinal).Replace(" with the data folder ", " with the data folder\n", StringComparison.Ordinal));
    refusalSignals.ForEach(r => r.Dispose());
    return 2;
}

using var heldLock = folderLock;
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
        UserDataDirectory = dataDirectory,
        FirstLogLine = BuildVersion.LogLine,
        Language = command.Language,
    },
    FirstScene = scene,
    Width = command.Width,
    Height = command.Height,
    Fullscreen = command.Fullscreen,
    RememberWindow = !command.Fullscreen && !args.Any(a => a == "--size" || a.StartsWith("--size=", StringComparison.Ordinal)),
    DrawEveryFrame = DiagnosticSwitches.Current.DrawEveryFrame,
};

// What native code reads from the environment is set before the process starts any other thread.
DesktopGame.PrepareNativeEnvironment(options);

DesktopGame? running = null;
using var frontDoor = FrontDoor.Open(dataDirectory, () => Volatile.Read(ref running)?.BringToFront(), out var frontDoorProblem);

// The shipped fonts are checked on a pool thread while the engine is readied; what the engine's first lines would
// otherwise load cold is loaded on another meanwhile.
StartupWarmUp.Begin(gameResources);
var shippedFontCheck = Task.Run(() => FontFileCheck.FirstBrokenFont([gameResources], ["CratewiseSans.otf"]));

GameComponents.Register();
AdService.UseDefaults(command.Ads);
DevTools.Enabled = command.EnableDevTools;
CollectionLibrary.OpenAtStart = command.CollectionFile;
AdService.LayerReady = layer => layer.AddComponent<AdInspector>();
Cratewise.Engine.Resources.ResourceProblems.Show = ResourceProblemNotice.Show;

if ((shippedFontCheck.GetAwaiter().GetResult() ?? FontFileCheck.FirstBrokenFont(roots.Skip(1))) is { } brokenFont)
{
    Console.Error.WriteLine(brokenFont);
    SystemMessage.ShowError("Cratewise cannot start", brokenFont);
    return 1;
}

using var game = new DesktopGame(options);
Volatile.Write(ref running, game);
if (localeProblem is not null)
{
    Log.Warning(localeProblem);
}

if (frontDoorProblem is not null)
{
    Log.Info("a second copy on this data folder cannot hand over to this one: " + frontDoorProblem);
}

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
