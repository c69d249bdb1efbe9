using Cratewise.Levels.Model;

/// <summary>
/// Checks a solver's move string against the board model before anything plays it: every letter must be a step
/// the game allows, a capital exactly where the step pushes a crate, and the last step must win.
/// </summary>
public static class SolutionCheck
{
    /// <summary>
    /// The positions the solution passes through, <paramref name="start"/> first and the won position last; none
    /// when some step does not do what its letter says or the end is not won.
    /// </summary>
    public static List<Board>? Positions(Board start, string solution)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(solution);
        var board = new BoardPlay(start);
        var positions = new List<Board>(solution.Length + 1) { start };
        foreach (var letter in solution)
        {
            if (Directions.Letters.IndexOf(char.ToLowerInvariant(letter), StringComparison.Ordinal) < 0)
            {
                return null;
            }

            var (dx, dy) = Directions.FromLetter(letter);
            var expected = char.IsUpper(letter) ? StepKind.Push : StepKind.Walk;
            if (board.Move(dx, dy).Kind != expected)
            {
                return null;
            }

            positions.Add(board.ToBoard());
        }

        return board.IsWon ? positions : null;
    }

    /// <summary>True when <paramref name="solution"/> wins <paramref name="start"/> step by step as the board model plays it.</summary>
    public static bool Holds(Board start, string solution) => Positions(start, solution) is not null;
}
