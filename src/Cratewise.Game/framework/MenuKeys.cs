using Cratewise.Engine.Components;
using Cratewise.Engine.Input;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// Keys and the game pad on the menu panels, while the panel is the topmost one open: Esc (pad B) closes it or
/// goes back, Enter or Space (pad A) presses its main button, and panel by panel: ← and → page the preview, the
/// arrows move the focus ring of the level selection, M or F10 (pad Start) open the settings from the start
/// screen, pad Start closes the settings again, and on the quit question Enter keeps playing while Q (pad X) quits.
/// Each is a press of the button a click would press, so it
/// does what the click does. The play panel has its own keys; a full-screen ad holds the keys and the pad.
/// </summary>
public sealed class MenuKeys : Component
{
    private BaseWindow? window;
    private Action? back;
    private Action? confirm;
    private Action? settings;
    private Action? collections;
    private Action? daily;
    private Action? watch;
    private Action? edit;
    private Action<int, int>? arrows;

    // Keys of the panel's own beyond the shared ones; true when one was taken.
    private Func<bool>? own;

    /// <summary>The focus ring of the level selection; none on other panels.</summary>
    public FocusRing? Ring { get; private set; }

    /// <summary>Gives <paramref name="window"/>'s panel its keys, by the kind of panel; the play panel gets none here.</summary>
    public static void Attach(BaseWindow window)
    {
        if (window.GetTransform() is not { } root || window is PanelGame)
        {
            return;
        }

        var keys = root.SceneObject.AddComponent<MenuKeys>();
        keys.window = window;
        Action Press(string path) => () => root.Find(path)?.SceneObject.GetComponent<Button>()?.Press();
        switch (window)
        {
            case PanelStart:
                keys.back = Press("QuitBtn");
                keys.collections = Press("CollectionsBtn");
                keys.daily = Press("DailyBtn");
                keys.confirm = Press("StartBtn");
                keys.settings = Press("SettingsBtn");
                Tooltips.Attach(root, ("QuitBtn", ControlTexts.Quit), ("SettingsBtn", ControlTexts.Settings), ("CollectionsBtn", ControlTexts.Collections));
                break;
            case PanelLevel:
                keys.back = Press("BackBtn");
                Tooltips.Attach(root, ("BackBtn", ControlTexts.Back));
                if (root.Find("LevelGroup/Levels") is { } levels)
                {
                    var ring = new FocusRing(levels, n => !Progress.IsLocked(n), FurthestOpenLevel);
                    keys.Ring = ring;
                    keys.confirm = ring.Press;
                    keys.arrows = ring.Move;
                }

                break;
            case PanelCollections:
                keys.back = Press("BackBtn");
                Tooltips.Attach(root, ("BackBtn", ControlTexts.Back));
                if (root.Find(PanelCollections.RowsPath) is { } rows)
                {
                    var ring = new FocusRing(rows, _ => true, () => 1, "row_");
                    keys.Ring = ring;
                    keys.confirm = ring.Press;
                    keys.arrows = ring.Move;
                }

                break;
            case PanelCollection list:
                keys.back = Press("BackBtn");
                keys.confirm = list.PressFocused;
                keys.arrows = list.Move;
                keys.watch = list.WatchBest;
                keys.edit = list.EditShown;
                Tooltips.Attach(root, ("BackBtn", ControlTexts.Back), ("Detail/WatchBtn", ControlTexts.WatchBest), ("Detail/EditBtn", ControlTexts.EditLevel));
                break;
            case PanelPreview:
                keys.back = Press("CloseBtn");
                keys.confirm = Press("Buttons/StartBtn");
                var previous = Press("Buttons/LastLevelBtn");
                var next = Press("Buttons/NextLevelBtn");
                keys.arrows = (dx, _) => (dx < 0 ? previous : dx > 0 ? next : null)?.Invoke();
                Tooltips.Attach(
                    root,
                    ("Buttons/LastLevelBtn", ControlTexts.PreviousLevel),
                    ("Buttons/NextLevelBtn", ControlTexts.NextLevel),
                    ("CloseBtn", ControlTexts.Close),
                    ("Rank", ControlTexts.Difficulty));
                break;
            case PanelMenu:
                keys.back = Press("MenuBg/CloseBtn");
                keys.confirm = keys.back;
                keys.settings = keys.back;
                Tooltips.Attach(root, ("MenuBg/CloseBtn", ControlTexts.Close));
                break;
            case PanelWin:
                keys.back = Press("WinInfo/ReturnBtn");
                keys.confirm = Press("WinInfo/NextRoundBtn");
                break;
            case PanelKeys:
                keys.back = Press("KeysBg/CloseBtn");
                keys.confirm = keys.back;
                Tooltips.Attach(root, ("KeysBg/CloseBtn", ControlTexts.Close));
                break;
            case PanelSolution solution:
                keys.back = Press("CloseBtn");
                keys.confirm = Press("Controls/PlayBtn");
                var step = Press("Controls/StepBtn");
                keys.arrows = (dx, _) => (dx > 0 ? step : null)?.Invoke();
                keys.own = solution.TakeKeys;
                Tooltips.Attach(
                    root,
                    ("CloseBtn", ControlTexts.Close),
                    ("Controls/PlayBtn", ControlTexts.PlayPause),
                    ("Controls/StepBtn", ControlTexts.StepOnce),
                    ("Controls/FasterBtn", ControlTexts.Faster));
                break;
            case PanelQuit:
                // Staying is the safe answer, so it is the main button; Q (pad X) quits.
                keys.back = Press("QuitBox/CancelBtn");
                keys.confirm = keys.back;
                var quit = Press("QuitBox/ConfirmBtn");
                keys.own = () =>
                {
                    if (!Keyboard.TakeKeyDown(Key.Q) && !GamePad.TakeButtonDown(GamePadButton.X))
                    {
                        return false;
                    }

                    quit();
                    return true;
                };
                break;
            default:
                break;
        }
    }

    protected override void Update()
    {
        if (window is null || !IsTop(window.GetTransform()))
        {
            return;
        }

        if (Keyboard.TakeKeyDown(Key.Escape) || GamePad.TakeButtonDown(GamePadButton.B))
        {
            back?.Invoke();
            return;
        }

        if (own?.Invoke() == true)
        {
            return;
        }

        // Alt+Enter belongs to the window (fullscreen), not to the panel.
        var alt = Keyboard.GetKey(Key.LeftAlt) || Keyboard.GetKey(Key.RightAlt);
        if ((!alt && Keyboard.TakeKeyDown(Key.Enter)) || Keyboard.TakeKeyDown(Key.Space) || GamePad.TakeButtonDown(GamePadButton.A))
        {
            confirm?.Invoke();
            return;
        }

        if (Keyboard.TakeKeyDown(Key.M) || Keyboard.TakeKeyDown(Key.F10) || GamePad.TakeButtonDown(GamePadButton.Start))
        {
            settings?.Invoke();
            return;
        }

        if (watch is not null && Keyboard.GetKeyDown(Key.W))
        {
            watch();
            return;
        }

        if (edit is not null && Keyboard.GetKeyDown(Key.E))
        {
            edit();
            return;
        }

        if (collections is not null && Keyboard.GetKeyDown(Key.C) && !Keyboard.GetKey(Key.LeftControl) && !Keyboard.GetKey(Key.RightControl))
        {
            collections();
            return;
        }

        if (daily is not null && (Keyboard.GetKeyDown(Key.D) || GamePad.TakeButtonDown(GamePadButton.Y)))
        {
            daily();
            return;
        }

        if (arrows is not null && Direction() is { } d)
        {
            arrows(d.Dx, d.Dy);
        }
    }

    /// <summary>The highest level that is not locked (1 when every level is).</summary>
    private static int FurthestOpenLevel()
    {
        for (var n = Progress.LevelCount; n >= 1; n--)
        {
            if (!Progress.IsLocked(n))
            {
                return n;
            }
        }

        return 1;
    }

    /// <summary>The arrow key, D-pad button or stick push of this frame (y up); the first one when several.</summary>
    private static (int Dx, int Dy)? Direction()
    {
        if (Keyboard.TakeKeyDown(Key.UpArrow) || GamePad.TakeButtonDown(GamePadButton.DPadUp))
        {
            return (0, 1);
        }

        if (Keyboard.TakeKeyDown(Key.DownArrow) || GamePad.TakeButtonDown(GamePadButton.DPadDown))
        {
            return (0, -1);
        }

        if (Keyboard.TakeKeyDown(Key.LeftArrow) || GamePad.TakeButtonDown(GamePadButton.DPadLeft))
        {
            return (-1, 0);
        }

        if (Keyboard.TakeKeyDown(Key.RightArrow) || GamePad.TakeButtonDown(GamePadButton.DPadRight))
        {
            return (1, 0);
        }

        return GamePad.StickPushed();
    }

    /// <summary>Whether no other open panel lies above this one in its layer.</summary>
    internal static bool IsTop(Transform? panel)
    {
        if (panel is not { SceneObject: { IsAlive: true, ActiveSelf: true } } || panel.Parent is not { } layer)
        {
            return false;
        }

        for (var i = panel.GetSiblingIndex() + 1; i < layer.ChildCount; i++)
        {
            if (layer.GetChild(i).SceneObject is { IsAlive: true, ActiveSelf: true })
            {
                return false;
            }
        }

        return true;
    }
}
