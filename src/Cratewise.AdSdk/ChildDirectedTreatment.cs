namespace Cratewise.AdSdk;

/// <summary>Whether requests are to be treated as directed at children.</summary>
public enum ChildDirectedTreatment
{
    Unspecified = -1,
    False = 0,
    True = 1,
}
