using Cratewise.AdSdk;

namespace Ad.Google;

/// <summary>An ad unit as the Google ad manager drives it.</summary>
public interface IGoogleAd
{
    void Load();

    void Show(AdStateCallback? callback);

    void Hide();

    AdState GetAdState();

    bool IsPlaying();

    void SetAdPosition(AdAnchor position);
}
