using Cratewise.Engine.Hosting;

namespace Cratewise.Engine.Platform;

/// <summary>
/// What the desktop around the window offers the game: the system clipboard's text and the files dropped on the
/// window. The desktop backend installs the clipboard and reports drops on the main thread; without a backend
/// (the headless host) the clipboard is one string kept in memory, and tests report drops themselves.
/// </summary>
public static class DesktopShell
{
    private static Func<string?>? readClipboard;
    private static Action<string>? writeClipboard;
    private static string? heldText;

    static DesktopShell()
    {
        EngineStatics.RegisterReset(static () =>
        {
            FileDropped = null;
            Closing = null;
            heldText = null;
        });
    }

    /// <summary>Raised on the main thread with the full path of each file dropped on the window.</summary>
    public static event Action<string>? FileDropped;

    /// <summary>Raised on the main thread as the window closes (its close button, a signal, a quit), before the run ends.</summary>
    public static event Action? Closing;

    /// <summary>The clipboard's text; none when it holds no text or cannot be read.</summary>
    public static string? ClipboardText
    {
        get => readClipboard is { } read ? read() : heldText;
        set
        {
            if (value is null)
            {
                return;
            }

            if (writeClipboard is { } write)
            {
                write(value);
            }
            else
            {
                heldText = value;
            }
        }
    }

    /// <summary>Makes the clipboard the system's: called once by the desktop backend.</summary>
    public static void UseClipboard(Func<string?> read, Action<string> write) => (readClipboard, writeClipboard) = (read, write);

    /// <summary>Reports that the window closes; call on the main thread. A handler's exception is logged and the others still run.</summary>
    public static void ReportClosing()
    {
        foreach (var handler in Closing?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Diagnostics.Log.Error("closing: " + e);
            }
        }
    }

    /// <summary>Reports a file dropped on the window; call on the main thread.</summary>
    public static void ReportDrop(string path) => FileDropped?.Invoke(path);
}
