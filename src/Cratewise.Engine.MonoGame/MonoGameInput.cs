using System.Collections.Concurrent;
using Cratewise.Engine.Input;
using Cratewise.Engine.MonoGame.Native;
using Cratewise.Engine.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using EngineKey = Cratewise.Engine.Input.Key;
using XnaGamePad = Microsoft.Xna.Framework.Input.GamePad;
using XnaKeyboard = Microsoft.Xna.Framework.Input.Keyboard;
using XnaMouse = Microsoft.Xna.Framework.Input.Mouse;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Keyboard, mouse, typed text and the first game pad from the window. Key-down events and mouse presses are kept, so a tap or a
/// click shorter than a frame still counts; the key-down events of the system's auto-repeat are not, so a held key
/// goes down once. A poll where nothing changed returns the previous snapshot and
/// allocates nothing.
/// </summary>
internal sealed class MonoGameInput : IInputSource
{
    private static readonly Dictionary<Keys, EngineKey> KeyMap = BuildKeyMap();
    private static readonly HashSet<EngineKey> NoKeys = [];
    private readonly ConcurrentQueue<char> typed = new();
    private readonly ConcurrentQueue<EngineKey> tapped = new();
    private readonly KeyPresses<Keys> presses = new();
    private readonly Func<CanvasViewport> viewport;
    private readonly Func<bool> isActive;
    private readonly HashSet<EngineKey> keysNow = [];
    private readonly HashSet<MouseButton> buttonsNow = [];
    private readonly HashSet<EngineKey> tapsNow = [];
    private readonly Keys[] pressedKeys = new Keys[16];
    private readonly System.Text.StringBuilder text = new();
    private readonly HashSet<GamePadButton> padNow = [];
    private readonly Sdl.EventFilter? pressWatch;
    private readonly Sdl.EventFilter? insideWatch;

    // SDL keeps reporting the last position inside the window after the pointer left it, which would leave a
    // widget hovered; the window's enter and leave events say where the pointer really is.
    private volatile bool pointerInside = true;
    private InputSnapshot last = InputSnapshot.Empty;
    private int pressedSincePoll;
    private int? lastWheel;

    public MonoGameInput(GameWindow window, Func<CanvasViewport> viewport, Func<bool> isActive)
    {
        this.viewport = viewport;
        this.isActive = isActive;
        window.TextInput += (_, e) => typed.Enqueue(e.Character);
        window.KeyDown += (_, e) => OnKeyDown(e.Key);
        window.KeyUp += (_, e) => OnKeyUp(e.Key);

        // Button state is polled once a frame; a press and release that both land between two polls would be
        // lost (a touchpad tap, a quick click on a busy machine), so presses are also taken as SDL queues them.
        pressWatch = Sdl.WatchMousePresses(button => Interlocked.Or(ref pressedSincePoll, 1 << button));
        insideWatch = Sdl.WatchPointerInside(inside => pointerInside = inside);
    }

    /// <summary>A key-down event from the window: a press goes down in the next poll, a repeat of a held key does not.</summary>
    internal void OnKeyDown(Keys key)
    {
        if (presses.Down(key) && KeyMap.TryGetValue(key, out var mapped))
        {
            tapped.Enqueue(mapped);
        }
    }

    /// <summary>A key-up event from the window.</summary>
    internal void OnKeyUp(Keys key) => presses.Up(key);

    /// <summary>True when mouse presses are seen as events as well as polled.</summary>
    public bool WatchesPresses => pressWatch is not null;

    public InputSnapshot Poll()
    {
        keysNow.Clear();
        var keyboard = XnaKeyboard.GetState();
        presses.Keep(keyboard.IsKeyDown);
        var count = keyboard.GetPressedKeyCount();
        if (count > pressedKeys.Length)
        {
            foreach (var k in keyboard.GetPressedKeys())
            {
                AddKey(k);
            }
        }
        else if (count > 0)
        {
            keyboard.GetPressedKeys(pressedKeys);
            for (var i = 0; i < count; i++)
            {
                AddKey(pressedKeys[i]);
            }
        }

        tapsNow.Clear();
        while (tapped.TryDequeue(out var t))
        {
            tapsNow.Add(t);
        }

        var typedText = "";
        if (!typed.IsEmpty)
        {
            text.Clear();
            while (typed.TryDequeue(out var c))
            {
                text.Append(c);
            }

            typedText = text.ToString();
        }

        var mouse = XnaMouse.GetState();
        var pressed = Interlocked.Exchange(ref pressedSincePoll, 0);
        buttonsNow.Clear();
        AddButton(MouseButton.Left, mouse.LeftButton, pressed & (1 << 1));
        AddButton(MouseButton.Middle, mouse.MiddleButton, pressed & (1 << 2));
        AddButton(MouseButton.Right, mouse.RightButton, pressed & (1 << 3));

        var wheel = mouse.ScrollWheelValue;
        var scroll = lastWheel is { } previous && isActive() ? (wheel - previous) / 120f : 0f;
        lastWheel = wheel;

        var v = viewport();
        System.Numerics.Vector2? pointer = null;
        if (isActive() && pointerInside && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < v.BufferWidth && mouse.Y < v.BufferHeight)
        {
            pointer = v.ToCanvas(new System.Numerics.Vector2(mouse.X, mouse.Y));
        }

        var stick = ReadPad();
        var sameKeys = last.Keys.SetEquals(keysNow);
        var sameButtons = last.Buttons.SetEquals(buttonsNow);
        var sameTaps = last.Tapped.SetEquals(tapsNow);
        var samePad = last.PadButtons.SetEquals(padNow) && last.LeftStick == stick;
        if (sameKeys && sameButtons && sameTaps && samePad && last.Pointer == pointer && typedText.Length == 0 && last.Typed.Length == 0 && scroll == 0f && last.Scroll == 0f)
        {
            return last;
        }

        last = new InputSnapshot
        {
            Keys = sameKeys ? last.Keys : Copy(keysNow),
            Tapped = sameTaps ? last.Tapped : Copy(tapsNow),
            Buttons = sameButtons ? last.Buttons : new HashSet<MouseButton>(buttonsNow),
            PadButtons = samePad ? last.PadButtons : new HashSet<GamePadButton>(padNow),
            LeftStick = stick,
            Pointer = pointer,
            Typed = typedText,
            Scroll = scroll,
        };
        return last;
    }

    /// <summary>Fills the held pad buttons and returns the left stick; nothing while the window is in the background.</summary>
    private System.Numerics.Vector2 ReadPad()
    {
        padNow.Clear();
        if (!isActive())
        {
            return System.Numerics.Vector2.Zero;
        }

        var pad = XnaGamePad.GetState(PlayerIndex.One);
        if (!pad.IsConnected)
        {
            return System.Numerics.Vector2.Zero;
        }

        AddPad(GamePadButton.A, pad.Buttons.A);
        AddPad(GamePadButton.B, pad.Buttons.B);
        AddPad(GamePadButton.X, pad.Buttons.X);
        AddPad(GamePadButton.Y, pad.Buttons.Y);
        AddPad(GamePadButton.Start, pad.Buttons.Start);
        AddPad(GamePadButton.Back, pad.Buttons.Back);
        AddPad(GamePadButton.LeftShoulder, pad.Buttons.LeftShoulder);
        AddPad(GamePadButton.RightShoulder, pad.Buttons.RightShoulder);
        AddPad(GamePadButton.DPadUp, pad.DPad.Up);
        AddPad(GamePadButton.DPadDown, pad.DPad.Down);
        AddPad(GamePadButton.DPadLeft, pad.DPad.Left);
        AddPad(GamePadButton.DPadRight, pad.DPad.Right);
        var left = pad.ThumbSticks.Left;
        return new System.Numerics.Vector2(left.X, left.Y);
    }

    private void AddPad(GamePadButton button, ButtonState state)
    {
        if (state == ButtonState.Pressed)
        {
            padNow.Add(button);
        }
    }

    private void AddKey(Keys k)
    {
        if (KeyMap.TryGetValue(k, out var key))
        {
            keysNow.Add(key);
        }
    }

    private void AddButton(MouseButton button, ButtonState state, int pressedSince)
    {
        // A press since the last poll counts as held for this frame even when the button is already up again;
        // the next poll then sees it released, so the click is complete.
        if (state == ButtonState.Pressed || pressedSince != 0)
        {
            buttonsNow.Add(button);
        }
    }

    private static IReadOnlySet<EngineKey> Copy(HashSet<EngineKey> keys) => keys.Count == 0 ? NoKeys : new HashSet<EngineKey>(keys);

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
        map[Keys.OemPlus] = EngineKey.Plus;
        map[Keys.Add] = EngineKey.Plus;
        map[Keys.OemMinus] = EngineKey.Minus;
        map[Keys.Subtract] = EngineKey.Minus;
        return map;
    }
}
