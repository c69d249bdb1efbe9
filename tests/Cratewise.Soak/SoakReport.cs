using System.Globalization;
using System.Text;

namespace Cratewise.Soak;

/// <summary>What a soak run did and found: counts of each action, errors, exceptions and the memory samples.</summary>
public sealed class SoakReport
{
    private const int KeptMessages = 20;

    private readonly SortedDictionary<string, long> counts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> messages = new(StringComparer.Ordinal);

    public SoakReport(SoakOptions options)
    {
        Options = options;
    }

    public SoakOptions Options { get; }

    /// <summary>Exceptions the engine caught in a frame (logged with their stack) or that reached no handler at all.</summary>
    public long UnhandledExceptions { get; private set; }

    /// <summary>Error-level log lines, exceptions included.</summary>
    public long ErrorLogs { get; private set; }

    /// <summary>Times the scripted player itself failed (a button it expected was missing, a wait that never ended).</summary>
    public long PlayerFaults { get; private set; }

    /// <summary>Launches after which saved progress or the sound settings were not as the last launch left them.</summary>
    public long PersistenceFaults { get; private set; }

    /// <summary>Solutions replayed from the level's start that did not end in a win.</summary>
    public long ReplayFailures { get; private set; }

    public double SimulatedSeconds { get; internal set; }

    public double WallSeconds { get; internal set; }

    public long Frames { get; internal set; }

    public List<MemorySample> Samples { get; } = [];

    /// <summary>How often each action was taken.</summary>
    public IReadOnlyDictionary<string, long> Counts => counts;

    /// <summary>The first distinct error messages, with how often each was seen.</summary>
    public IReadOnlyDictionary<string, int> Messages => messages;

    public long Count(string action) => counts.GetValueOrDefault(action);

    internal void Add(string action, long amount = 1) => counts[action] = counts.GetValueOrDefault(action) + amount;

    internal void Error(string message, bool isException)
    {
        ErrorLogs++;
        if (isException)
        {
            UnhandledExceptions++;
        }

        Keep(message);
    }

    internal void Unhandled(string message)
    {
        UnhandledExceptions++;
        Keep(message);
    }

    internal void PlayerFault(string message)
    {
        PlayerFaults++;
        Keep("player: " + message);
    }

    internal void PersistenceFault(string message)
    {
        PersistenceFaults++;
        Keep("persistence: " + message);
    }

    internal void ReplayFailed(int level)
    {
        ReplayFailures++;
        Keep("solution of level " + level.ToString(CultureInfo.InvariantCulture) + " did not win");
    }

    /// <summary>Samples taken after the warm-up of their launch, which the growth test looks at.</summary>
    public IReadOnlyList<MemorySample> SteadySamples => [.. Samples.Where(s => s.SinceLaunchSeconds >= Options.WarmUpMinutes * 60)];

    /// <summary>
    /// Growth of managed memory: the largest of the growth within each launch (the lowest steady sample of its
    /// last third less the lowest of its first third) and the growth from the first launch to the last (their
    /// lowest steady samples). Lows, because a sample taken on a screen with more objects or during an ad sits
    /// above the floor, while a leak lifts the floor itself; within each launch, because a new launch starts
    /// from a fresh engine and would hide a leak that grows until the player quits.
    /// </summary>
    public long MemoryGrowthBytes
    {
        get
        {
            var launches = SteadySamples.GroupBy(s => s.Launch).Select(g => g.ToList()).Where(g => g.Count >= 3).ToList();
            if (launches.Count == 0)
            {
                return 0;
            }

            var growth = long.MinValue;
            foreach (var launch in launches)
            {
                var third = launch.Count / 3;
                growth = Math.Max(growth, launch.Skip(launch.Count - third).Min(s => s.ManagedBytes) - launch.Take(third).Min(s => s.ManagedBytes));
            }

            return Math.Max(growth, launches[^1].Min(s => s.ManagedBytes) - launches[0].Min(s => s.ManagedBytes));
        }
    }

    /// <summary>The least-squares slope of the steady samples within their launches, in bytes per simulated hour.</summary>
    public double MemorySlopePerHour
    {
        get
        {
            var steady = SteadySamples;
            if (steady.Count < 2)
            {
                return 0;
            }

            // Each launch about its own means, so that the drop at a new launch is not read as a slope.
            double num = 0, den = 0;
            foreach (var launch in steady.GroupBy(s => s.Launch))
            {
                var meanX = launch.Average(s => s.SinceLaunchSeconds);
                var meanY = launch.Average(s => (double)s.ManagedBytes);
                num += launch.Sum(s => (s.SinceLaunchSeconds - meanX) * (s.ManagedBytes - meanY));
                den += launch.Sum(s => (s.SinceLaunchSeconds - meanX) * (s.SinceLaunchSeconds - meanX));
            }

            return den == 0 ? 0 : num / den * 3600;
        }
    }

    public bool HasEnoughSamples => SteadySamples.GroupBy(s => s.Launch).Any(g => g.Count() >= 3);

    public bool MemoryIsFlat => MemoryGrowthBytes <= Options.AllowedGrowthBytes;

    public bool Passed => UnhandledExceptions == 0 && ErrorLogs == 0 && PlayerFaults == 0 && ReplayFailures == 0 && PersistenceFaults == 0 && HasEnoughSamples && MemoryIsFlat;

    public string Summary()
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine(inv, $"soak: seed {Options.Seed}, {WallSeconds / 60:F1} wall minutes, {SimulatedSeconds / 3600:F2} simulated hours ({SimulatedSeconds / Math.Max(1e-9, WallSeconds):F0}x), {Frames} frames");
        text.AppendLine(inv, $"unhandled exceptions: {UnhandledExceptions} (goal 0)");
        text.AppendLine(inv, $"error log lines: {ErrorLogs} (goal 0)");
        text.AppendLine(inv, $"player faults: {PlayerFaults}, replayed solutions that did not win: {ReplayFailures}, launches that lost saved state: {PersistenceFaults} (goal 0 each)");
        if (Samples.Count > 0)
        {
            var steady = SteadySamples;
            text.AppendLine(inv, $"managed memory after a full collection: {Samples.Count} samples ({SteadySamples.Count} after warm-up) over {Samples[^1].Launch} launches, first {Mib(Samples[0].ManagedBytes)}, last {Mib(Samples[^1].ManagedBytes)}, steady min {Mib(steady.Count > 0 ? steady.Min(s => s.ManagedBytes) : 0)}, steady max {Mib(steady.Count > 0 ? steady.Max(s => s.ManagedBytes) : 0)}");
            text.AppendLine(inv, $"memory growth (within a launch and from first to last launch): {MemoryGrowthBytes / 1024.0:F1} KiB (allowed {Options.AllowedGrowthBytes / 1024.0:F0} KiB); slope {MemorySlopePerHour / 1024.0:F1} KiB per simulated hour; working set last {Mib(Samples[^1].WorkingSetBytes)}");
        }

        text.AppendLine("actions: " + string.Join(", ", counts.Select(c => c.Key + " " + c.Value.ToString(inv))));
        foreach (var (message, count) in messages)
        {
            text.AppendLine(inv, $"  {count}x {message}");
        }

        text.Append(Passed ? "PASS" : "FAIL" + (HasEnoughSamples ? string.Empty : " (too few memory samples)"));
        return text.ToString();
    }

    private static string Mib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F2", CultureInfo.InvariantCulture) + " MiB";

    private void Keep(string message)
    {
        var firstLine = message.Split('\n')[0];
        if (messages.TryGetValue(firstLine, out var seen))
        {
            messages[firstLine] = seen + 1;
        }
        else if (messages.Count < KeptMessages)
        {
            messages[firstLine] = 1;
        }
    }
}
