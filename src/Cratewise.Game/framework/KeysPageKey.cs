using Cratewise.Engine.Components;
using Cratewise.Engine.Input;

/// <summary>
/// F1 or "?" opens the keys page over whatever screen is open, and closes it again. It lives on the UI root, so
/// it answers on every screen of the game; a full-screen ad holds the keys, and so it then does nothing.
/// </summary>
public sealed class KeysPageKey : Component
{
    protected override void Update()
    {
        if (Keyboard.IsCaptured || !(Keyboard.TakeKeyDown(Key.F1) || Keyboard.TypedText.Contains('?', StringComparison.Ordinal)))
        {
            return;
        }

        if (WindowManager.Instance.IsOpen<PanelKeys>())
        {
            WindowManager.Instance.Close<PanelKeys>();
        }
        else
        {
            WindowManager.Instance.Open<PanelKeys>();
        }
    }
}
