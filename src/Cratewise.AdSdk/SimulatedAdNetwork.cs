namespace Cratewise.AdSdk;

/// <summary>
/// The ad network behind the stand-in SDK. It decides each request's outcome (a scripted one for the ad unit
/// ID when a test queued it, else one drawn from the profile with a seeded random source) and delivers it after
/// its latency in real seconds, counted by <see cref="Advance"/>, which the SDK calls once per frame on the
/// main thread.
/// </summary>
public sealed class SimulatedAdNetwork(int seed = 1, NetworkProfile profile = NetworkProfile.Normal)
{
    /// <summary>The message of a load made while the network cannot be reached.</summary>
    public const string NetworkErrorMessage = "Network error";

    private readonly Lock gate = new();
    private readonly Dictionary<string, Queue<AdOutcome>> scripted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> requests = new(StringComparer.Ordinal);
    private readonly List<(double Due, long Order, Action Run)> timers = [];
    private readonly Random random = new(seed);
    private long order;

    public int Seed { get; } = seed;

    /// <summary>The profile for requests without a scripted outcome; may change at any time.</summary>
    public NetworkProfile Profile { get; set; } = profile;

    /// <summary>Real seconds counted so far.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds from <c>Start</c> to its completion.</summary>
    public double StartLatency { get; set; } = 0.1;

    /// <summary>Deliveries waiting for their time.</summary>
    public int PendingDeliveries
    {
        get
        {
            lock (gate)
            {
                return timers.Count;
            }
        }
    }

    /// <summary>Queues outcomes for the next requests of <paramref name="adUnitId"/>, ahead of the profile.</summary>
    public void Script(string adUnitId, params AdOutcome[] outcomes)
    {
        lock (gate)
        {
            if (!scripted.TryGetValue(adUnitId, out var queue))
            {
                queue = new Queue<AdOutcome>();
                scripted[adUnitId] = queue;
            }

            foreach (var outcome in outcomes)
            {
                queue.Enqueue(outcome);
            }
        }
    }

    /// <summary>How many requests have been made for <paramref name="adUnitId"/>.</summary>
    public int RequestCount(string adUnitId)
    {
        lock (gate)
        {
            return requests.GetValueOrDefault(adUnitId);
        }
    }

    /// <summary>Counts <paramref name="seconds"/> of real time and runs every delivery that has become due, in order.</summary>
    public void Advance(double seconds)
    {
        Now += Math.Max(0, seconds);
        while (true)
        {
            Action run;
            lock (gate)
            {
                var next = -1;
                for (var i = 0; i < timers.Count; i++)
                {
                    if (timers[i].Due <= Now + 1e-9 && (next < 0 || timers[i].Due < timers[next].Due || (timers[i].Due == timers[next].Due && timers[i].Order < timers[next].Order)))
                    {
                        next = i;
                    }
                }

                if (next < 0)
                {
                    return;
                }

                run = timers[next].Run;
                timers.RemoveAt(next);
            }

            run();
        }
    }

    /// <summary>The outcome of the next request for <paramref name="adUnitId"/>.</summary>
    internal AdOutcome Decide(string adUnitId)
    {
        lock (gate)
        {
            requests[adUnitId] = requests.GetValueOrDefault(adUnitId) + 1;
            if (scripted.TryGetValue(adUnitId, out var queue) && queue.TryDequeue(out var outcome))
            {
                return outcome;
            }

            var roll = random.NextDouble();
            return Profile switch
            {
                NetworkProfile.Offline => AdOutcome.Fail(NetworkErrorMessage, 0.1 + (roll * 0.1)),
                NetworkProfile.NoFill => AdOutcome.NoFill(0.2 + (roll * 0.3)),
                NetworkProfile.Slow => AdOutcome.Fill(3 + (roll * 3)),
                NetworkProfile.Flaky => roll switch
                {
                    < 0.2 => AdOutcome.Fail("Internal error", 0.2 + roll),
                    < 0.4 => AdOutcome.NoFill(0.2 + roll),
                    < 0.5 => AdOutcome.FillThenFailToShow(latency: 0.3 + roll),
                    _ => AdOutcome.Fill(0.3 + roll),
                },
                _ => AdOutcome.Fill(0.2 + (roll * 0.4)),
            };
        }
    }

    /// <summary>Runs <paramref name="run"/> on the main thread once <paramref name="seconds"/> of real time have been counted.</summary>
    internal void After(double seconds, Action run)
    {
        if (double.IsPositiveInfinity(seconds))
        {
            return;
        }

        lock (gate)
        {
            timers.Add((Now + Math.Max(0, seconds), order++, run));
        }
    }
}
