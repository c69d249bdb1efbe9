namespace Cratewise.Engine.Tweening;

/// <summary>Easing curves from progress 0..1 to eased progress.</summary>
public enum Easing
{
    Linear,

    /// <summary>Fast start, gentle end (the default).</summary>
    OutQuad,
    InQuad,
    InOutQuad,
}
