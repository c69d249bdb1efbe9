namespace Ad.Tool;

/// <summary>The ad platforms the facade can be initialised for.</summary>
public enum PlatformType
{
    Null = -1,
    Google = 0,
    TouTiao = 1,
    Count = 2,
}
