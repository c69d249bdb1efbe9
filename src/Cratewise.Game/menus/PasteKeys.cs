using Cratewise.Engine.Components;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;

/// <summary>
/// Ctrl+V and Ctrl+C on the collections screens and the play screen, while their panel is the topmost one: Ctrl+V
/// brings in a level or a whole collection pasted as text (on the play screen a pasted solution of the level being
/// played is replayed instead), Ctrl+C copies the level being played, or, on a won board, its solution.
/// </summary>
public sealed class PasteKeys : Component
{
    protected override void Update()
    {
        var ctrl = Keyboard.GetKey(Key.LeftControl) || Keyboard.GetKey(Key.RightControl);
        if (!ctrl || !MenuKeys.IsTop(Transform))
        {
            return;
        }

        if (Keyboard.GetKeyDown(Key.V))
        {
            Paste();
        }
        else if (Keyboard.GetKeyDown(Key.C))
        {
            Copy();
        }
    }

    private static void Paste()
    {
        if (DesktopShell.ClipboardText is not { Length: > 0 } text)
        {
            CollectionNotice.Show("剪贴板里没有文字");
            return;
        }

        if (WindowManager.Instance.Find<PanelGame>() is { } game && game.TryReplay(text))
        {
            return;
        }

        CollectionLibrary.Instance.ImportText(text);
    }

    private static void Copy()
    {
        if (WindowManager.Instance.Find<PanelGame>() is { } game && game.CopyText() is { } text)
        {
            DesktopShell.ClipboardText = text.Text;
            CollectionNotice.Show(text.IsSolution ? "已复制解法" : "已复制关卡");
        }
    }
}
