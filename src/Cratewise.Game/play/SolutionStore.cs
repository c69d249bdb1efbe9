using Cratewise.Engine;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;

/// <summary>
/// The computer's solutions of whole levels, for watching: worked out off the main thread by the same solver as
/// the hints, within a cap, checked move by move against the board model, and kept for the rest of the run. A
/// level the solver cannot solve within the cap has no solution.
/// </summary>
public static class SolutionStore
{
    /// <summary>The cap of one level's solve: the hint's memory cap and a little more time, since nobody is waiting on a move.</summary>
    public static HintLimits Limits { get; } = HintLimits.Default with { Time = TimeSpan.FromSeconds(5) };

    private static readonly Dictionary<Board, string?> Known = [];
    private static readonly Dictionary<Board, List<Action<string?>>> Waiting = [];

    // A solve still running when its engine stops posts to a queue nobody drains; a new engine starts afresh.
    static SolutionStore() => EngineStatics.RegisterReset(Reset);

    /// <summary>
    /// Hands the checked solution of <paramref name="start"/> (none when there is none) to <paramref name="onReady"/>
    /// on the main thread: at once when it is known, otherwise when the solver is done.
    /// </summary>
    public static void Get(Board start, Action<string?> onReady)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(onReady);
        if (Known.TryGetValue(start, out var known))
        {
            onReady(known);
            return;
        }

        if (Waiting.TryGetValue(start, out var waiting))
        {
            waiting.Add(onReady);
            return;
        }

        Waiting[start] = [onReady];
        var queue = MainThread.Queue;
        var frame = Time.FrameCount;
        queue.ExpectPost();
        _ = Task.Run(() =>
        {
            var solution = Solve(start);
            queue.PostAfterFrame(frame, () =>
            {
                Known[start] = solution;
                if (Waiting.Remove(start, out var callbacks))
                {
                    foreach (var callback in callbacks)
                    {
                        callback(solution);
                    }
                }
            });
        });
    }

    /// <summary>Forgets every solution (a fresh engine starts without them).</summary>
    public static void Reset()
    {
        Known.Clear();
        Waiting.Clear();
    }

    /// <summary>The solver's solution of <paramref name="start"/> if it finds one within the cap and it checks out; none otherwise.</summary>
    public static string? Solve(Board start)
    {
        try
        {
            using var timed = new CancellationTokenSource(Limits.Time);
            var result = new MoveSolver(start).Solve(Limits.MaxExpansions, timed.Token);
            return result.Solved && SolutionCheck.Holds(start, result.Solution) ? result.Solution : null;
        }
        catch (NotSupportedException)
        {
            // A board larger than the solver takes: no solution to watch.
            return null;
        }
        catch (Exception e)
        {
            Log.Exception(e, "solution search");
            return null;
        }
    }
}
