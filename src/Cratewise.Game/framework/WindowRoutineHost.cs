using Cratewise.Engine.Components;

/// <summary>
/// Runs a window's own routines on the window's root object, so they end when the window closes and its
/// objects are destroyed.
/// </summary>
public sealed class WindowRoutineHost : Component
{
}
