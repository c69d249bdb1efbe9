namespace Cratewise.AdSdk;

/// <summary>Settings that apply to every request of the run.</summary>
public sealed class AdTargeting
{
    public ChildAudience Audience { get; init; } = ChildAudience.Unspecified;

    /// <summary>Devices that always receive test ads.</summary>
    public IReadOnlyList<string> TestDevices { get; init; } = [];
}
