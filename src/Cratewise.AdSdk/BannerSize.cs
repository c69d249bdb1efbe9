namespace Cratewise.AdSdk;

/// <summary>A banner size in density-independent points.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static BannerSize Banner { get; } = new(320, 50);
}
