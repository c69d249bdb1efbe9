namespace Cratewise.AdSdk;

/// <summary>How the simulated network answers one request.</summary>
public enum AdOutcomeKind
{
    Fill,
    Fail,
    NoFill,
    Hang,
}
