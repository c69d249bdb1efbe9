using System.Collections.Concurrent;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using EngineKey = Cratewise.Engine.Input.Key;
using XnaKeyboard = Microsoft.Xna.Framework.Input.Keyboard;
using XnaMouse = Microsoft.Xna.Framework.Input.Mouse;

namespace Cratewise.Engine.MonoGame;

/// <summary>Keyboard, mouse and typed text from the window. Key-down events are kept so a tap shorter than a frame still counts.</summary>
internal sealed class MonoGameInput : IInputSource
{
    private static readonly Dictionary<Keys, EngineKey> KeyMap = BuildKeyMap();
    private readonly ConcurrentQueue<char> typed = new();
    private readonly ConcurrentQueue<EngineKey> tapped = new();
    private readonly Func<CanvasViewport> viewport;
    private readonly Func<bool> isActive;
    private int? lastWheel;

    public MonoGameInput(GameWindow window, Func<CanvasViewport> viewport, Func<bool> isActive)
    {
        this.viewport = viewport;
        this.isActive = isActive;
        window.TextInput += (_, e) => typed.Enqueue(e.Character);
        window.KeyDown += (_, e) =>
        {
            if (KeyMap.TryGetValue(e.Key, out var key))
            {
                tapped.Enqueue(key);
            }
        };
    }

    public InputSnapshot Poll()
    {
        var keyboard = XnaKeyboard.GetState();
        var keys = new HashSet<EngineKey>();
        foreach (var k in keyboard.GetPressedKeys())
        {
            if (KeyMap.TryGetValue(k, out var key))
            {
                keys.Add(key);
            }
        }

        var taps = new HashSet<EngineKey>();
        while (tapped.TryDequeue(out var t))
        {
            taps.Add(t);
        }

        var text = new System.Text.StringBuilder();
        while (typed.TryDequeue(out var c))
        {
            text.Append(c);
        }

        var mouse = XnaMouse.GetState();
        var buttons = new HashSet<MouseButton>();
        if (mouse.LeftButton == ButtonState.Pressed)
        {
            buttons.Add(MouseButton.Left);
        }

        if (mouse.RightButton == ButtonState.Pressed)
        {
            buttons.Add(MouseButton.Right);
        }

        if (mouse.MiddleButton == ButtonState.Pressed)
        {
            buttons.Add(MouseButton.Middle);
        }

        var wheel = mouse.ScrollWheelValue;
        var scroll = lastWheel is { } previous && isActive() ? (wheel - previous) / 120f : 0f;
        lastWheel = wheel;

        var v = viewport();
        System.Numerics.Vector2? pointer = null;
        if (isActive() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < v.BufferWidth && mouse.Y < v.BufferHeight)
        {
            pointer = v.ToCanvas(new System.Numerics.Vector2(mouse.X, mouse.Y));
        }

        return new InputSnapshot { Keys = keys, Tapped = taps, Buttons = buttons, Pointer = pointer, Typed = text.ToString(), Scroll = scroll };
    }

    private static Dictionary<Keys, EngineKey> BuildKeyMap()
    {
        var map = new Dictionary<Keys, EngineKey>();
        for (var i = 0; i < 26; i++)
        {
            map[Keys.A + i] = EngineKey.A + i;
        }

        for (var i = 0; i < 10; i++)
        {
            map[Keys.D0 + i] = EngineKey.Alpha0 + i;
        }

        for (var i = 0; i < 12; i++)
        {
            map[Keys.F1 + i] = EngineKey.F1 + i;
        }

        map[Keys.Up] = EngineKey.UpArrow;
        map[Keys.Down] = EngineKey.DownArrow;
        map[Keys.Left] = EngineKey.LeftArrow;
        map[Keys.Right] = EngineKey.RightArrow;
        map[Keys.Space] = EngineKey.Space;
        map[Keys.Enter] = EngineKey.Enter;
        map[Keys.Escape] = EngineKey.Escape;
        map[Keys.Back] = EngineKey.Backspace;
        map[Keys.Tab] = EngineKey.Tab;
        map[Keys.Delete] = EngineKey.Delete;
        map[Keys.Home] = EngineKey.Home;
        map[Keys.End] = EngineKey.End;
        map[Keys.LeftShift] = EngineKey.LeftShift;
        map[Keys.RightShift] = EngineKey.RightShift;
        map[Keys.LeftControl] = EngineKey.LeftControl;
        map[Keys.RightControl] = EngineKey.RightControl;
        map[Keys.LeftAlt] = EngineKey.LeftAlt;
        map[Keys.RightAlt] = EngineKey.RightAlt;
        return map;
    }
}
