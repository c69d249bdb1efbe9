namespace Cratewise.AdSdk;

/// <summary>What initialisation reports: whether the ad network answered.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(bool networkReady)
    {
        NetworkReady = networkReady;
    }

    public bool NetworkReady { get; }
}
