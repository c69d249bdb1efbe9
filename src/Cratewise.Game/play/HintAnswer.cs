using Cratewise.Levels.Model;

/// <summary>
/// The answer to one hint request. For <see cref="HintKind.Move"/>: the step, whether it pushes a crate, and the
/// rest of the optimal solution from the asked position (its first letter is the step). For
/// <see cref="HintKind.NoSolution"/>: the number of undos back to the newest position that can still be won,
/// none when it is not known (the search back gave up, or even the start cannot be won).
/// </summary>
public sealed record HintAnswer(HintKind Kind, (int Dx, int Dy) Step = default, bool Pushes = false, string Solution = "", int? Undos = null)
{
    public static HintAnswer Won { get; } = new(HintKind.Won);

    public static HintAnswer GaveUp { get; } = new(HintKind.GaveUp);

    public static HintAnswer NoSolution(int? undos) => new(HintKind.NoSolution, Undos: undos);

    /// <summary>The first move of <paramref name="solution"/> (u d l r, capitals for pushes).</summary>
    public static HintAnswer FirstMoveOf(string solution) =>
        solution.Length == 0 ? Won : new(HintKind.Move, Directions.FromLetter(solution[0]), char.IsUpper(solution[0]), solution);
}
