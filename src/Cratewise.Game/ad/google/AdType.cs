namespace Ad.Google;

/// <summary>The ad kinds; each name is also the kind's key in the ad ID configuration.</summary>
public enum AdType
{
    Null = -1,
    Banner = 0,
    Reward = 1,
    Interstitial = 2,
    RewardedInterstitial = 3,
    Count = 4,
}
