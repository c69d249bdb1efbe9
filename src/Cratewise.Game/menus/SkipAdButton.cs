using Ad.Tool;
using Cratewise.Engine.Components;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// The preview's skip-level ad button: its tooltip says what it does, and while no ad can come (no network,
/// rewarded ads switched off, no ads set up) it is greyed and its tooltip says why.
/// </summary>
public sealed class SkipAdButton : Component
{
    private Button? button;
    private Tooltips? tooltips;

    public static void Attach(Transform root)
    {
        if (root.Find("Buttons/EscapeBtn")?.SceneObject.GetComponent<Button>() is not { } found)
        {
            return;
        }

        var skip = root.SceneObject.AddComponent<SkipAdButton>();
        skip.button = found;
        skip.tooltips = Tooltips.Attach(root, ("Buttons/EscapeBtn", ControlTexts.SkipLevel));
        skip.Refresh();
    }

    /// <summary>Why no ad can come now; none when one can.</summary>
    public static string? Unavailable()
    {
        var ads = AdManager.Instance;
        return ads.PlatformObject is null ? ControlTexts.SkipNoAds
            : ads.IsRewardSwitchedOff ? ControlTexts.SkipAdsOff
            : !AdTool.Instance.IsNetwork() ? ControlTexts.SkipNoNetwork
            : null;
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (button is null)
        {
            return;
        }

        var reason = Unavailable();
        if (button.Interactable != (reason is null))
        {
            button.Interactable = reason is null;
        }

        tooltips?.SetText(button, reason ?? ControlTexts.SkipLevel);
    }
}
