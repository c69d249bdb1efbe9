namespace Cratewise.AdSdk;

/// <summary>What initialisation reports: whether the ad network answered.</summary>
public sealed class AdStartupReport
{
    internal AdStartupReport(bool networkReady)
    {
        NetworkReady = networkReady;
    }

    public bool NetworkReady { get; }
}
