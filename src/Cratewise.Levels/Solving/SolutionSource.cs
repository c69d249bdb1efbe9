using Cratewise.Levels.Collections;
using Cratewise.Levels.Model;

namespace Cratewise.Levels.Solving;

/// <summary>
/// Finds a level's solution by asking an ordered list of answerers in turn: the first that answers with a
/// solution that replays to the win, or proves the level lost, ends the search. The usual list is the level's own
/// solution where it has one, then the move-optimal search within a short time, then the any-solution search with
/// the shortening of its line; when none of them answers the result is <see cref="SolutionKind.GaveUp"/>.
/// </summary>
public sealed class SolutionSource
{
    private readonly IReadOnlyList<Func<Board, CancellationToken, SolutionAnswer?>> answerers;

    /// <summary>
    /// A source of <paramref name="answerers"/>, asked in this order. Each returns an answer, or none when it cannot
    /// tell (nothing given, a cap reached, a board it does not take); solutions are checked here, not there.
    /// </summary>
    public SolutionSource(IEnumerable<Func<Board, CancellationToken, SolutionAnswer?>> answerers)
    {
        ArgumentNullException.ThrowIfNull(answerers);
        this.answerers = [.. answerers];
    }

    /// <summary>The usual list: <paramref name="shipped"/> (the level's own solution, if any), then <see cref="Optimal"/> and <see cref="Found"/>.</summary>
    public static SolutionSource For(string? shipped, SolutionBudget budget) => new([Shipped(shipped), Optimal(budget), Found(budget)]);

    /// <summary>The first answer in list order; <see cref="SolutionKind.Cancelled"/> as soon as <paramref name="cancellation"/> fires.</summary>
    public SolutionAnswer Find(Board start, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(start);
        foreach (var answerer in answerers)
        {
            if (cancellation.IsCancellationRequested)
            {
                return SolutionAnswer.Cancelled;
            }

            var answer = answerer(start, cancellation);
            if (cancellation.IsCancellationRequested)
            {
                return SolutionAnswer.Cancelled;
            }

            if (answer is null || (answer.Solved && !Wins(start, answer.Moves)))
            {
                continue;
            }

            return answer;
        }

        return SolutionAnswer.GaveUp;
    }

    /// <summary>The level's own solution, read in the genre's notation (letter case follows what each step does).</summary>
    public static Func<Board, CancellationToken, SolutionAnswer?> Shipped(string? moves) => (start, _) =>
        moves is not null && LevelNotation.TryReadSolution(start, moves.Trim(), out var solution, out string _) ? new SolutionAnswer(SolutionKind.Shipped, solution) : null;

    /// <summary>The move-optimal search within <see cref="SolutionBudget.OptimalTime"/>.</summary>
    public static Func<Board, CancellationToken, SolutionAnswer?> Optimal(SolutionBudget budget)
    {
        ArgumentNullException.ThrowIfNull(budget);
        return (start, cancellation) =>
        {
            using var timed = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            timed.CancelAfter(budget.OptimalTime);
            try
            {
                var result = new MoveSolver(start).Solve(new SearchLimits(budget.MaxExpansions, budget.MaxMemoryBytes), timed.Token);
                return result.Solved ? new SolutionAnswer(SolutionKind.Optimal, result.Solution)
                    : result.LimitReached ? null
                    : SolutionAnswer.Unsolvable;
            }
            catch (NotSupportedException)
            {
                // More floor or crates than the move-optimal search takes.
                return null;
            }
        };
    }

    /// <summary>The any-solution search within <see cref="SolutionBudget.SearchTime"/>, its line shortened within <see cref="SolutionBudget.ShortenTime"/>.</summary>
    public static Func<Board, CancellationToken, SolutionAnswer?> Found(SolutionBudget budget)
    {
        ArgumentNullException.ThrowIfNull(budget);
        return (start, cancellation) =>
        {
            SolveResult result;
            using (var timed = CancellationTokenSource.CreateLinkedTokenSource(cancellation))
            {
                timed.CancelAfter(budget.SearchTime);
                try
                {
                    result = new AnySolver(start).Solve(new SearchLimits(budget.MaxExpansions, budget.MaxMemoryBytes), timed.Token);
                }
                catch (NotSupportedException)
                {
                    return null;
                }
            }

            if (!result.Solved)
            {
                return result.LimitReached ? null : SolutionAnswer.Unsolvable;
            }

            var shorter = SolutionOptimizer.Shorten(start, result.Solution, budget.ShortenTime, budget.MaxMemoryBytes, cancellation);
            return new SolutionAnswer(SolutionKind.Found, shorter.Solution);
        };
    }

    private static bool Wins(Board start, string moves)
    {
        try
        {
            return MoveReplay.Apply(start, moves).IsSolved;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
