using System.Numerics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;

namespace Cratewise.Engine.Tests.Support;

/// <summary>Moves the headless pointer frame by frame.</summary>
public static class Pointer
{
    /// <summary>Runs one frame with the pointer at <paramref name="at"/> and the left button held or not.</summary>
    public static void Frame(this TestHost host, Vector2 at, bool down = false)
    {
        host.Platform.Held = new InputSnapshot
        {
            Pointer = at,
            Buttons = down ? new HashSet<MouseButton> { MouseButton.Left } : new HashSet<MouseButton>(),
        };
        host.Step();
    }
}
