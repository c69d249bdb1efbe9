using Cratewise.AdSdk;
using Cratewise.Engine.Components;

namespace Ad.Tool;

/// <summary>Puts up the UI root and asks for the banner "b1" at the bottom when its scene starts.</summary>
public class AdBannerRequest : Component
{
    protected override void Start()
    {
        UIRoot.Init();
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom);
    }
}
