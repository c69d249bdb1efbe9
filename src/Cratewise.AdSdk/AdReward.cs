namespace Cratewise.AdSdk;

/// <summary>What a watched rewarded ad grants.</summary>
public sealed record AdReward(string Type, double Amount);
