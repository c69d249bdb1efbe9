using Cratewise.Engine.Scenes;
using Cratewise.Engine.Input;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Diagnostics;

/// <summary>
/// The first panel of a run: the title, a banner at the bottom, the button to the level selection, the buttons to
/// the level collections and to the level of the day, and icon buttons to the settings and to quit (after a question).
/// </summary>
public class PanelStart : BaseWindow, IMenuKeys
{
    /// <summary>The daily button's text while today's level is still being made.</summary>
    public const string DailyWaitText = "正在生成…";

    private Action? onDailyMade;

    public PanelStart() => windowName = "PanelStart";

    /// <summary>Whether the daily button was pressed before today's level was made; it opens as soon as it is.</summary>
    public bool WaitsForDaily { get; private set; }

    public override void Init()
    {
        base.Init();
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom);
        DailyLevels.Instance.Start();
    }

    /// <summary>Plays today's level; before it is made, says so on the button and plays it once it is.</summary>
    public void OpenDaily()
    {
        var daily = DailyLevels.Instance;
        if (daily.TodayReady)
        {
            PlayDaily();
            return;
        }

        if (WaitsForDaily)
        {
            return;
        }

        WaitsForDaily = true;
        SetDailyText(DailyWaitText);
        onDailyMade = WhileOpen(() =>
        {
            if (WaitsForDaily && DailyLevels.Instance.TodayReady)
            {
                PlayDaily();
            }
        });
        daily.Changed += onDailyMade;
    }

    private void PlayDaily()
    {
        StopWaiting();
        var collection = DailyLevels.Instance.Collection;
        WindowManager.Instance.Close<PanelStart>();
        WindowManager.Instance.Open<PanelGame>()?.LoadCollectionLevel(collection, 0);
    }

    private void StopWaiting()
    {
        WaitsForDaily = false;
        if (onDailyMade is not null)
        {
            DailyLevels.Instance.Changed -= onDailyMade;
            onDailyMade = null;
        }

        SetDailyText(DailyLevels.Title);
    }

    private void SetDailyText(string content)
    {
        if (transform?.Find("DailyBtn/Text")?.SceneObject.GetComponent<Cratewise.Engine.UI.Text>() is { } text)
        {
            text.Content = content;
        }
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
        ("DailyBtn", _ => OpenDaily()),
        ("SettingsBtn", _ => WindowManager.Instance.Open<PanelMenu>()?.LeaveOutPlayButtons()),
        ("QuitBtn", _ => WindowManager.Instance.Open<PanelQuit>()));

    public override void OnDisable()
    {
        StopWaiting();
        AdManager.Instance.HideAdBanner();
    }

    public MenuKeyMap KeyMap(Transform root)
    {
        Tooltips.Attach(root, ("QuitBtn", ControlTexts.Quit), ("SettingsBtn", ControlTexts.Settings), ("CollectionsBtn", ControlTexts.Collections));
        var daily = MenuKeyMap.Press(root, "DailyBtn");
        return new MenuKeyMap
        {
            Back = MenuKeyMap.Press(root, "QuitBtn"),
            Collections = MenuKeyMap.Press(root, "CollectionsBtn"),
            Confirm = MenuKeyMap.Press(root, "StartBtn"),
            Settings = MenuKeyMap.Press(root, "SettingsBtn"),

            // D (pad Y) plays the level of the day.
            Own = () =>
            {
                if (!Keyboard.TakeKeyDown(Key.D) && !GamePad.TakeButtonDown(GamePadButton.Y))
                {
                    return false;
                }

                daily();
                return true;
            },
        };
    }
}
