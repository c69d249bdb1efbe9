using Cratewise.AdSdk;

namespace Ad.Google;

/// <summary>Placeholder for app-open ads: it loads and hides nothing, and cannot show.</summary>
public class GoogleAppOpen : GoogleAdBase, IGoogleAd
{
    public void Load()
    {
    }

    public void Show(AdStateCallback? callback) => throw new NotImplementedException();

    public void Hide()
    {
    }

    public new AdState GetAdState() => adState;

    public new bool IsPlaying() => throw new NotImplementedException();

    public void SetAdPosition(AdAnchor position) => throw new NotImplementedException();
}
