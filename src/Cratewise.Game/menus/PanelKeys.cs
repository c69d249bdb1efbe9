/// <summary>
/// Every key, mouse action and game-pad button at a glance, in the player's language: opened by F1 or "?" on any
/// screen (<see cref="KeysPageKey"/>) and by the settings' Keys row; Esc, Enter or its close button close it.
/// </summary>
public class PanelKeys : BaseWindow
{
    public PanelKeys() => windowName = "PanelKeys";

    public override void RegisterUIEvent() => BindButtons(("CloseBtn", _ => WindowManager.Instance.Close<PanelKeys>()));
}
