using System.Globalization;
using Cratewise.Testing.Shared;
using Cratewise.WindowBench;

// Start-up, drawn frames, idle CPU and memory of the game's window beside an empty MonoGame window, both run as
// "dotnet X.dll" on the same display. Run under a display, e.g.:
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Cratewise.WindowBench -- all
const string Usage = """
    Usage: Cratewise.WindowBench [startup|frames|idle|all] [--runs N] [--seconds S] [--game-dll PATH] [--sample] [-- GAME ARGS]

      startup   starts the game and the empty app alternately (N runs each, default 10) and compares the
                time from starting the process to its first presented frame
      frames    draws every frame for S seconds (default 10) and compares the CPU time per drawn frame
      idle      runs each for 25 s as it normally runs and compares the idle CPU (from 10 s to 25 s,
                after the game's loading screen) and the resident memory at 20 s; the memory also beside the
                empty app drawing the game's background picture and looping its music, the least a game does
      all       all three

    The game runs from its loading screen, as a player starts it, unless GAME ARGS are given; --sample runs
    the engine's sample scene instead (--resources samples/Engine --scene Sample).
    """;

var command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "all";
var runs = 10;
var seconds = 10.0;
var configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
var gameDll = Path.Combine(Repository.Root, "src", "Cratewise.Desktop", "bin", configuration, "net10.0", "Cratewise.dll");
var emptyDll = Path.Combine(Repository.Root, "bench", "Cratewise.EmptyApp", "bin", configuration, "net10.0", "Cratewise.EmptyApp.dll");
List<string>? gameArgs = null;
for (var i = command == args.FirstOrDefault() ? 1 : 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length:
            runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--seconds" when i + 1 < args.Length:
            seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--game-dll" when i + 1 < args.Length:
            gameDll = Path.GetFullPath(args[++i]);
            break;
        case "--sample":
            gameArgs = ["--resources", Path.Combine(Repository.Root, "samples", "Engine"), "--scene", "Sample"];
            break;
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        case "--":
            gameArgs = [.. args[(i + 1)..]];
            i = args.Length;
            break;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no display: run under xvfb-run (see the usage in Program.cs)");
    return 2;
}

gameArgs ??= [];
var resources = Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources");
var bench = new Bench(gameDll, gameArgs, emptyDll, ["--picture", Path.Combine(resources, "Skin", "Background.png"), "--sound", Path.Combine(resources, "Audio", "BGM.wav")]);
var table = new List<(string Figure, double Game, double Empty, string Unit, string Goal, double Limit, bool AtMost)>();
if (command is "startup" or "all")
{
    var (game, empty) = bench.Startup(runs);
    table.Add(("process start → first presented frame (median)", game, empty, "ms", "≤ 1.3×", 1.3, true));
}

if (command is "frames" or "all")
{
    var (game, empty) = bench.DrawnFrames(seconds);
    table.Add(("CPU per drawn frame (forced draws)", game, empty, "ms", "≤ 1.5×", 1.5, true));
}

if (command is "idle" or "all")
{
    var (gameCpu, emptyCpu, gameRss, emptyRss, floorRss) = bench.Idle();
    table.Add(("resident memory after 20 s", gameRss, emptyRss, "MiB", "≤ 1.3×", 1.3, true));
    table.Add(("resident memory after 20 s, beside the empty app drawing the game's background and looping its music", gameRss, floorRss, "MiB", "(for comparison)", double.NaN, true));
    table.Add(("idle CPU (% of a core)", gameCpu, emptyCpu, "%", "≤ 0.5×", 0.5, true));
}

if (table.Count == 0)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

Console.WriteLine();
Console.WriteLine("| Figure | Cratewise | Empty app | Ratio | Goal | Met |");
Console.WriteLine("|---|---|---|---|---|---|");
foreach (var (figure, game, empty, unit, goal, limit, atMost) in table)
{
    var ratio = game / empty;
    var met = double.IsNaN(limit) ? "—" : (atMost ? ratio <= limit : ratio >= limit) ? "yes" : "no";
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {figure} | {game:F1} {unit} | {empty:F1} {unit} | {ratio:F2}× | {goal} | {met} |"));
}

return 0;
