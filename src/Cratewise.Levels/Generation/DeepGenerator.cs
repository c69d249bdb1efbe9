using Cratewise.Levels.Measures;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;

namespace Cratewise.Levels.Generation;

/// <summary>
/// Makes larger levels with more to think about than <see cref="LevelGenerator"/>'s: rooms of purposeful parts
/// (<see cref="HallBuilder"/>: a hall round a central obstacle, a goal room behind a door corridor, a parking bay),
/// starts played backwards from the solved room (<see cref="PullScramble"/>), each solution shortened by
/// <see cref="SolutionOptimizer"/>. Many candidates are made in parallel, each from its own seed and number, so a
/// candidate never depends on timing or on the others; what is kept is chosen from them afterwards.
/// </summary>
public sealed class DeepGenerator(DeepTarget target)
{
    /// <summary>Recorded with every set; a change to anything that alters the output bumps it.</summary>
    public const string Version = "cratewise-deepgen 1";

    // The optimiser stops on its own node budgets; the time budget is only a backstop far beyond them, so the
    // shortened solution does not depend on the machine's speed.
    private static readonly TimeSpan OptimiseBackstop = TimeSpan.FromHours(1);
    private const long OptimiseMemory = 256L << 20;

    // Measured by budgets of states and bytes only, with the time limit a backstop, for the same reason.
    private static readonly MeasureOptions FullMeasures = new()
    {
        TimeLimit = TimeSpan.FromHours(1),
        Limits = new SearchLimits(2_000_000, 512L << 20),
    };

    private static readonly MeasureOptions CheapMeasures = FullMeasures with { Mode = MeasureMode.Cheap };

    private const int ShortListFactor = 3;
    private const int ProofJobs = 4;

    // Each job's searches may take up to about a gigabyte; the number of jobs never changes what is found.
    private static readonly int Jobs = Math.Clamp(Environment.ProcessorCount - 2, 1, 10);

    // The move-optimal proof's budget: enough for the smaller boards; the larger keep their best known count.
    private static readonly SearchLimits ProofLimits = new(4_000_000, 768L << 20);

    public DeepTarget Target { get; } = target;

    /// <summary>
    /// The start of candidate <paramref name="index"/> of <paramref name="seed"/> and the solution its backward walk
    /// gives, before anything is measured; null when its seed gives no usable room or walk.
    /// </summary>
    public (Board Board, string Solution, ulong Seed)? Start(ulong seed, int index)
    {
        var candidateSeed = LevelRandom.Derive(seed, (ulong)index);
        var rng = new LevelRandom(candidateSeed);
        var crates = rng.Next(Target.MinCrates, Target.MaxCrates);
        var room = HallBuilder.Build(rng, crates, Target.MaxWidth, Target.MaxHeight);
        if (room is null)
        {
            return null;
        }

        var scrambled = new PullScramble(room).Run(rng, crates * rng.Next(30, 50), Target.MinCrates, Target.MaxCrates, crates >= 8 ? 1 : 0);
        if (scrambled is not { } start)
        {
            return null;
        }

        // Crates left on their goals turned to wall and may have narrowed the room: the pattern is checked last.
        var (board, solution) = start;
        if (board.Width > Target.MaxWidth || board.Height > Target.MaxHeight || ShaftPattern.Has(board))
        {
            return null;
        }

        return (board, solution, candidateSeed);
    }

    /// <summary>Candidate <paramref name="index"/> of <paramref name="seed"/> with its cheap measures, or null when it falls short of the target.</summary>
    public DeepCandidate? Candidate(ulong seed, int index, CancellationToken cancellation = default)
    {
        if (Start(seed, index) is not var (board, solution, candidateSeed))
        {
            return null;
        }

        var cheap = LevelMeter.Measure(board, CheapMeasures, cancellation);
        if (!cheap.Solvable || cheap.AssignmentPushes < 0)
        {
            return null;
        }

        // Where the fewest-push search gave up, the walk's own solution may know fewer pushes than the solver's.
        var known = cheap.PushesProven ? cheap : cheap with { Pushes = Math.Min(cheap.Pushes, solution.Count(char.IsUpper)) };
        if (known.Pushes < Target.MinPushes || known.Slack < Target.MinSlack)
        {
            return null;
        }

        return new DeepCandidate(board, solution, solution.Length, solution.Count(char.IsUpper), known, candidateSeed, index);
    }

    /// <summary>
    /// The second look at a candidate: its solution shortened, and all its measures (hidden traps, freedom); null
    /// when it has fewer hidden traps on its line than the target asks.
    /// </summary>
    public DeepCandidate? Deepen(DeepCandidate candidate, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var shortened = SolutionOptimizer.Shorten(candidate.Board, candidate.Solution, OptimiseBackstop, OptimiseMemory, cancellation);
        var full = LevelMeter.Measure(candidate.Board, FullMeasures, cancellation);
        if (!full.PushesProven)
        {
            full = full with { Pushes = Math.Min(full.Pushes, Math.Min(candidate.Measures.Pushes, shortened.Pushes)) };
        }

        if ((full.Traps?.HiddenTraps ?? 0) < Target.MinHiddenTraps)
        {
            return null;
        }

        return candidate with { Solution = shortened.Solution, Moves = shortened.Moves, Pushes = shortened.Pushes, Measures = full };
    }

    /// <summary>
    /// A set of <paramref name="count"/> levels chosen from <paramref name="candidates"/> candidates of
    /// <paramref name="seed"/>: spread evenly over them by <see cref="MeasureRank"/> score, from the easiest that
    /// meets the target to the hardest, none alike another or a layout in
    /// <paramref name="taken"/> under rotation and reflection, ordered from easier to harder. Every stage works
    /// on candidates by number and keeps its results by number, so the set is the same on every run and machine.
    /// </summary>
    public IReadOnlyList<DeepLevel> GenerateSet(
        ulong seed,
        int count,
        int candidates,
        IReadOnlySet<string> taken,
        Action<string, int, int>? progress = null,
        CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(taken);
        var options = new ParallelOptions { CancellationToken = cancellation, MaxDegreeOfParallelism = Jobs };
        var first = new DeepCandidate?[candidates];
        var done = 0;
        Parallel.For(0, candidates, options, i =>
        {
            first[i] = Candidate(seed, i, cancellation);
            progress?.Invoke("Candidates", Interlocked.Increment(ref done), candidates);
        });

        // A few times the set's size get the full measures, spread evenly over the candidates ranked by score, so
        // the set climbs from its easiest to its hardest; the order breaks ties by number.
        var pool = Distinct(first.OfType<DeepCandidate>().OrderBy(c => c.Score).ThenBy(c => c.Index), taken).ToArray();
        var shortList = Spread(pool, count * ShortListFactor);
        var deep = new DeepCandidate?[shortList.Count];
        done = 0;
        Parallel.For(0, shortList.Count, options, i =>
        {
            deep[i] = Deepen(shortList[i], cancellation);
            progress?.Invoke("Measures", Interlocked.Increment(ref done), shortList.Count);
        });

        var chosen = Spread(deep.OfType<DeepCandidate>().OrderBy(c => c.Score).ThenBy(c => c.Index).ToArray(), count);
        var levels = new DeepLevel[chosen.Count];
        done = 0;
        Parallel.For(0, chosen.Count, new ParallelOptions { CancellationToken = cancellation, MaxDegreeOfParallelism = ProofJobs }, i =>
        {
            levels[i] = Prove(chosen[i], cancellation);
            progress?.Invoke("Proofs", Interlocked.Increment(ref done), chosen.Count);
        });

        return [.. levels.OrderBy(l => l.Score).ThenBy(l => l.Index)];
    }

    /// <summary>The candidate's best move count proven by <see cref="MoveSolver"/> where it finishes within its budget.</summary>
    public DeepLevel Prove(DeepCandidate candidate, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (candidate.Board.FloorCount <= 128)
        {
            var solved = new MoveSolver(candidate.Board).Solve(ProofLimits, cancellation);
            if (solved is { Solved: true, LimitReached: false } && solved.Moves <= candidate.Moves
                && MoveReplay.Apply(candidate.Board, solved.Solution).IsSolved)
            {
                return new DeepLevel(candidate.Board, solved.Solution, solved.Moves, solved.Pushes, true, candidate.Measures, candidate.Seed, candidate.Index);
            }
        }

        if (!MoveReplay.Apply(candidate.Board, candidate.Solution).IsSolved)
        {
            throw new InvalidOperationException($"The solution of candidate {candidate.Index} does not solve its board.");
        }

        return new DeepLevel(candidate.Board, candidate.Solution, candidate.Moves, candidate.Pushes, false, candidate.Measures, candidate.Seed, candidate.Index);
    }

    /// <summary><paramref name="count"/> of <paramref name="ranked"/> at even steps of rank, its first and last included.</summary>
    private static IReadOnlyList<DeepCandidate> Spread(DeepCandidate[] ranked, int count)
    {
        if (ranked.Length <= count)
        {
            return ranked;
        }

        return [.. Enumerable.Range(0, count).Select(i => ranked[count == 1 ? ranked.Length - 1 : (int)Math.Round(i * (ranked.Length - 1) / (double)(count - 1))])];
    }

    private static IEnumerable<DeepCandidate> Distinct(IEnumerable<DeepCandidate> candidates, IReadOnlySet<string> taken)
    {
        var seen = new HashSet<string>(taken, StringComparer.Ordinal);
        foreach (var c in candidates)
        {
            if (seen.Add(BoardSymmetry.CanonicalKey(c.Board)))
            {
                yield return c;
            }
        }
    }

    /// <summary>The least pushes that bring the crates to distinct goals, each crate pushed alone on the empty board.</summary>
    public static int AssignmentPushes(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var map = new PushMap(board);
        return new AssignmentBound(map, map.StartBoxes.Length).Solve(map.StartBoxes);
    }
}
