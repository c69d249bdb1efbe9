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
    /// </summary>
    public static LevelMeasures Measure(Board board, MeasureOptions? options = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(board);
        options ??= MeasureOptions.Full;
        var clock = Stopwatch.StartNew();
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timer.CancelAfter(options.TimeLimit);
        var token = timer.Token;

        var anySolver = new AnySolver(board);
        var space = new PushSpace(board);
        var search = new PushSearch(space, options.Limits.MaxMemoryBytes);
        var start = space.Start();
        var assignment = space.BoundOf(start);
        if (assignment >= PushMap.Unreachable)
        {
            assignment = -1;
        }

        var phase = Stopwatch.StartNew();
        var any = anySolver.Solve(options.Limits, token);
        var anyTime = phase.Elapsed;
        cancellation.ThrowIfCancellationRequested();
        if (!any.Solved && !any.LimitReached)
        {
            return new LevelMeasures
            {
                Mode = options.Mode,
                Boxes = board.BoxCount,
                Solvable = false,
                ProvenUnsolvable = true,
                Pushes = -1,
                PushesProven = false,
                AssignmentPushes = assignment,
                Effort = new SolverEffort(any.Expanded, anyTime, 0, TimeSpan.Zero, null, TimeSpan.Zero),
                Elapsed = clock.Elapsed,
            };
        }

        phase.Restart();
        var line = search.FewestPushes(any.Solved ? any.Pushes : int.MaxValue, options.Limits.MaxExpansions, token, out var gaveUp);
        var pushTime = phase.Elapsed;
        cancellation.ThrowIfCancellationRequested();
        var proven = line is not null;
        if (line is null && !gaveUp)
        {
            // The fewest-push search went through every position: no win.
            return new LevelMeasures
            {
                Mode = options.Mode,
                Boxes = board.BoxCount,
                Solvable = false,
                ProvenUnsolvable = true,
                Pushes = -1,
                PushesProven = false,
                AssignmentPushes = assignment,
                Effort = new SolverEffort(any.Expanded, anyTime, search.Expanded, pushTime, null, TimeSpan.Zero),
                Elapsed = clock.Elapsed,
            };
        }

        if (line is null && any.Solved)
        {
            line = space.Replay(any.Solution);
        }

        var pushStates = search.Expanded;
        var measures = new LevelMeasures
        {
            Mode = options.Mode,
            Boxes = board.BoxCount,
            Solvable = line is not null,
            ProvenUnsolvable = false,
            Pushes = line is null ? -1 : line.Count - 1,
            PushesProven = proven,
            AssignmentPushes = assignment,
            Effort = new SolverEffort(any.Expanded, anyTime, pushStates, pushTime, null, TimeSpan.Zero),
        };
        if (options.Mode == MeasureMode.Cheap || line is null)
        {
            return measures with { TimedOut = token.IsCancellationRequested, Elapsed = clock.Elapsed };
        }

        phase.Restart();
        SolveResult? moves = null;
        try
        {
            moves = new MoveSolver(board).Solve(options.Limits, token);
        }
        catch (NotSupportedException)
        {
            // Beyond the move-optimal solver's floor limit: its effort stays unknown.
        }

        var moveTime = phase.Elapsed;
        cancellation.ThrowIfCancellationRequested();
        var moveFinished = moves is { LimitReached: false };
        measures = measures with
        {
            Moves = moves is { Solved: true, LimitReached: false } ? moves.Moves : null,
            Effort = measures.Effort with { MoveSolverStates = moveFinished ? moves!.Expanded : null, MoveSolverTime = moveTime },
        };

        search.RememberWinnable(line);
        var freedom = search.Explore(options.FreedomExhaustiveLimit, token) is { } all
            ? new FreedomMeasures(all.Positions, all.Winnable, 0, true)
            : null;
        var traps = Traps(space, search, line, proven, options.DecideStates, token);
        freedom ??= SampledFreedom(space, search, line.Count - 1, options, token);
        cancellation.ThrowIfCancellationRequested();
        return measures with
        {
            Traps = traps,
            Freedom = freedom,
            TimedOut = token.IsCancellationRequested,
            Elapsed = clock.Elapsed,
        };
    }

    private static TrapMeasures Traps(PushSpace space, PushSearch search, List<ushort[]> line, bool proven, long decideStates, CancellationToken token)
    {
        var pushes = new List<Push>();
        var child = new ushort[space.Length];
        int legal = 0, losing = 0, hidden = 0, undecided = 0, positions = 0;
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
                if (child.AsSpan().SequenceEqual(line[i + 1]))
                {
                    continue;
                }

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
        var random = new LevelRandom(options.Seed);
        var pushes = new List<Push>();
        var state = new ushort[space.Length];
        var next = new ushort[space.Length];
        int walks = 0, winnable = 0, undecided = 0;
        var start = space.Start();
        for (var w = 0; w < options.FreedomSamples && !token.IsCancellationRequested; w++)
        {
            start.CopyTo(state, 0);
            var length = random.Next(1, Math.Max(1, 2 * linePushes));
            for (var step = 0; step < length && !space.IsSolved(state); step++)
            {
                space.Pushes(state, pushes);
                if (pushes.Count == 0)
                {
                    break;
                }

                space.Apply(state, pushes[random.Next(pushes.Count)], next);
                (state, next) = (next, state);
            }

            walks++;
            switch (search.Decide(state, options.DecideStates, token))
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
