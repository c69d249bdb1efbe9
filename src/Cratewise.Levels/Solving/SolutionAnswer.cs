namespace Cratewise.Levels.Solving;

/// <summary>
/// The answer of a <see cref="SolutionSource"/>: how it was found and, for <see cref="SolutionKind.Shipped"/>,
/// <see cref="SolutionKind.Optimal"/> and <see cref="SolutionKind.Found"/>, the solution as a move string (u d l r,
/// capitals for pushes) that <see cref="Model.MoveReplay"/> has played to the win.
/// </summary>
public sealed record SolutionAnswer(SolutionKind Kind, string Moves = "")
{
    public static SolutionAnswer Unsolvable { get; } = new(SolutionKind.Unsolvable);

    public static SolutionAnswer GaveUp { get; } = new(SolutionKind.GaveUp);

    public static SolutionAnswer Cancelled { get; } = new(SolutionKind.Cancelled);

    /// <summary>True when the answer carries a solution.</summary>
    public bool Solved => Kind is SolutionKind.Shipped or SolutionKind.Optimal or SolutionKind.Found;
}
