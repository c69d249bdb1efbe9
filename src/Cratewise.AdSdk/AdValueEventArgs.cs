namespace Cratewise.AdSdk;

/// <summary>A paid event: the value of an impression.</summary>
public sealed class AdValueEventArgs(AdValue value) : EventArgs
{
    public AdValue AdValue { get; } = value;
}
