using Cratewise.Engine.Scenes;

/// <summary>
/// Puts the play screen's added controls on a play panel: the added keys and the game pad, the mouse on the
/// board, the tooltips of its icon buttons and, the first time, the keys legend.
/// </summary>
public static class PlayControls
{
    public static void Attach(PanelGame panel, Transform? root)
    {
        if (root is null)
        {
            return;
        }

        KeyCommands.Attach(panel, root);
        BoardPointer.Attach(panel, root);
        Tooltips.Attach(
            root,
            ("Controls/LastStep", ControlTexts.Undo),
            ("Controls/Redo", ControlTexts.Redo),
            ("Controls/Restart", ControlTexts.Restart),
            ("MenuBtn", ControlTexts.Menu));
        KeysLegend.ShowOnce(panel, root);
    }
}
