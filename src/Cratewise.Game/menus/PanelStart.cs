using Cratewise.Engine.Scenes;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Diagnostics;

/// <summary>
/// The first panel of a run: the title, a banner at the bottom, the button to the level selection, the button to
/// the level collections, and icon buttons to the settings and to quit (after a question).
/// </summary>
public class PanelStart : BaseWindow, IMenuKeys
{
    public PanelStart() => windowName = "PanelStart";

    public override void Init()
    {
        base.Init();
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom);
    }

    public override void RegisterUIEvent() => BindButtons(
        ("StartBtn", _ =>
        {
            FrameReport.Line("start button clicked");
            WindowManager.Instance.Close<PanelStart>();
            WindowManager.Instance.Open<PanelLevel>();
        }),
        ("CollectionsBtn", _ =>
        {
            WindowManager.Instance.Close<PanelStart>();
            WindowManager.Instance.Open<PanelCollections>();
        }),
        ("SettingsBtn", _ => WindowManager.Instance.Open<PanelMenu>()?.LeaveOutPlayButtons()),
        ("QuitBtn", _ => WindowManager.Instance.Open<PanelQuit>()));

    public override void OnDisable() => AdManager.Instance.HideAdBanner();

    public MenuKeyMap KeyMap(Transform root)
    {
        Tooltips.Attach(root, ("QuitBtn", ControlTexts.Quit), ("SettingsBtn", ControlTexts.Settings), ("CollectionsBtn", ControlTexts.Collections));
        return new MenuKeyMap
        {
            Back = MenuKeyMap.Press(root, "QuitBtn"),
            Collections = MenuKeyMap.Press(root, "CollectionsBtn"),
            Confirm = MenuKeyMap.Press(root, "StartBtn"),
            Settings = MenuKeyMap.Press(root, "SettingsBtn"),
        };
    }
}
