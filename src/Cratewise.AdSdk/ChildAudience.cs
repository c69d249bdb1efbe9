namespace Cratewise.AdSdk;

/// <summary>Whether requests are to be treated as directed at children.</summary>
public enum ChildAudience
{
    Unspecified = -1,
    NotForChildren = 0,
    ForChildren = 1,
}
