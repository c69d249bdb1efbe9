using System.Runtime.InteropServices;

namespace Cratewise.Engine.MonoGame.Native;

// The SDL 2 structures the backend reads, declared field by field in SDL's order; the backend's tests check
// their sizes and offsets against the C layout.

/// <summary>SDL_Event: a union of every kind of event, 56 bytes on every platform; its first field is the kind.</summary>
[StructLayout(LayoutKind.Explicit, Size = 56)]
internal struct SdlEvent
{
    [FieldOffset(0)]
    public uint Type;

    [FieldOffset(0)]
    public SdlWindowEvent Window;

    [FieldOffset(0)]
    public SdlMouseButtonEvent Button;
}

/// <summary>SDL_WindowEvent: something happened to a window (<see cref="Event"/> says what).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SdlWindowEvent
{
    public uint Type;
    public uint Timestamp;
    public uint WindowId;
    public byte Event;
    public byte Padding1;
    public byte Padding2;
    public byte Padding3;
    public int Data1;
    public int Data2;
}

/// <summary>SDL_MouseButtonEvent: a mouse button went down or up.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SdlMouseButtonEvent
{
    public uint Type;
    public uint Timestamp;
    public uint WindowId;
    public uint Which;
    public byte Button;
    public byte State;
    public byte Clicks;
    public byte Padding1;
    public int X;
    public int Y;
}

/// <summary>SDL_version: major, minor and patch numbers.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SdlVersion
{
    public byte Major;
    public byte Minor;
    public byte Patch;
}

/// <summary>
/// SDL_SysWMinfo: the caller's SDL version (filled in before asking), the windowing system and that system's
/// handles. Only X11's are declared; the union holds 64 bytes whatever the system.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SdlSysWmInfo
{
    public const int X11 = 2;

    public SdlVersion Version;
    public int Subsystem;
    public SdlX11Info Info;
}

/// <summary>The X11 member of SDL_SysWMinfo's union: the display connection and the window's id.</summary>
[StructLayout(LayoutKind.Sequential, Size = 64)]
internal struct SdlX11Info
{
    public IntPtr Display;

    // An X resource id is a C unsigned long: pointer-sized on Linux.
    public nuint Window;
}
