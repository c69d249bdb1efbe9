namespace Cratewise.Engine.Scenes;

/// <summary>The parts of a rectangle's placement, as flags.</summary>
[Flags]
public enum RectParts
{
    None = 0,
    Anchors = 1,
    Position = 2,
    Size = 4,
    Scale = 8,
    All = Anchors | Position | Size | Scale,
}
