namespace Cratewise.AdSdk;

/// <summary>What an impression is estimated to earn, in millionths of the currency.</summary>
public sealed record AdEarnings(long Micros, string CurrencyCode);
