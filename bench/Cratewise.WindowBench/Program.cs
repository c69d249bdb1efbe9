/*
 * Parses the command line of the benchmarks, runs the chosen ones and prints their results as
 * Markdown tables. Each subcommand, and the root standing in for "all", ends in the local function
 * Run, which works out the paths of both programs and then tests the command name branch by
 * branch. The startup, frames and idle branches share one Bench and collect rows that are printed
 * together; the later branches hand over to Growth, ListFrames and FloorTable. Help and parse
 * errors are dealt with before any action is invoked, and the value Run returns becomes the exit
 * code.
 */
using System.CommandLine;
using System.Globalization;
using Cratewise.Testing.Shared;
using Cratewise.WindowBench;

// Start-up, drawn frames, idle CPU and memory of the game's window beside an empty MonoGame window, both run as
// "dotnet X.dll" on the same display. Run under a display, e.g.:
//   xvfb-run -a -s "-screen 0 2160x3840x24" dotnet run -c Release --project bench/Cratewise.WindowBench -- all
const string Usage = """
    Usage: Cratewise.WindowBench [startup|frames|idle|floor|start|levels|list|all] [--runs N] [--seconds S] [--sizes WxH,...] [--count N] [--game-dll PATH] [--sample] [-- GAME ARGS]

      startup   starts the game and the empty app alternately (N runs each, default 10) and compares the
                time from starting the process to its first presented frame
      frames    draws every frame for S seconds (default 10) and compares the CPU time per drawn frame
      idle      runs each for 25 s as it normally runs and compares the idle CPU (from 10 s to 25 s,
                after the game's loading screen) and the resident memory at 20 s; the memory also beside the
                empty app drawing the game's background picture and looping its music, the least a game does
      floor     at 540x960, 1080x1920 and 2160x3840 (N runs each, default 3): idle CPU beside the clear-only app,
                resident and peak memory beside the picture-and-sound app, CPU while playing a key every 100 ms
                beside the clear-only app drawing every frame, and the CPU per drawn frame while a move slides
                (a key every 300 ms) beside the picture app drawing its picture, with the frames and pixels a
                slide draws; min, median and max of each ratio (needs a 2160x3840 screen; --sizes picks sizes)
      start     at the same sizes (N runs each, default 3): from starting the process to the start screen taking
                a click (the loading screen's fill, the steps around it as the game reports them), and from a
                click on level 1's start button to its board, split at the level file's read (floor has them too)
      levels    one run of the game at 540x960 over --count level starts and quits (default 1000, after 20 to
                warm up), by keys and clicks: resident memory after the warm-up and at the end
      list      one run of the game at 540x960 over a collection of --count generated levels (default 10000 for
                this one): the frame times (median, 99th percentile, worst) while the collections screen and the
                list open, while the list scrolls by fast arrow keys, and by the mouse wheel, beside the goal of 50 ms
      all       all of them but list

    The game runs from its loading screen, as a player starts it, unless GAME ARGS are given; --sample runs
    the engine's sample scene instead (--resources samples/Engine --scene Sample). --game-dll names another
    build of the game: an assembly (run with dotnet) or an executable, e.g. the one in an unpacked archive.
    """;

// Nullable, so that a missing --runs can be told from a given one: startup then takes 10, start
// and floor take 3. Recursive lets the option also stand after a subcommand's name.
var runsOption = new Option<int?>("--runs") { Recursive = true };
var secondsOption = new Option<double>("--seconds") { Recursive = true, DefaultValueFactory = _ => 10.0 };
var gameDllOption = new Option<string?>("--game-dll") { Recursive = true };
var sampleOption = new Option<bool>("--sample") { Recursive = true };
var sizesOption = new Option<string?>("--sizes") { Recursive = true };
var countOption = new Option<int>("--count") { Recursive = true, DefaultValueFactory = _ => 1000 };
var gameArgsArgument = new Argument<string[]>("game-args") { Arity = ArgumentArity.ZeroOrMore };
var root = new RootCommand("Window benchmarks of the game against an empty MonoGame app") { runsOption, secondsOption, gameDllOption, sampleOption, sizesOption, countOption };
// The built-in help option has to go before one of the same name is added, so that --help prints
// Usage instead of generated text.
root.Options.Remove(root.Options.First(o => o.Name == "--help"));
var helpOption = new Option<bool>("--help", "-h") { Recursive = true };
root.Options.Add(helpOption);
// These names must match the strings Run compares with; a name that no branch there knows would
// measure nothing and still return 0.
foreach (var name in new[] { "startup", "frames", "idle", "floor", "start", "levels", "list", "all" })
{
    var sub = new Command(name) { gameArgsArgument };
    sub.SetAction(result => Run(name, result));
    root.Subcommands.Add(sub);
}

root.Arguments.Add(gameArgsArgument);
root.SetAction(result => Run("all", result));
var parsed = root.Parse(args);
// Looked at before the errors, so --help prints the usage and returns 0 even when the rest of the
// line does not parse.
if (parsed.GetValue(helpOption))
{
    Console.WriteLine(Usage);
    return 0;
}

if (parsed.Errors.Count > 0)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

return parsed.Invoke();

// Returns 2 when there is no display and 0 once the chosen benchmarks have run. The branches are
// separate ifs rather than a switch because "all" has to pass through several of them, one after
// another.
int Run(string command, ParseResult result)
{
    // The folder above the target framework's names the build configuration: from
    // bin/Release/net10.0 this gives "Release", so the default game and the empty app are taken
    // from the same configuration as the bench.
    var configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
    var gameDll = result.GetValue(gameDllOption) is { } given ? Path.GetFullPath(given) : Path.Combine(Repository.Root, "src", "Cratewise.Desktop", "bin", configuration, "net10.0", "Cratewise.dll");
    var emptyDll = Path.Combine(Repository.Root, "bench", "Cratewise.EmptyApp", "bin", configuration, "net10.0", "Cratewise.EmptyApp.dll");
    var seconds = result.GetValue(secondsOption);
    List<string> gameArgs = [.. result.GetValue(gameArgsArgument) ?? []];
    // Replaces any game arguments given after "--". Only Bench receives gameArgs, so neither they
    // nor --sample affect levels, list, start or floor.
    if (result.GetValue(sampleOption))
    {
        gameArgs = ["--resources", Path.Combine(Repository.Root, "samples", "Engine"), "--scene", "Sample"];
    }

    if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
    {
        Console.Error.WriteLine("no display: run under xvfb-run (see the usage in Program.cs)");
        return 2;
    }

    var resources = Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources");
    // Arguments that make the empty app draw the game's background and play its music, giving a
    // heavier reference than the bare window.
    string[] pictureAndSound = ["--picture", Path.Combine(resources, "Skin", "Background.png"), "--sound", Path.Combine(resources, "Audio", "BGM.wav")];
    var bench = new Bench(gameDll, gameArgs, emptyDll, pictureAndSound);
    // Limit bounds Game divided by Empty, from above when AtMost is true and from below otherwise;
    // NaN marks a row without a goal.
    var table = new List<(string Figure, double Game, double Empty, string Unit, string Goal, double Limit, bool AtMost)>();
    if (command is "startup" or "all")
    {
        var (game, empty) = bench.Startup(result.GetValue(runsOption) ?? 10);
        table.Add(("process start → first presented frame (median)", game, empty, "ms", "≤ 1.3×", 1.3, true));
    }

    if (command is "frames" or "all")
    {
        var (game, empty) = bench.DrawnFrames(seconds);
        table.Add(("CPU per drawn frame (forced draws)", game, empty, "ms", "≤ 1.5×", 1.5, true));
    }

    if (command is "idle" or "all")
    {
        // One measurement yields three rows; the game's resident memory is set against both the
        // bare app and the one with picture and sound.
        var (gameCpu, emptyCpu, gameRss, emptyRss, floorRss) = bench.Idle();
        table.Add(("resident memory after 20 s", gameRss, emptyRss, "MiB", "≤ 1.3×", 1.3, true));
        table.Add(("resident memory after 20 s, beside the empty app drawing the game's background and looping its music", gameRss, floorRss, "MiB", "(for comparison)", double.NaN, true));
        table.Add(("idle CPU (% of a core)", gameCpu, emptyCpu, "%", "≤ 0.5×", 0.5, true));
    }

    // Stays empty for levels, list, start and floor, which print their own results.
    if (table.Count > 0)
    {
        Console.WriteLine();
        Console.WriteLine("| Figure | Cratewise | Empty app | Ratio | Goal | Met |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var (figure, game, empty, unit, goal, limit, atMost) in table)
        {
            // With 480 ms against 400 ms the ratio is 1.20 and a limit of 1.3 is met. The
            // unrounded ratio decides, so 1.304 prints as 1.30× but counts as "no"; so does 0/0,
            // because comparisons with NaN are false.
            var ratio = game / empty;
            var met = double.IsNaN(limit) ? "—" : (atMost ? ratio <= limit : ratio >= limit) ? "yes" : "no";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {figure} | {game:F1} {unit} | {empty:F1} {unit} | {ratio:F2}× | {goal} | {met} |"));
        }
    }

    if (command is "levels" or "all")
    {
        var growth = Growth.Run(gameDll, result.GetValue(countOption));
        Console.WriteLine();
        Console.WriteLine("| Figure | After warm-up | At the end | Growth | Goal | Met |");
        Console.WriteLine("|---|---|---|---|---|---|");
        // A missed step means fewer starts and quits than claimed, so 4.2 MiB of growth with one
        // step missed is still "no". Shrinking memory prints with a minus and meets the goal.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| resident memory over {result.GetValue(countOption)} level starts and quits ({growth["growth missed"]:F0} steps missed) | {growth["growth MiB before"]:F1} MiB | {growth["growth MiB after"]:F1} MiB | {growth["growth MiB"]:+0.0;-0.0} MiB | ≤ 5 MiB | {(growth["growth MiB"] <= 5 && growth["growth missed"] == 0 ? "yes" : "no")} |"));
    }

    if (command is "list")
    {
        // The option's own default is 1000, so Implicit tells whether the user typed --count:
        // without it the list gets 10000 levels, while an explicit 1000 is kept.
        ListFrames.Run(gameDll, result.GetResult(countOption) is { Implicit: false } ? result.GetValue(countOption) : 10_000);
    }

    if (command is "start")
    {
        // "540x960,1080x1920" becomes (540, 960) and (1080, 1920); each entry needs two whole
        // numbers joined by a lower-case x. Without --sizes the result is null, which is passed on
        // as it is.
        var sizes = result.GetValue(sizesOption)?.Split(',').Select(s => s.Split('x')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToArray();
        FloorTable.PrintStart(new Floor(gameDll, emptyDll, pictureAndSound), result.GetValue(runsOption) ?? 3, sizes);
    }

    if (command is "floor" or "all")
    {
        var sizes = result.GetValue(sizesOption)?.Split(',').Select(s => s.Split('x')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToArray();
        FloorTable.Print(new Floor(gameDll, emptyDll, pictureAndSound), result.GetValue(runsOption) ?? 3, seconds, sizes);
    }

    // Goals that were not met show only in the tables, not in the exit code.
    return 0;
}
