/*
 * Measures one level by running several solvers in turn under a shared clock and folding their
 * results into a single record. Measure first looks for a win, then for the fewest pushes; cheap
 * mode stops there, and so does a level without a known line. Full mode goes on with the resulting
 * line of positions, from which Traps judges the pushes beside it and SampledFreedom takes its
 * walk lengths. One PushSearch serves the whole run, so verdicts proven by an earlier step answer
 * questions in later ones, which makes the order of the steps matter.
 */
using System.Diagnostics;
using Cratewise.Levels.Generation;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;

namespace Cratewise.Levels.Measures;

/// <summary>Works out a level's <see cref="LevelMeasures"/>.</summary>
public static class LevelMeter
{
    /// <summary>
    /// Measures <paramref name="board"/> within <paramref name="options"/> (by default <see cref="MeasureOptions.Full"/>).
    /// A part the time limit or a budget cuts short is reported as such. Throws
    /// <see cref="OperationCanceledException"/> when <paramref name="cancellation"/> fires, and
    /// <see cref="NotSupportedException"/> for a board larger than <see cref="AnySolver.MaxSide"/> on a side.
    /// <paramref name="knownSolution"/>, a move string that wins the level (a generator's, a collection's), is the
    /// best known where it has fewer pushes than the any-solution solver's or that solver gives up: its pushes bound
    /// the fewest-push search, and its line is walked when that search cannot finish. A string that does not win
    /// the level throws <see cref="ArgumentException"/>.
    /// </summary>
    public static LevelMeasures Measure(Board board, MeasureOptions? options = null, CancellationToken cancellation = default, string? knownSolution = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (knownSolution is not null && !Wins(board, knownSolution))
        {
            throw new ArgumentException("The known solution does not win the level.", nameof(knownSolution));
        }

        options ??= MeasureOptions.Full;
        // The infinite value is itself negative (-1 ms), so it has to be recognised here before
        // the check for negative limits.
        var unlimited = options.TimeLimit == Timeout.InfiniteTimeSpan || options.TimeLimit >= MeasureOptions.LongestTimeLimit;
        if (!unlimited && options.TimeLimit < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.TimeLimit, "The time limit must not be negative.");
        }

        var clock = Stopwatch.StartNew();
        var full = options.Mode == MeasureMode.Full;
        var timedOut = false;

        // Each part may run until its share of the time limit has passed, so one slow part leaves time to the others.
        CancellationTokenSource Until(double share, double mostShare = 1)
        {
            // Linked to the caller's token, so a part stops on either the caller's cancellation or
            // its own deadline; Ended tells the two apart.
            var part = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            if (unlimited)
            {
                return part;
            }

            // Shares are deadlines counted from the start of the clock, so time an early part
            // leaves unused passes to the next. With a limit of 30 s, share 0.6, a cap of one
            // sixth and 10 s gone, 18 - 10 = 8 s remain and the cap cuts them to 5 s.
            var left = (options.TimeLimit * share) - clock.Elapsed;
            left = left < options.TimeLimit * mostShare ? left : options.TimeLimit * mostShare;
            if (left > TimeSpan.Zero)
            {
                part.CancelAfter(left);
            }
            else
            {
                part.Cancel();
            }

            return part;
        }

        // Closes a part and tells whether its time ran out. The caller's cancellation is checked
        // first and throws, so it is not reported as a timeout; one cut part is enough to set
        // timedOut for the whole result.
        bool Ended(CancellationTokenSource part)
        {
            cancellation.ThrowIfCancellationRequested();
            var cut = part.IsCancellationRequested;
            part.Dispose();
            timedOut |= cut;
            return cut;
        }

        var anySolver = new AnySolver(board);
        var space = new PushSpace(board);
        var search = new PushSearch(space, options.Limits.MaxMemoryBytes);
        var start = space.Start();

        // With more boxes than goals no assignment exists, and the level cannot be won.
        var assignment = board.BoxCount > board.GoalCount ? PushMap.Unreachable : space.BoundOf(start);
        // Turns the unreachable bound into the -1 that LevelMeasures uses for no matching, which
        // also makes its Slack -1.
        if (assignment >= PushMap.Unreachable)
        {
            assignment = -1;
        }

        var phase = Stopwatch.StartNew();
        var part = Until(full ? 0.2 : 0.5);
        var any = anySolver.Solve(options.Limits, part.Token);
        var anyTime = phase.Elapsed;
        Ended(part);
        // A template for the two early exits below, returned only once a search has ended without
        // a win and without stopping at a limit.
        var unsolvable = new LevelMeasures
        {
            Mode = options.Mode,
            Boxes = board.BoxCount,
            Solvable = false,
            ProvenUnsolvable = true,
            Pushes = -1,
            PushesProven = false,
            AssignmentPushes = assignment,
            Effort = new SolverEffort(any.Expanded, anyTime, 0, TimeSpan.Zero, null, TimeSpan.Zero),
        };
        if (!any.Solved && !any.LimitReached)
        {
            return unsolvable with { Elapsed = clock.Elapsed };
        }

        var best = any.Solved ? any.Solution : null;
        // Upper-case letters in a move string are its pushes, so "rRRd" counts 2. When best is
        // null the test ends before any.Pushes is read.
        if (knownSolution is not null && (best is null || knownSolution.Count(char.IsUpper) < any.Pushes))
        {
            best = knownSolution;
        }

        phase.Restart();
        part = Until(full ? 0.45 : 1);
        // The bound is inclusive: with a best line of 12 pushes the search may still return one of
        // 12 and so prove it. A bound one lower would make null without gaveUp mean only that
        // nothing shorter exists, not that the level is lost.
        var line = search.FewestPushes(best is null ? int.MaxValue : best.Count(char.IsUpper), options.Limits.MaxExpansions, part.Token, out var gaveUp);
        var pushTime = phase.Elapsed;
        Ended(part);
        var effort = new SolverEffort(any.Expanded, anyTime, search.Expanded, pushTime, null, TimeSpan.Zero);
        // Must be read before the replay below fills line with a solution that is merely the best
        // known.
        var proven = line is not null;
        if (line is null && !gaveUp)
        {
            // The fewest-push search went through every position without a win.
            return unsolvable with { Effort = effort, Elapsed = clock.Elapsed };
        }

        if (line is null && best is not null)
        {
            line = space.Replay(best);
        }

        // A line holds positions, the start included, so 13 positions are 12 pushes.
        var measures = new LevelMeasures
        {
            Mode = options.Mode,
            Boxes = board.BoxCount,
            Solvable = line is not null,
            ProvenUnsolvable = false,
            Pushes = line is null ? -1 : line.Count - 1,
            PushesProven = proven,
            AssignmentPushes = assignment,
            Effort = effort,
        };
        if (!full || line is null)
        {
            return measures with { TimedOut = timedOut, Elapsed = clock.Elapsed };
        }

        phase.Restart();
        // The move-optimal solver's effort is a figure for the table, not a measure: a sixth of the time at most.
        part = Until(0.6, 1.0 / 6);
        SolveResult? moves = null;
        try
        {
            moves = new MoveSolver(board).Solve(options.Limits, part.Token);
        }
        catch (NotSupportedException)
        {
            // Beyond the move-optimal solver's floor limit: its effort stays unknown.
        }

        var moveTime = phase.Elapsed;
        // Ended stands first so that it runs even when moves is null; it disposes the part and
        // records a timeout.
        var moveFinished = !Ended(part) && moves is { LimitReached: false };
        measures = measures with
        {
            Moves = moveFinished && moves!.Solved ? moves.Moves : null,
            Effort = effort with { MoveSolverStates = moveFinished ? moves!.Expanded : null, MoveSolverTime = moveTime },
        };

        // Stored before the searches below, so that Decide can stop as soon as it meets a position
        // of the line.
        search.RememberWinnable(line);
        part = Until(0.85);
        // Runs before Traps because a completed exploration stores its verdicts, which Decide then
        // looks up instead of searching. Both share one deadline, so a slow exploration leaves
        // Traps less time.
        var freedom = search.Explore(options.FreedomExhaustiveLimit, part.Token) is { } all
            ? new FreedomMeasures(all.Winnable + all.LostNextToWinnable, all.Winnable, 0, true)
            : null;
        var traps = Traps(space, search, line, proven, options.DecideStates, part.Token);
        Ended(part);
        part = Until(1);
        // Samples only when the exploration gave null: too many positions, too much memory or no
        // time left.
        freedom ??= SampledFreedom(space, search, line.Count - 1, options, part.Token);
        Ended(part);
        return measures with { Traps = traps, Freedom = freedom, TimedOut = timedOut, Elapsed = clock.Elapsed };
    }

    /// <summary>
    /// An illegal or malformed string, reported by these exceptions, counts as not winning; other
    /// exceptions pass through.
    /// </summary>
    private static bool Wins(Board board, string moves)
    {
        try
        {
            return MoveReplay.Apply(board, moves).IsSolved;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Sorts the legal pushes at each position of the line. If four are on offer, one following the
    /// line, one leading to a marked position, one that Decide finds lost and one still winnable,
    /// then legal grows by 4, losing by 2 and hidden by 1.
    /// </summary>
    private static TrapMeasures Traps(PushSpace space, PushSearch search, List<ushort[]> line, bool proven, long decideStates, CancellationToken token)
    {
        var pushes = new List<Push>();
        var child = new ushort[space.Length];
        int legal = 0, losing = 0, hidden = 0, undecided = 0, positions = 0;
        // The last position is already won and has no successor, so it is left out; a line of one
        // position gives all zeros.
        for (var i = 0; i + 1 < line.Count; i++)
        {
            if (token.IsCancellationRequested)
            {
                return new TrapMeasures(positions, legal, losing, hidden, undecided, proven) { Complete = false };
            }

            positions++;
            space.Pushes(line[i], pushes);
            foreach (var push in pushes)
            {
                legal++;
                space.Apply(line[i], push, child);
                // The line's own push leads to a position known to be winnable, so it needs no
                // search.
                if (child.AsSpan().SequenceEqual(line[i + 1]))
                {
                    continue;
                }

                // Tested before Decide, so a loss the marks already show is not counted as hidden.
                if (space.ShowsMarks(child))
                {
                    losing++;
                    continue;
                }

                switch (search.Decide(child, decideStates, token))
                {
                    case Verdict.Lost:
                        losing++;
                        hidden++;
                        break;
                    case Verdict.Undecided:
                        undecided++;
                        break;
                }
            }
        }

        return new TrapMeasures(positions, legal, losing, hidden, undecided, proven) { Complete = undecided == 0 };
    }

    private static FreedomMeasures SampledFreedom(PushSpace space, PushSearch search, int linePushes, MeasureOptions options, CancellationToken token)
    {
        // Draws come in a fixed order, one for the length and one per step, so adding or moving a
        // draw changes the sample a seed gives.
        var random = new LevelRandom(options.Seed);
        var pushes = new List<Push>();
        var state = new ushort[space.Length];
        var next = new ushort[space.Length];
        int walks = 0, winnable = 0, undecided = 0;
        var start = space.Start();
        for (var w = 0; w < options.FreedomSamples && !token.IsCancellationRequested; w++)
        {
            start.CopyTo(state, 0);
            // Math.Max keeps the upper argument at 1 when the line has no pushes; a line of 12
            // passes 24.
            var length = random.Next(1, Math.Max(1, 2 * linePushes));
            // The start is winnable because a line from it is known.
            var verdict = Verdict.Winnable;
            for (var step = 0; step < length && verdict == Verdict.Winnable && !space.IsSolved(state); step++)
            {
                space.Pushes(state, pushes);
                if (pushes.Count == 0)
                {
                    break;
                }

                // Apply reads one buffer and writes the other; the swap then makes the new
                // position current without a fresh array.
                space.Apply(state, pushes[random.Next(pushes.Count)], next);
                (state, next) = (next, state);
                verdict = space.ShowsMarks(state) ? Verdict.Lost : search.Decide(state, options.DecideStates, token);
            }

            // Drops the walk in progress, since its Undecided may come from the token rather than
            // the state budget. The count returned can therefore be below FreedomSamples.
            if (token.IsCancellationRequested)
            {
                break;
            }

            walks++;
            // Lost walks add only to walks. With 100 walks, 60 winnable and 10 undecided, 30 were
            // lost and Share is 60 / 90.
            switch (verdict)
            {
                case Verdict.Winnable:
                    winnable++;
                    break;
                case Verdict.Undecided:
                    undecided++;
                    break;
            }
        }

        return new FreedomMeasures(walks, winnable, undecided, false);
    }
}
