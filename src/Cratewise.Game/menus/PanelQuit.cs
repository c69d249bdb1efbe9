using Cratewise.Engine.Input;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Storage;

/// <summary>
/// Asks before the game ends, over the start screen: "退出" saves what there is to save and ends the run (as
/// closing the window does), "取消" closes the question.
/// </summary>
public class PanelQuit : BaseWindow, IMenuKeys
{
    public PanelQuit() => windowName = "PanelQuit";

    public override void RegisterUIEvent() => BindButtons(
        ("CancelBtn", _ => WindowManager.Instance.Close<PanelQuit>()),
        ("ConfirmBtn", _ => Quit()));

    private static void Quit()
    {
        Progress.Save();
        Application.Quit();
    }

    /// <summary>Staying is the safe answer, so it is the main button; Q (pad X) quits.</summary>
    public MenuKeyMap KeyMap(Transform root)
    {
        var stay = MenuKeyMap.Press(root, "QuitBox/CancelBtn");
        var quit = MenuKeyMap.Press(root, "QuitBox/ConfirmBtn");
        return new MenuKeyMap
        {
            Back = stay,
            Confirm = stay,
            Own = () =>
            {
                if (!Keyboard.TakeKeyDown(Key.Q) && !GamePad.TakeButtonDown(GamePadButton.X))
                {
                    return false;
                }

                quit();
                return true;
            },
        };
    }
}
