using System.Globalization;

namespace Cratewise.Fuzz.Tests;

/// <summary>
/// How much to fuzz: a fixed seed and a few hundred cases per reader by default (seconds, for every test run);
/// CRATEWISE_FUZZ_SEED, CRATEWISE_FUZZ_CASES and CRATEWISE_KILLS ask for another seed or a longer run.
/// </summary>
internal static class FuzzSettings
{
    public static int Seed => Read("CRATEWISE_FUZZ_SEED", 20261223);

    public static int Cases => Read("CRATEWISE_FUZZ_CASES", 400);

    public static int Kills => Read("CRATEWISE_KILLS", 4);

    /// <summary>A case that runs longer than this counts as a hang.</summary>
    public static TimeSpan HangAfter => TimeSpan.FromSeconds(10);

    private static int Read(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : fallback;
}
