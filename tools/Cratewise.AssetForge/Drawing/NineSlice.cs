namespace Cratewise.AssetForge.Drawing;

/// <summary>Borders in PNG pixels that keep their size while the middle of a sprite stretches.</summary>
public readonly record struct NineSlice(int Left, int Top, int Right, int Bottom)
{
    public static NineSlice Uniform(int border) => new(border, border, border, border);

    /// <summary>The sidecar file's text; key order is fixed so the bytes never change.</summary>
    public string ToJson() => $"{{\"left\":{Left},\"top\":{Top},\"right\":{Right},\"bottom\":{Bottom}}}\n";
}
