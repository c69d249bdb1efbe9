using Cratewise.Engine.Storage;

/// <summary>
/// Asks before the game ends, over the start screen: "退出" saves what there is to save and ends the run (as
/// closing the window does), "取消" closes the question.
/// </summary>
public class PanelQuit : BaseWindow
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
}
