using Cratewise.Levels.Model;

/// <summary>
/// What one move request did to the board: refused, a walk, or a push, with the figure's cell before the
/// step and the direction. A push moved the box from the cell ahead of <see cref="From"/> one cell further.
/// </summary>
public readonly record struct MoveResult(StepKind Kind, (int X, int Y) From, (int Dx, int Dy) Direction)
{
    public bool Moved => Kind != StepKind.Refused;

    public bool Pushed => Kind == StepKind.Push;

    /// <summary>The figure's cell after the request.</summary>
    public (int X, int Y) To => Moved ? (From.X + Direction.Dx, From.Y + Direction.Dy) : From;

    /// <summary>The pushed box's cell after the request (meaningful for a push only).</summary>
    public (int X, int Y) BoxTo => (From.X + (2 * Direction.Dx), From.Y + (2 * Direction.Dy));
}
