namespace Cratewise.AdSdk;

/// <summary>What a watched rewarded ad grants.</summary>
public sealed record Reward(string Type, double Amount);
