/*
 * Separates AdManager from the concrete ad platform with a show and a hide call per ad kind; only
 * banners take a position, and callbacks may be null.
 */
using Ad.Google;
using Cratewise.AdSdk;

namespace Ad.Tool;

/// <summary>An ad platform as the facade drives it.</summary>
public interface IAdManager
{
    void ShowBanner(string key, AdAnchor position, AdStateCallback? callback);

    void HideBanner();

    void ShowReward(string key, AdStateCallback? callback);

    void HideReward();

    void ShowInterstitial(string key, AdStateCallback? callback);

    void HideInterstitial();

    void ShowRewardedInterstitial(string key, AdStateCallback? callback);

    void HideRewardedInterstitial();
}
