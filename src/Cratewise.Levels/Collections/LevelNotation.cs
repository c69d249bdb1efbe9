using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Cratewise.Levels.Model;
using Cratewise.Levels.Text;

namespace Cratewise.Levels.Collections;

/// <summary>
/// The genre's notations: a board as text (<c>#</c> wall, <c>@</c> figure, <c>+</c> figure on goal, <c>$</c>
/// crate, <c>*</c> crate on goal, <c>.</c> goal, space floor) and move strings in <c>lurdLURD</c> notation, a small
/// letter a step and a capital a push, read to and from the steps (<see cref="Directions.Steps"/>) that play uses.
/// </summary>
public static class LevelNotation
{
    /// <summary>The longest move string read: far more than any play of a 50×50 board needs.</summary>
    public const int MaxSteps = 1_000_000;

    /// <summary>The board as text, top row first, rows ending at their last wall; no final newline.</summary>
    public static string ToText(Board board) => TextLevelFormat.Write(board);

    /// <summary>
    /// The first level of <paramref name="text"/> (one level or a whole collection). False, with the reason in
    /// English, when the text holds no level or its first level cannot be played.
    /// </summary>
    public static bool TryReadBoard(string text, [NotNullWhen(true)] out CollectionLevel? level, out string problem)
    {
        level = null;
        foreach (var entry in new TextCollectionParser(text ?? string.Empty).Entries())
        {
            if (entry is CollectionLevel found)
            {
                level = found;
                problem = string.Empty;
                return true;
            }

            problem = ((CollectionProblem)entry).Reason;
            return false;
        }

        problem = "The text holds no level.";
        return false;
    }

    /// <summary>
    /// The steps of <paramref name="start"/>'s play as a move string: each step's letter, in capitals where it
    /// pushed a crate. Throws <see cref="InvalidOperationException"/> at a step the board refuses.
    /// </summary>
    public static string ToMoves(Board start, IEnumerable<(int Dx, int Dy)> steps)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(steps);
        var grid = start.ToGrid();
        int px = start.PlayerX, py = start.PlayerY;
        var sb = new StringBuilder();
        foreach (var (dx, dy) in steps)
        {
            var letter = Letter(dx, dy);
            switch (MoveRule.Step(grid, ref px, ref py, dx, dy))
            {
                case StepKind.Walk:
                    sb.Append(letter);
                    break;
                case StepKind.Push:
                    sb.Append(char.ToUpperInvariant(letter));
                    break;
                default:
                    throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"Step {sb.Length + 1} ('{letter}') is refused by the board."));
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// The steps of a move string. Whitespace is skipped and a number repeats the letter after it ("3r" is
    /// "rrr"); the case of a letter is not looked at. False for any other character and past <see cref="MaxSteps"/> steps.
    /// </summary>
    public static bool TryReadSteps(string moves, [NotNullWhen(true)] out List<(int Dx, int Dy)>? steps)
    {
        steps = [];
        var count = 0;
        foreach (var c in moves ?? string.Empty)
        {
            if (char.IsAsciiDigit(c))
            {
                count = Math.Min((count * 10) + (c - '0'), MaxSteps + 1);
                continue;
            }

            if (char.IsWhiteSpace(c) && count == 0)
            {
                continue;
            }

            if (!Directions.Letters.Contains(char.ToLowerInvariant(c), StringComparison.Ordinal))
            {
                steps = null;
                return false;
            }

            var step = Directions.FromLetter(c);
            for (var k = Math.Max(count, 1); k > 0; k--)
            {
                if (steps.Count == MaxSteps)
                {
                    steps = null;
                    return false;
                }

                steps.Add(step);
            }

            count = 0;
        }

        if (count > 0)
        {
            steps = null;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Reads a solution given for <paramref name="start"/> (pasted or stored, in any case, with run-length counts
    /// and line breaks): true, with the solution written as play would write it, when every step is legal and the
    /// last one solves the board; otherwise false with the reason in English.
    /// </summary>
    public static bool TryReadSolution(Board start, string text, [NotNullWhen(true)] out string? solution, out string problem)
    {
        ArgumentNullException.ThrowIfNull(start);
        solution = null;
        if (!TryReadSteps(text, out var steps))
        {
            problem = "A move string holds only the letters l u r d and L U R D, with counts.";
            return false;
        }

        string moves;
        try
        {
            moves = ToMoves(start, steps);
        }
        catch (InvalidOperationException e)
        {
            problem = e.Message;
            return false;
        }

        if (!MoveReplay.Apply(start, moves).IsSolved)
        {
            problem = "The moves do not solve the level.";
            return false;
        }

        solution = moves;
        problem = string.Empty;
        return true;
    }

    /// <summary>The moves and the pushes a move string counts.</summary>
    public static (int Moves, int Pushes) Count(string moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        return (moves.Length, moves.Count(char.IsUpper));
    }

    private static char Letter(int dx, int dy) => (dx, dy) switch
    {
        (0, 1) => 'u',
        (0, -1) => 'd',
        (-1, 0) => 'l',
        (1, 0) => 'r',
        _ => throw new ArgumentException($"({dx}, {dy}) is not one step.", nameof(dx)),
    };
}
