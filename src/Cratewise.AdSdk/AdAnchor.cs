namespace Cratewise.AdSdk;

/// <summary>Where a banner view sits on the screen.</summary>
public enum AdAnchor
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}
