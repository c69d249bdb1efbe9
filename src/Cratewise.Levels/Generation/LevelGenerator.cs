using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
namespace Cratewise.Levels.Generation;

/// <summary>
/// Makes levels from a seed: carve a room, place the goals, search backwards from the solved position by pulls
/// to learn every solvable start and its exact optimum, then pick the start that best fits the wanted move range,
/// scored by pushes, box changes and dead-end first pushes. The pick is confirmed by <see cref="MoveSolver"/> and
/// <see cref="StepChecker"/> before it is kept.
/// </summary>
public sealed class LevelGenerator
{
    /// <summary>Recorded with every level; a change to anything that alters the output bumps it.</summary>
    public const string Version = "cratewise-levelgen 1";

    private const int AttemptsPerBatch = 32;
    private const int MaxAttempts = 32000;
    private const int SamplesPerDepth = 24;
    private const int ShortList = 6;

    public LevelGenerator(int reverseStateLimit = 1_500_000, long checkerStateLimit = 2_500_000)
    {
        ReverseStateLimit = reverseStateLimit;
        CheckerStateLimit = checkerStateLimit;
    }

    public int ReverseStateLimit { get; }

    /// <summary>Levels the solver cannot prove within this many expanded states are passed over.</summary>
    public long SolverExpansionLimit { get; init; } = 400_000;

    /// <summary>Levels whose exhaustive check would visit more states than this are passed over, so verifying stays quick.</summary>
    public long CheckerStateLimit { get; }

    /// <summary>
    /// One attempt for a level: the room, goals and start made from (<paramref name="levelSeed"/>, <paramref name="attempt"/>),
    /// or null when they give nothing that meets <paramref name="target"/>.
    /// </summary>
    public GeneratedLevel? TryAttempt(LevelTarget target, ulong levelSeed, int attempt)
    {
        var seed = LevelRandom.Derive(levelSeed, (ulong)attempt);
        var rng = new LevelRandom(seed);
        var floor = RoomBuilder.Build(rng, target);
        if (floor is null)
        {
            return null;
        }

        var cells = new List<(int X, int Y)>();
        for (var x = 0; x < floor.GetLength(0); x++)
        {
            for (var y = 0; y < floor.GetLength(1); y++)
            {
                if (floor[x, y])
                {
                    cells.Add((x, y));
                }
            }
        }

        var goals = PlaceGoals(rng, cells, target.Boxes);
        var search = new ReverseSearch(floor, goals);
        search.Run(ReverseStateLimit);
        var allowedOnGoal = target.Boxes >= 4 ? 1 : 0;
        var picks = new List<(ulong State, int Depth, int Traps)>();
        for (var depth = target.MinMoves; depth <= target.MaxMoves && depth < search.Layers.Count; depth++)
        {
            var layer = search.Layers[depth];
            var step = Math.Max(1, layer.Length / SamplesPerDepth);
            for (var i = rng.Next(step); i < layer.Length; i += step)
            {
                var s = layer[i];
                if (ReverseSearch.BoxesOnGoals(s, search.GoalMask) > allowedOnGoal)
                {
                    continue;
                }

                var (_, traps) = search.FirstPushes(s);
                if (traps >= target.MinTraps)
                {
                    picks.Add((s, depth, traps));
                }
            }
        }

        GeneratedLevel? best = null;
        foreach (var (state, depth, traps) in picks.OrderByDescending(p => p.Traps).ThenBy(p => Math.Abs(p.Depth - target.TargetMoves)).Take(ShortList * 4))
        {
            var (pushes, changes) = search.FollowOptimal(state);
            if (pushes < target.MinPushes || (target.Boxes > 1 && changes == 0 && target.MinPushes > 2))
            {
                continue;
            }

            var score = (3.0 * changes) + (2.0 * Math.Min(traps, 6)) + pushes - (0.25 * (depth - pushes))
                - (1.5 * Math.Abs(depth - target.TargetMoves));
            if (best is null || score > best.Score)
            {
                best = new GeneratedLevel(search.ToBoard(state), depth, pushes, changes, traps, string.Empty, seed, attempt, score, 0);
            }
        }

        return best;
    }

    /// <summary>
    /// Goals either scattered or grown as one cluster from a random cell: clustered goals make for longer
    /// solutions, since every box has to travel to the same corner.
    /// </summary>
    private static List<(int X, int Y)> PlaceGoals(LevelRandom rng, List<(int X, int Y)> cells, int count)
    {
        var goals = new List<(int X, int Y)>();
        var clustered = rng.Chance(60);
        for (var tries = 0; goals.Count < count; tries++)
        {
            (int X, int Y) c;
            if (clustered && goals.Count > 0 && tries < 200)
            {
                var from = goals[rng.Next(goals.Count)];
                var (dx, dy) = Directions.Steps[rng.Next(4)];
                c = (from.X + dx, from.Y + dy);
                if (!cells.Contains(c))
                {
                    continue;
                }
            }
            else
            {
                c = cells[rng.Next(cells.Count)];
            }

            if (!goals.Contains(c))
            {
                goals.Add(c);
            }
        }

        return goals;
    }

    /// <summary>
    /// A whole set of <paramref name="count"/> levels along <see cref="LevelPlan"/>, none alike under rotation or
    /// reflection. Attempts run in parallel batches; the pick within a batch does not depend on timing.
    /// </summary>
    public IReadOnlyList<GeneratedLevel> GenerateSet(
        ulong seed,
        int count,
        Action<int, int>? progress = null,
        CancellationToken cancellation = default)
    {
        var result = new List<GeneratedLevel>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var index = 1; index <= count; index++)
        {
            var level = GenerateOne(LevelPlan.For(index, count), LevelRandom.Derive(seed, (ulong)index), keys, cancellation)
                ?? throw new InvalidOperationException($"No level {index} after {MaxAttempts} attempts.");
            keys.Add(BoardSymmetry.CanonicalKey(level.Board));
            result.Add(level);
            progress?.Invoke(index, count);
        }

        return result;
    }

    /// <summary>The best confirmed level for one slot, skipping layouts whose key is in <paramref name="taken"/>.</summary>
    public GeneratedLevel? GenerateOne(LevelTarget target, ulong levelSeed, IReadOnlySet<string> taken, CancellationToken cancellation = default)
    {
        for (var first = 0; first < MaxAttempts; first += AttemptsPerBatch)
        {
            cancellation.ThrowIfCancellationRequested();
            var batch = new GeneratedLevel?[AttemptsPerBatch];
            Parallel.For(
                0,
                AttemptsPerBatch,
                new ParallelOptions { CancellationToken = cancellation },
                i => batch[i] = TryAttempt(target, levelSeed, first + i));
            foreach (var candidate in batch.OfType<GeneratedLevel>().OrderByDescending(c => c.Score).ThenBy(c => c.Attempt))
            {
                if (taken.Contains(BoardSymmetry.CanonicalKey(candidate.Board)))
                {
                    continue;
                }

                var confirmed = Confirm(candidate, cancellation);
                if (confirmed is not null)
                {
                    return confirmed;
                }
            }
        }

        return null;
    }

    private GeneratedLevel? Confirm(GeneratedLevel candidate, CancellationToken cancellation)
    {
        // The expansion and state limits bound these searches' memory on their own; no memory cap here, so that
        // the levels made from a seed do not depend on the machine's memory.
        var solved = new MoveSolver(candidate.Board).Solve(new SearchLimits(SolverExpansionLimit, long.MaxValue), cancellation);
        if (solved.LimitReached)
        {
            return null;
        }

        if (!solved.Solved || solved.Moves != candidate.Moves)
        {
            throw new InvalidOperationException(
                $"Solver and backward search disagree ({solved.Moves} against {candidate.Moves} moves) on\n{candidate.Board}");
        }

        var check = StepChecker.Check(candidate.Board, CheckerStateLimit, long.MaxValue, cancellation);
        if (check.LimitReached)
        {
            return null;
        }

        if (!check.Solved || check.Moves != solved.Moves || check.Pushes != solved.Pushes)
        {
            throw new InvalidOperationException(
                $"Checker ({check.Moves}/{check.Pushes}) and solver ({solved.Moves}/{solved.Pushes}) disagree on\n{candidate.Board}");
        }

        return candidate with { Pushes = solved.Pushes, Solution = solved.Solution, CheckerStates = check.StatesVisited };
    }
}
