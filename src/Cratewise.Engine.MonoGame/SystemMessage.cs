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

    private static IntPtr Utf8(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        var memory = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, memory, bytes.Length);
        return memory;
    }
}
