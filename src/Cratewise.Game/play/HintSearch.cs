using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;

/// <summary>
/// Works out a hint for one position, off the main thread: the next move of a move-optimal solution, or, when
/// the move-optimal search cannot answer within half the request's time or its caps, the next move of a solution
/// found by <see cref="AnySolver"/> and shortened by <see cref="SolutionOptimizer"/>; or, when the position can no
/// longer be won, how many undos lead back to the newest position of the history that can. Every solver run is
/// bounded by the request's caps, bytes included, and runs only after the one before has ended; when one runs
/// out the answer is "gave up", never a guess.
/// </summary>
public static class HintSearch
{
    /// <summary>
    /// The hint for <paramref name="position"/>. <paramref name="history"/> holds the positions that undo would
    /// restore, oldest first (the newest is restored by one undo). <paramref name="cancellation"/> is the caller's
    /// cancel; the time cap of <paramref name="limits"/> is added to it.
    /// </summary>
    public static HintAnswer Find(Board position, IReadOnlyList<Board> history, DeadCrates dead, HintLimits limits, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(position);
        ArgumentNullException.ThrowIfNull(history);
        ArgumentNullException.ThrowIfNull(dead);
        ArgumentNullException.ThrowIfNull(limits);
        using var timed = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timed.CancelAfter(limits.Time);
        var token = timed.Token;

        if (position.IsSolved)
        {
            return HintAnswer.Won;
        }

        switch (Solve(position, dead, limits, token))
        {
            case { Solved: true } solved:
                return HintAnswer.FirstMoveOf(solved.Solution);
            case null:
                return HintAnswer.GaveUp;
            default:
                return HintAnswer.NoSolution(UndosToWinnable(history, dead, limits, token));
        }
    }

    /// <summary>
    /// Undos from the current (lost) position back to the newest winnable one, none when unknown. A position
    /// that cannot be won only leads to others that cannot, so along the history the winnable ones come first:
    /// one undo is tried at once (the usual case), then the boundary is found by halving.
    /// </summary>
    private static int? UndosToWinnable(IReadOnlyList<Board> history, DeadCrates dead, HintLimits limits, CancellationToken token)
    {
        var n = history.Count;
        if (n == 0)
        {
            return null;
        }

        switch (Winnable(history[n - 1], dead, limits, token))
        {
            case true:
                return 1;
            case null:
                return null;
        }

        // history[hi] is known lost; find the first lost index in [0, hi].
        int lo = 0, hi = n - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            switch (Winnable(history[mid], dead, limits, token))
            {
                case true:
                    lo = mid + 1;
                    break;
                case false:
                    hi = mid;
                    break;
                default:
                    return null;
            }
        }

        return lo == 0 ? null : n - lo + 1;
    }

    private static bool? Winnable(Board position, DeadCrates dead, HintLimits limits, CancellationToken token) =>
        position.IsSolved ? true : Solve(position, dead, limits, token)?.Solved;

    /// <summary>The solver's result, or none when it gave up (cap reached, cancelled, or a board it cannot take).</summary>
    private static SolveResult? Solve(Board position, DeadCrates dead, HintLimits limits, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return null;
        }

        if (dead.AnyDead(position))
        {
            return SolveResult.Unsolvable(0, false);
        }

        var caps = new SearchLimits(limits.MaxExpansions, limits.MaxMemoryBytes);
        using (var optimal = CancellationTokenSource.CreateLinkedTokenSource(token))
        {
            optimal.CancelAfter(limits.Time / 2);
            try
            {
                var result = new MoveSolver(position).Solve(caps, optimal.Token);
                if (result.Solved || !result.LimitReached)
                {
                    return result;
                }
            }
            catch (NotSupportedException)
            {
                // More floor than the move-optimal search takes: the search below takes it.
            }
        }

        if (token.IsCancellationRequested)
        {
            return null;
        }

        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var found = new AnySolver(position).Solve(caps, token);
            if (!found.Solved)
            {
                return found.LimitReached ? null : found;
            }

            // A short polish: the line the player is shown should not wander.
            var polish = TimeSpan.FromTicks(Math.Min(limits.Time.Ticks / 4, Math.Max(0, limits.Time.Ticks - (2 * clock.Elapsed.Ticks))));
            return SolutionOptimizer.Shorten(position, found.Solution, polish, limits.MaxMemoryBytes, token);
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }
}
