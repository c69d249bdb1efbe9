namespace Cratewise.AssetForge.Drawing;

/// <summary>Measures shared by every sprite, in output pixels.</summary>
internal static class Style
{
    /// <summary>Silhouette outline width.</summary>
    public const float Outline = 4f;

    /// <summary>Detail line width inside a silhouette.</summary>
    public const float Detail = 2.5f;

    /// <summary>Corner radius of every rounded rectangle that is not a pill or a circle.</summary>
    public const float Radius = 18f;

    /// <summary>Light comes from the top left, so shadows fall to the bottom right.</summary>
    public const float ShadowX = 3f;

    public const float ShadowY = 5f;

    public const float ShadowBlur = 3f;

    public const byte ShadowAlpha = 85;
}
