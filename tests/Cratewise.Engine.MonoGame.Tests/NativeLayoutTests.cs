using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cratewise.Engine.MonoGame.Native;

namespace Cratewise.Engine.MonoGame.Tests;

/// <summary>
/// The native structures the backend reads and fills lie in memory as the C libraries lay them out on 64-bit
/// Linux. The expected numbers follow from the C definitions (SDL 2's SDL_events.h, SDL_version.h and
/// SDL_syswm.h; Xlib's XWindowAttributes) with the platform's sizes: int and Uint32 4 bytes, pointers, long and
/// X resource ids 8, each field at its natural alignment.
/// </summary>
public sealed class NativeLayoutTests
{
    [Theory]
    [InlineData(typeof(SdlEvent), 56)]
    [InlineData(typeof(SdlWindowEvent), 24)]
    [InlineData(typeof(SdlMouseButtonEvent), 28)]
    [InlineData(typeof(SdlVersion), 3)]
    [InlineData(typeof(SdlX11Info), 64)]
    [InlineData(typeof(SdlSysWmInfo), 72)]
    [InlineData(typeof(XWindowAttributes), 136)]
    public void EachStructureHasItsCSize(Type type, int size)
    {
        Assert.Equal(8, IntPtr.Size);
        Assert.Equal(size, Marshal.SizeOf(type));

        // Passed by reference the structure is not copied: the managed size is the one that counts then.
        var managedSize = (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(type).Invoke(null, null)!;
        Assert.Equal(size, managedSize);
    }

    [Theory]
    [InlineData(typeof(SdlEvent), nameof(SdlEvent.Type), 0)]
    [InlineData(typeof(SdlEvent), nameof(SdlEvent.Window), 0)]
    [InlineData(typeof(SdlEvent), nameof(SdlEvent.Button), 0)]
    [InlineData(typeof(SdlWindowEvent), nameof(SdlWindowEvent.Type), 0)]
    [InlineData(typeof(SdlWindowEvent), nameof(SdlWindowEvent.Timestamp), 4)]
    [InlineData(typeof(SdlWindowEvent), nameof(SdlWindowEvent.WindowId), 8)]
    [InlineData(typeof(SdlWindowEvent), nameof(SdlWindowEvent.Event), 12)]
    [InlineData(typeof(SdlWindowEvent), nameof(SdlWindowEvent.Data1), 16)]
    [InlineData(typeof(SdlWindowEvent), nameof(SdlWindowEvent.Data2), 20)]
    [InlineData(typeof(SdlMouseButtonEvent), nameof(SdlMouseButtonEvent.Which), 12)]
    [InlineData(typeof(SdlMouseButtonEvent), nameof(SdlMouseButtonEvent.Button), 16)]
    [InlineData(typeof(SdlMouseButtonEvent), nameof(SdlMouseButtonEvent.State), 17)]
    [InlineData(typeof(SdlMouseButtonEvent), nameof(SdlMouseButtonEvent.Clicks), 18)]
    [InlineData(typeof(SdlMouseButtonEvent), nameof(SdlMouseButtonEvent.X), 20)]
    [InlineData(typeof(SdlMouseButtonEvent), nameof(SdlMouseButtonEvent.Y), 24)]
    [InlineData(typeof(SdlVersion), nameof(SdlVersion.Patch), 2)]
    [InlineData(typeof(SdlSysWmInfo), nameof(SdlSysWmInfo.Subsystem), 4)]
    [InlineData(typeof(SdlSysWmInfo), nameof(SdlSysWmInfo.Info), 8)]
    [InlineData(typeof(SdlX11Info), nameof(SdlX11Info.Window), 8)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.Width), 8)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.Height), 12)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.Depth), 20)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.Visual), 24)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.Root), 32)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.BackingStore), 52)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.BackingPlanes), 56)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.SaveUnder), 72)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.Colormap), 80)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.MapState), 92)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.AllEventMasks), 96)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.DoNotPropagateMask), 112)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.OverrideRedirect), 120)]
    [InlineData(typeof(XWindowAttributes), nameof(XWindowAttributes.Screen), 128)]
    public void EachFieldLiesAtItsCOffset(Type type, string field, int offset)
    {
        Assert.Equal(8, IntPtr.Size);
        Assert.Equal(offset, (int)Marshal.OffsetOf(type, field));
    }
}
