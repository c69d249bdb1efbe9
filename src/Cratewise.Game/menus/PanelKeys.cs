using Cratewise.Engine.Scenes;
/// <summary>
/// Every key, mouse action and game-pad button at a glance, in the player's language: opened by F1 or "?" on any
/// screen (<see cref="KeysPageKey"/>) and by the settings' Keys row; Esc, Enter or its close button close it.
/// </summary>
public class PanelKeys : BaseWindow, IMenuKeys
{
    public PanelKeys() => windowName = "PanelKeys";

    public override void RegisterUIEvent() => BindButtons(("CloseBtn", _ => WindowManager.Instance.Close<PanelKeys>()));

    public MenuKeyMap KeyMap(Transform root)
    {
        var close = MenuKeyMap.Press(root, "KeysBg/CloseBtn");
        Tooltips.Attach(root, ("KeysBg/CloseBtn", ControlTexts.Close));
        return new MenuKeyMap { Back = close, Confirm = close };
    }
}
