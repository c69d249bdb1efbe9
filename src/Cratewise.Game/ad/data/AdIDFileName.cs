namespace Ad.Data;

/// <summary>The ad ID configuration files; a value's name is the file's base name in "AdIDText".</summary>
public enum AdIDFileName
{
    Null = 0,
    AndroidAdID = 1,
    iOSAdID = 2,
    Count = 3,
}
