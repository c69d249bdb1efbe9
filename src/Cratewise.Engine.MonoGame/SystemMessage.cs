using System.Runtime.InteropServices;
using System.Text;

using Cratewise.Engine.MonoGame.Native;

namespace Cratewise.Engine.MonoGame;

/// <summary>A message the windowing system shows in a small box of its own, for when the game itself cannot start.</summary>
public static class SystemMessage
{
    private const uint ErrorBox = 0x10;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ShowSimpleMessageBoxFunction(uint flags, IntPtr title, IntPtr message, IntPtr window);

    /// <summary>
    /// Shows <paramref name="message"/> and waits until the player dismisses it. Returns false, at once, where
    /// there is no display or no library to show it with (the caller has written the message to standard error).
    /// </summary>
    public static bool ShowError(string title, string message)
    {
        if (Sdl.Export<ShowSimpleMessageBoxFunction>("SDL_ShowSimpleMessageBox") is not { } show)
        {
            return false;
        }

        var titleBytes = Utf8(title);
        var messageBytes = Utf8(message);
        try
        {
            return show(ErrorBox, titleBytes, messageBytes, IntPtr.Zero) == 0;
        }
        finally
        {
            Marshal.FreeHGlobal(titleBytes);
            Marshal.FreeHGlobal(messageBytes);
        }
    }

    /// <summary>
    /// Takes down a box that <see cref="ShowError"/> shows on another thread, so that the process can end at once:
    /// on X11 the library shows it from a child process of its own, which would otherwise stay on screen (and
    /// hold the process's output open) after the process has gone.
    /// </summary>
    public static void CloseShown()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var self = Environment.ProcessId;
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid))
            {
                continue;
            }

            try
            {
                // "pid (name) state ppid …"; the name may hold spaces and brackets, so the fields are read after the last ")".
                var stat = File.ReadAllText(Path.Combine(folder, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (fields.Length > 1 && fields[1] == self.ToString(System.Globalization.CultureInfo.InvariantCulture))
                {
                    using var child = System.Diagnostics.Process.GetProcessById(pid);
                    child.Kill();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
            }
        }
    }

    private static IntPtr Utf8(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        var memory = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, memory, bytes.Length);
        return memory;
    }
}
