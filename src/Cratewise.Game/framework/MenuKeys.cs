using Cratewise.Engine.Components;
using Cratewise.Engine.Input;
using Cratewise.Engine.Scenes;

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
    private static readonly MenuKeyMap NoKeys = new();
    private BaseWindow? window;
    private MenuKeyMap map = NoKeys;

    /// <summary>The focus ring of the level selection; none on other panels.</summary>
    public FocusRing? Ring => map.Ring;

    /// <summary>Gives <paramref name="window"/>'s panel its keys, as the panel answers for them (<see cref="IMenuKeys"/>); the play panel gets none here.</summary>
    public static void Attach(BaseWindow window)
    {
        if (window.GetTransform() is not { } root || window is PanelGame)
        {
            return;
        }

        var keys = root.SceneObject.AddComponent<MenuKeys>();
        keys.window = window;
        keys.map = window is IMenuKeys panel ? panel.KeyMap(root) : NoKeys;
    }

    protected override void Update()
    {
        if (window is null || !IsTop(window.GetTransform()))
        {
            return;
        }

        if (Keyboard.TakeKeyDown(Key.Escape) || GamePad.TakeButtonDown(GamePadButton.B))
        {
            map.Back?.Invoke();
            return;
        }

        if (map.Own?.Invoke() == true)
        {
            return;
        }

        // Alt+Enter belongs to the window (fullscreen), not to the panel.
        var alt = Keyboard.GetKey(Key.LeftAlt) || Keyboard.GetKey(Key.RightAlt);
        if ((!alt && Keyboard.TakeKeyDown(Key.Enter)) || Keyboard.TakeKeyDown(Key.Space) || GamePad.TakeButtonDown(GamePadButton.A))
        {
            map.Confirm?.Invoke();
            return;
        }

        if (Keyboard.TakeKeyDown(Key.M) || Keyboard.TakeKeyDown(Key.F10) || GamePad.TakeButtonDown(GamePadButton.Start))
        {
            map.Settings?.Invoke();
            return;
        }

        if (map.Watch is { } watch && Keyboard.GetKeyDown(Key.W))
        {
            watch();
            return;
        }

        if (map.Edit is { } edit && Keyboard.GetKeyDown(Key.E))
        {
            edit();
            return;
        }

        if (map.Collections is { } collections && Keyboard.GetKeyDown(Key.C) && !Keyboard.GetKey(Key.LeftControl) && !Keyboard.GetKey(Key.RightControl))
        {
            collections();
            return;
        }

        if (map.Arrows is { } arrows && Direction() is { } d)
        {
            arrows(d.Dx, d.Dy);
        }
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
