namespace Cratewise.Engine.UI;

/// <summary>How an image's fill amount cuts it.</summary>
public enum ImageFill
{
    /// <summary>The fill amount is ignored.</summary>
    None,

    /// <summary>Only the left part, as wide as the fill amount, is drawn.</summary>
    Horizontal,
}
