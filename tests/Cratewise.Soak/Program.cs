/*
 * Reads the options, plays the game through SoakPlayer, prints the summary and writes the memory
 * samples to a CSV file in the temporary folder. Bad values are recorded as parse errors by Refuse
 * and end the program before Soak is reached. Otherwise the parser invokes Soak, whose result
 * becomes the exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Cratewise.Soak;
using Cratewise.Tooling;

// Plays the game through the test host for a while and reports errors, exceptions and managed memory.
// Exit code 0 when nothing went wrong and memory stayed flat, 1 when something did, 2 for bad options.
var minutesOption = Positive("--minutes", "wall-clock minutes to play (default: 60 when no bound is given)", "WALL");
var simulatedOption = Positive("--simulated-minutes", "game minutes to play", "GAME");
var relaunchOption = Positive("--relaunch-minutes", "game minutes between two launches (default 60)", "GAME");
var seedOption = new Option<int>("--seed")
{
    Description = "seed of the player's choices (default 1)",
    HelpName = "N",
    DefaultValueFactory = _ => 1,
    CustomParser = r => int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : Refuse<int>(r),
};
var root = new RootCommand("Cratewise.Soak: plays scripted sessions of the game at accelerated time (default: 60 wall minutes).")
{
    minutesOption, simulatedOption, seedOption, relaunchOption,
};
root.SetAction(parse => Soak(parse.GetValue(minutesOption), parse.GetValue(simulatedOption), parse.GetValue(seedOption), parse.GetValue(relaunchOption)));
var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    Console.Error.WriteLine("Cratewise.Soak: bad option " + CommandLineProblems.Offending(parsed) + " (see --help)");
    return 2;
}

return parsed.Invoke();

static int Soak(double? minutes, double? simulated, int seed, double? relaunch)
{
    // The 60 wall minutes apply only when neither bound is given. With simulated minutes alone the
    // wall time stays null, and with both options both are set. The warm-up is at most half a
    // launch: 10 minutes for the default of 60, but 4 when relaunching every 8.
    var options = new SoakOptions
    {
        WallTime = minutes is null && simulated is null ? TimeSpan.FromMinutes(60) : minutes is { } w ? TimeSpan.FromMinutes(w) : null,
        SimulatedMinutes = simulated,
        Seed = seed,
        RelaunchEveryMinutes = relaunch ?? 60,
        WarmUpMinutes = Math.Min(10, (relaunch ?? 60) / 2),
        Progress = Console.Out,
    };
    using var player = new SoakPlayer(options);
    var report = player.Run();
    Console.WriteLine(report.Summary());
    // The process id keeps runs going on at the same time from writing to the same file.
    var samples = Path.Combine(Path.GetTempPath(), "cratewise-soak-memory-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".csv");
    // The invariant culture writes decimals with a dot; a decimal comma would split a value into
    // two columns.
    File.WriteAllLines(samples, ["simulated_s,wall_s,managed_bytes,working_set_bytes", .. report.Samples.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.SimulatedSeconds:F1},{s.WallSeconds:F1},{s.ManagedBytes},{s.WorkingSetBytes}"))]);
    Console.WriteLine("memory samples: " + samples);
    return report.Passed ? 0 : 1;
}

// A number of minutes above nothing, written with a dot.
static Option<double?> Positive(string name, string description, string helpName) => new(name)
{
    Description = description,
    HelpName = helpName,
    CustomParser = r => double.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : Refuse<double?>(r),
};

// The returned default only satisfies the parser's signature. The added error makes the error
// count positive, so the value is not played with.
static T? Refuse<T>(ArgumentResult result)
{
    result.AddError("bad value");
    return default;
}
