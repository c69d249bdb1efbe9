using Cratewise.Engine.Components;
using Cratewise.Engine.Input;
using Cratewise.Engine.UI;

/// <summary>
/// The play screen's keys beside the keyboard routine's own, and the game pad: Y, Ctrl+Y or Ctrl+Shift+Z redo,
/// Z or Ctrl+Z undo, R restarts, M or F10 opens the settings menu; on the pad the D-pad or the left stick moves
/// (one move per push), B undoes, X restarts, Y redoes and Start opens the settings menu. Each makes the same
/// request as its button or key, and like the keyboard routine's keys they do nothing while a panel is open
/// over the board and after the win. Also keeps the redo button greyed while there is nothing to redo (right after a
/// restart, redo takes the restart back).
/// </summary>
public sealed class KeyCommands : Component
{
    private PanelGame? game;
    private Button? redoButton;
    private Button? restartButton;
    private Button? menuButton;

    public static KeyCommands Attach(PanelGame panel, Cratewise.Engine.Scenes.Transform root)
    {
        var commands = root.SceneObject.AddComponent<KeyCommands>();
        commands.game = panel;
        commands.redoButton = root.Find("Controls/Redo")?.SceneObject.GetComponent<Button>();
        commands.restartButton = root.Find("Controls/Restart")?.SceneObject.GetComponent<Button>();
        commands.menuButton = root.Find("MenuBtn")?.SceneObject.GetComponent<Button>();
        commands.ShowRedo();
        return commands;
    }

    protected override void Update()
    {
        if (game is not { IsOpen: true })
        {
            return;
        }

        ShowRedo();
        if (game.IsWin || game.HasWindowAbove())
        {
            return;
        }

        var ctrl = Keyboard.GetKey(Key.LeftControl) || Keyboard.GetKey(Key.RightControl);
        var shift = Keyboard.GetKey(Key.LeftShift) || Keyboard.GetKey(Key.RightShift);
        var z = Keyboard.TakeKeyDown(Key.Z);
        if (Keyboard.TakeKeyDown(Key.Y) || (z && ctrl && shift))
        {
            game.Redo();
        }
        else if (z)
        {
            game.BackStep();
        }

        if (Keyboard.TakeKeyDown(Key.R))
        {
            restartButton?.Press();
        }

        if (Keyboard.TakeKeyDown(Key.M) || Keyboard.TakeKeyDown(Key.F10))
        {
            menuButton?.Press();
        }

        Pad();
    }

    private void Pad()
    {
        var game = this.game!;
        if (GamePad.TakeButtonDown(GamePadButton.DPadUp))
        {
            game.CheckMove(0, 1);
        }

        if (GamePad.TakeButtonDown(GamePadButton.DPadDown))
        {
            game.CheckMove(0, -1);
        }

        if (GamePad.TakeButtonDown(GamePadButton.DPadRight))
        {
            game.CheckMove(1, 0);
        }

        if (GamePad.TakeButtonDown(GamePadButton.DPadLeft))
        {
            game.CheckMove(-1, 0);
        }

        if (GamePad.StickPushed() is { } push)
        {
            game.CheckMove(push.Dx, push.Dy);
        }

        if (GamePad.TakeButtonDown(GamePadButton.B))
        {
            game.BackStep();
        }

        if (GamePad.TakeButtonDown(GamePadButton.Y))
        {
            game.Redo();
        }

        if (GamePad.TakeButtonDown(GamePadButton.X))
        {
            restartButton?.Press();
        }

        if (GamePad.TakeButtonDown(GamePadButton.Start))
        {
            menuButton?.Press();
        }
    }

    private void ShowRedo()
    {
        if (redoButton is not null)
        {
            var can = game is { CanRedo: true };
            if (redoButton.Interactable != can)
            {
                redoButton.Interactable = can;
            }
        }
    }
}
