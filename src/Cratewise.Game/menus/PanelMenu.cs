using Cratewise.Engine.Scenes;
using Ad.Tool;
using System.Numerics;
using Cratewise.Engine.Audio;
using Cratewise.Engine.Storage;
using Cratewise.Engine.UI;

/// <summary>
/// The settings menu over the play panel: music and button sound switches that take effect at once and are
/// kept in the preference store, the keys page, and the ways on (go on playing, restart the level, leave for the
/// selection).
/// </summary>
public class PanelMenu : BaseWindow, IMenuKeys
{
    private Toggle? bgm_To;
    private Toggle? btn_To;

    public PanelMenu() => windowName = "PanelMenu";

    public override void Init()
    {
        base.Init();
        bgm_To = transform?.Find("MenuBg/BgMusicSwitch")?.SceneObject.GetComponent<Toggle>();
        btn_To = transform?.Find("MenuBg/BtnMusciSwitch")?.SceneObject.GetComponent<Toggle>();
        var game = GameManager.Instance;
        if (game.IsOpenBgm == 0 && bgm_To is not null)
        {
            bgm_To.IsOn = false;
        }

        if (game.IsOpenBtnSound == 0 && btn_To is not null)
        {
            btn_To.IsOn = false;
        }

        bgm_To?.OnValueChanged.AddListener(WhileOpen<bool>(OnBgmChanged));
        btn_To?.OnValueChanged.AddListener(WhileOpen<bool>(OnBtnSoundChanged));
        PlayHelp.BindWarningsSwitch(transform?.Find("HelpBg/DeadCrateSwitch")?.SceneObject.GetComponent<Toggle>(), WhileOpen<bool>(PlayHelp.SetWarnings));
    }

    public override void OnEnable()
    {
    }

    public override void Update(float detaTime)
    {
    }

    public override void RegisterUIEvent() => BindButtons(
        ("CloseBtn", _ => WindowManager.Instance.Close<PanelMenu>()),
        ("KeysRow", _ => WindowManager.Instance.Open<PanelKeys>()),
        ("RestartBtn", _ => Restart()),
        ("ReturnBtn", _ => Return()));

    /// <summary>Hides restart and the way back to the selection, for the menu opened from the start screen, where no level is played.</summary>
    public void LeaveOutPlayButtons()
    {
        if (transform?.Find("MenuBg") is not { } menu)
        {
            return;
        }

        menu.Find("RestartBtn")?.SceneObject.SetActive(false);
        menu.Find("ReturnBtn")?.SceneObject.SetActive(false);

        // The card loses the buttons' part at its bottom; its top edge and its rows stay where they were, and the
        // cards stacked below it move up by as much.
        const float cut = 380f;
        var bottom = menu.LocalPosition.Y - (menu.Size.Y / 2f);
        menu.Size -= new Vector2(0f, cut);
        menu.MoveInEveryArrangement(new Vector2(0f, cut / 2f));
        foreach (var child in menu.Children)
        {
            child.LocalPosition -= new Vector2(0f, cut / 2f);
        }

        foreach (var card in transform.Children)
        {
            if (card != menu && card.LocalPosition.Y < bottom)
            {
                card.LocalPosition += new Vector2(0f, cut);
            }
        }
    }

    private static void OnBgmChanged(bool on)
    {
        GameManager.Instance.IsOpenBgm = Remember(PreferenceKeys.BGM, on);
        PlayOrStop(GameManager.Instance.BGM, on);
    }

    private static void OnBtnSoundChanged(bool on)
    {
        GameManager.Instance.IsOpenBtnSound = Remember(PreferenceKeys.BtnSound, on);
        PlayOrStop(GameManager.Instance.BtnSound, on);
    }

    /// <summary>Stores a sound switch under its preference key; returns the value stored (1 on, 0 off).</summary>
    private static int Remember(string key, bool on)
    {
        var value = on ? 1 : 0;
        Preferences.SetInt(key, value);
        return value;
    }

    private static void PlayOrStop(AudioSource? source, bool on)
    {
        if (on)
        {
            source?.Play();
        }
        else
        {
            source?.Stop();
        }
    }

    // A win panel still open over the play panel saves the win as it closes; leaving it open would put the
    // new play panel above it and let the level selection read the progress without the win.
    private static void Restart()
    {
        WindowManager.Instance.Close<PanelMenu>();
        WindowManager.Instance.Close<PanelWin>();
        WindowManager.Instance.Close<PanelGame>();
        if (GameManager.Instance.PlayingCollection is { } collection)
        {
            WindowManager.Instance.Open<PanelGame>()?.LoadCollectionLevel(collection, GameManager.Instance.PlayingCollectionIndex, fresh: true);
            return;
        }

        WindowManager.Instance.Open<PanelGame>()?.Load(GameManager.Instance.LoadIndex);
    }

    private static void Return()
    {
        WindowManager.Instance.Close<PanelMenu>();
        WindowManager.Instance.Close<PanelWin>();
        WindowManager.Instance.Close<PanelGame>();
        if (GameManager.Instance.PlayingCollection is { IsTestPlay: true })
        {
            // Back to the level editor under the play screen, which shows no banner.
            AdManager.Instance.HideAdBanner();
            return;
        }

        if (GameManager.Instance.PlayingCollection is { } collection)
        {
            WindowManager.Instance.Open<PanelCollection>()?.Show(collection, GameManager.Instance.PlayingCollectionIndex);
            return;
        }

        WindowManager.Instance.Open<PanelLevel>();
    }

    /// <summary>Esc, Enter and M (pad Start) all close the settings.</summary>
    public MenuKeyMap KeyMap(Transform root)
    {
        var close = MenuKeyMap.Press(root, "MenuBg/CloseBtn");
        Tooltips.Attach(root, ("MenuBg/CloseBtn", ControlTexts.Close));
        return new MenuKeyMap { Back = close, Confirm = close, Settings = close };
    }
}
