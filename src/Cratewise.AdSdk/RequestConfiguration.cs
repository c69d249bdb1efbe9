namespace Cratewise.AdSdk;

/// <summary>Settings that apply to every request of the run.</summary>
public sealed class RequestConfiguration
{
    public ChildDirectedTreatment TagForChildDirectedTreatment { get; init; } = ChildDirectedTreatment.Unspecified;

    /// <summary>Devices that always receive test ads.</summary>
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
