using System.Globalization;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;

/// <summary>
/// The computer's solutions of collection levels, for the solution player: found off the main thread by a
/// <see cref="SolutionSource"/> (the level's own solution first where it has one, then the move-optimal search for
/// a short time, then the any-solution search and the shortening of its line), one search at a time, and kept for
/// the rest of the run so that watching again starts at once. A search is cancelled by its request's
/// <see cref="IDisposable.Dispose"/> (the player closed the solution player); a newer search waits for a cancelled
/// one to end, so two never hold their tables at once.
/// </summary>
/// <remarks>
/// A search may take half a minute, so it does not announce itself to the test host as short work does: frames go
/// on while it runs, and its answer reaches the main thread in whichever frame follows it.
/// </remarks>
public static class CollectionSolutions
{
    private static readonly Dictionary<Board, SolutionAnswer> Known = [];
    private static Task searching = Task.CompletedTask;
    private static int running;

    static CollectionSolutions() => EngineStatics.RegisterReset(Reset);

    /// <summary>What one level's search may spend.</summary>
    public static SolutionBudget Budget { get; set; } = SolutionBudget.Watching;

    /// <summary>The source of one level's search, from the level's own solution (if any) and <see cref="Budget"/>.</summary>
    internal static Func<string?, SolutionBudget, SolutionSource> MakeSource { get; set; } = SolutionSource.For;

    /// <summary>The number of searches whose thread has not ended yet (a cancelled one ends at its next check).</summary>
    public static int Running => Volatile.Read(ref running);

    /// <summary>The kept answer for <paramref name="start"/>: a solution or a proof that it cannot be won; none when not known.</summary>
    public static SolutionAnswer? Find(Board start) => Known.GetValueOrDefault(start);

    /// <summary>
    /// Hands the answer for <paramref name="start"/> to <paramref name="onAnswer"/> on the main thread: at once when it
    /// is known, otherwise when the search ends, unless the returned request was disposed first.
    /// <paramref name="shipped"/> is the solution that came with the level, if any; it is checked like any other.
    /// </summary>
    public static IDisposable Request(Board start, string? shipped, Action<SolutionAnswer> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(onAnswer);
        var cancel = new Cancel();
        if (Known.TryGetValue(start, out var known))
        {
            onAnswer(known);
            return cancel;
        }

        var queue = MainThread.Queue;
        var source = MakeSource(shipped, Budget);
        var token = cancel.Source.Token;
        var before = searching;
        Interlocked.Increment(ref running);
        searching = Task.Run(async () =>
        {
            try
            {
                await before.ConfigureAwait(false);
                var answer = Search(source, start, token);
                queue.Post(() =>
                {
                    if (answer.Solved || answer.Kind == SolutionKind.Unsolvable)
                    {
                        Known[start] = answer;
                    }

                    if (!token.IsCancellationRequested)
                    {
                        onAnswer(answer);
                    }
                });
            }
            finally
            {
                Interlocked.Decrement(ref running);
            }
        });
        return cancel;
    }

    /// <summary>Forgets every answer (a fresh engine starts without them, and without waiting for an old engine's search).</summary>
    public static void Reset()
    {
        Known.Clear();
        searching = Task.CompletedTask;
        Budget = SolutionBudget.Watching;
        MakeSource = SolutionSource.For;
    }

    private static SolutionAnswer Search(SolutionSource source, Board start, CancellationToken token)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var answer = source.Find(start, token);
            Log.Info("电脑解法：" + answer.Kind + "，" + answer.Moves.Length.ToString(CultureInfo.InvariantCulture) + " 步，" + clock.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + " 毫秒");
            return answer;
        }
        catch (Exception e)
        {
            // A fault in a solver must still end the search, and say nothing wrong to the player.
            Log.Exception(e, "collection solution search");
            return SolutionAnswer.GaveUp;
        }
    }

    // Disposing the request cancels its search; the token source itself is left to the collector, since the
    // search's own linked sources may still be looking at it on the other thread.
    private sealed class Cancel : IDisposable
    {
        public CancellationTokenSource Source { get; } = new();

        public void Dispose() => Source.Cancel();
    }
}
