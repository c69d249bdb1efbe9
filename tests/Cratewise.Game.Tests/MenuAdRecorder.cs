/*
 * Records ad requests as strings in call order, so tests can run menus without a real ad platform.
 * Install puts a new recorder into the AdManager singleton, replacing whatever object was there.
 * The callbacks are ignored, so callers get no ad result.
 */
using System.Reflection;
using Ad.Google;
using Ad.Tool;
using Cratewise.AdSdk;

namespace Cratewise.Game.Tests;

/// <summary>Stands in as the ad facade's platform object and writes down each request it gets.</summary>
internal sealed class MenuAdRecorder : IAdManager
{
    public List<string> Calls { get; } = [];

    public static MenuAdRecorder Install()
    {
        var recorder = new MenuAdRecorder();
        // The field is private, hence reflection. Renaming "iad" would make GetField return null
        // and fail here at run time, not at compile time.
        typeof(AdManager).GetField("iad", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(AdManager.Instance, recorder);
        return recorder;
    }

    public void ShowBanner(string key, AdAnchor position, AdStateCallback? callback) => Calls.Add("ShowBanner " + key + " " + position);

    public void HideBanner() => Calls.Add("HideBanner");

    public void ShowReward(string key, AdStateCallback? callback) => Calls.Add("ShowReward " + key);

    public void HideReward() => Calls.Add("HideReward");

    public void ShowInterstitial(string key, AdStateCallback? callback) => Calls.Add("ShowInterstitial " + key);

    public void HideInterstitial() => Calls.Add("HideInterstitial");

    public void ShowRewardedInterstitial(string key, AdStateCallback? callback) => Calls.Add("ShowRewardedInterstitial " + key);

    public void HideRewardedInterstitial() => Calls.Add("HideRewardedInterstitial");
}
