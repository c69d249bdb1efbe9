using System.Globalization;
using Cratewise.Soak;

// Plays the game through the test host for a while and reports errors, exceptions and managed memory.
// Exit code 0 when nothing went wrong and memory stayed flat, 1 when something did, 2 for bad options.
double? minutes = null;
double? simulated = null;
var seed = 1;
double? relaunch = null;
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--minutes" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0:
            minutes = m;
            i++;
            break;
        case "--simulated-minutes" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0:
            simulated = s;
            i++;
            break;
        case "--relaunch-minutes" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && r > 0:
            relaunch = r;
            i++;
            break;
        case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n):
            seed = n;
            i++;
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: Cratewise.Soak [--minutes WALL] [--simulated-minutes GAME] [--seed N] [--relaunch-minutes GAME]");
            Console.WriteLine("  plays scripted sessions of the game at accelerated time (default: 60 wall minutes)");
            return 0;
        default:
            Console.Error.WriteLine("Cratewise.Soak: bad option " + args[i] + " (see --help)");
            return 2;
    }
}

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
var samples = Path.Combine(Path.GetTempPath(), "cratewise-soak-memory-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".csv");
File.WriteAllLines(samples, ["simulated_s,wall_s,managed_bytes,working_set_bytes", .. report.Samples.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.SimulatedSeconds:F1},{s.WallSeconds:F1},{s.ManagedBytes},{s.WorkingSetBytes}"))]);
Console.WriteLine("memory samples: " + samples);
return report.Passed ? 0 : 1;
