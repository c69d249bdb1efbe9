namespace Cratewise.Levels.Measures;

/// <summary>How much of <see cref="LevelMeasures"/> <see cref="LevelMeter"/> works out.</summary>
public enum MeasureMode
{
    /// <summary>The fewest pushes, the slack and the solvers' effort: what a generator can afford for every candidate.</summary>
    Cheap,

    /// <summary>Everything: also the losing pushes and hidden traps along the line, and the freedom.</summary>
    Full,
}
