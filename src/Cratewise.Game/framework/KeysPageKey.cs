using Cratewise.Engine.Components;
using Cratewise.Engine.Input;

/// <summary>
/// F1 or "?" opens the keys page over whatever screen is open, and closes it again. It lives on the UI root, so
/// it answers on every screen of the game; a full-screen ad holds the keys, and so it then does nothing.
/// </summary>
public sealed class KeysPageKey : Component
{
    private bool open;

    protected override void Update()
    {
        if (Keyboard.IsCaptured || !(Keyboard.TakeKeyDown(Key.F1) || Keyboard.TypedText.Contains('?', StringComparison.Ordinal)))
        {
            open = open && WindowManager.Instance.IsOpen<PanelKeys>();
            return;
        }

        if (open && WindowManager.Instance.IsOpen<PanelKeys>())
        {
            WindowManager.Instance.Close<PanelKeys>();
            open = false;
        }
        else
        {
            open = WindowManager.Instance.Open<PanelKeys>() is not null;
        }
    }
}
