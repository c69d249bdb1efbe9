namespace Cratewise.Engine.Platform;

/// <summary>How the internet can be reached, as the platform reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
