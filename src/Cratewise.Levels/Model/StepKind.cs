namespace Cratewise.Levels.Model;

/// <summary>What one step of the figure did.</summary>
public enum StepKind
{
    /// <summary>Nothing moved: a wall, the board's edge, or a box that cannot go further.</summary>
    Refused,

    /// <summary>The figure stepped onto floor or a goal.</summary>
    Walk,

    /// <summary>The figure stepped and pushed one box one cell ahead of it.</summary>
    Push,
}
