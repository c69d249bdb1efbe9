namespace Cratewise.AdSdk;

/// <summary>A paid event: the value of an impression.</summary>
public sealed class AdEarningsEventArgs(AdEarnings value) : EventArgs
{
    public AdEarnings AdEarnings { get; } = value;
}
