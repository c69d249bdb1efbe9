namespace Cratewise.AdSdk;

/// <summary>The full-screen test ads.</summary>
internal enum FullScreenKind
{
    Interstitial,
    Rewarded,
    RewardedInterstitial,
}
