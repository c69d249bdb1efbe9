using System.Numerics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.UI;

/// <summary>
/// A one-line text field: a click focuses it, typed characters go in at the end, Backspace deletes,
/// Enter or a click elsewhere ends the edit. The background is the object's image; the field draws its text and caret.
/// </summary>
[Components.ComponentKey("InputField")]
public sealed class InputField : Selectable
{
    private string content = "";

    public InputField()
    {
        // White leaves the background unchanged on hover and press; DisabledTint keeps its
        // inherited value.
        HoverTint = Color.White;
        PressedTint = Color.White;
    }

    /// <summary>The text typed so far.</summary>
    public string Content
    {
        get => content;
        set
        {
            // Filtering comes before the comparison, so a refused character raises no event: with
            // a limit of 3, "abc" plus "d" filters back to "abc".
            var next = Filter(value ?? "");
            if (next == content)
            {
                return;
            }

            content = next;
            OnValueChanged.Invoke(content);
        }
    }

    /// <summary>Shown, dimmed, while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>The placeholder as drawn: translated by the <see cref="Translation"/> in use (typed text never is).</summary>
    public string DisplayedPlaceholder => Translation.Of(Placeholder);

    public float FontSize { get; set; } = 44f;

    public Color TextColor { get; set; } = new(0.12f, 0.14f, 0.18f);

    public Color PlaceholderColor { get; set; } = new(0.45f, 0.48f, 0.52f);

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;

    public FontAsset? Font { get; set; }

    /// <summary>Largest number of characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Applied when Content is next set; changing it does not filter the text already held.
    /// </summary>
    public InputContent ContentType { get; set; } = InputContent.Standard;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when the edit ends (Enter, Escape or focus lost) with the text.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; internal set; }

    /// <summary>
    /// Empty because UISystem gives focus when the button goes down, not when the click completes.
    /// </summary>
    internal override void Click()
    {
    }

    internal void Focus()
    {
        if (Interactable)
        {
            IsFocused = true;
        }
    }

    internal void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        // Cleared before the event, so listeners see an unfocused field and a nested call stops at
        // the guard above.
        IsFocused = false;
        OnEndEdit.Invoke(content);
    }

    internal void HandleKeys(InputState input)
    {
        foreach (var ch in input.Current.Typed)
        {
            if (ch == '\b')
            {
                Backspace();
            }
            else if (ch is '\r' or '\n')
            {
                EndEdit();
                return;
            }
            else if (!char.IsControl(ch))
            {
                Content = content + ch;
            }
        }

        if (input.KeyDown(Key.Backspace) && !input.Current.Typed.Contains('\b', StringComparison.Ordinal))
        {
            Backspace();
        }

        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Escape))
        {
            // The key ends the typing and does nothing else (Esc does not also leave the screen).
            input.Consume(Key.Enter);
            input.Consume(Key.Escape);
            EndEdit();
        }
    }

    private void Backspace()
    {
        if (content.Length > 0)
        {
            // A character outside the basic plane takes two UTF-16 units, and both must go: "a😀"
            // has length 3 and becomes "a".
            var cut = char.IsLowSurrogate(content[^1]) && content.Length > 1 ? 2 : 1;
            Content = content[..^cut];
        }
    }

    /// <summary>
    /// Drops single characters and does not parse the number, so a lone "-" passes and a negative
    /// number can be typed step by step.
    /// </summary>
    private string Filter(string value)
    {
        var chars = value.Where(c => ContentType switch
        {
            InputContent.IntegerNumber => char.IsAsciiDigit(c) || c == '-',
            InputContent.DecimalNumber => char.IsAsciiDigit(c) || c is '-' or '.',
            _ => c != '\n' && c != '\r',
        });
        var text = string.Concat(chars);
        // The limit counts what survives the filter: an integer field limited to 2 turns "a12b3"
        // into "12".
        return CharacterLimit > 0 && text.Length > CharacterLimit ? text[..CharacterLimit] : text;
    }

    internal void DrawContent(IRenderer renderer, Rect rect, double realTime)
    {
        var font = Font ?? FontAsset.Default;
        var scale = Transform.WorldScale.Y;
        var size = FontSize * scale;
        var padding = 20f * scale;
        // The maximum keeps the width from going negative in a rectangle narrower than its two
        // paddings.
        var inner = new Rect(rect.Center, new Vector2(Math.Max(0f, rect.Size.X - (2 * padding)), rect.Size.Y));
        if (content.Length == 0)
        {
            if (!IsFocused && Placeholder.Length > 0)
            {
                renderer.DrawText(font, DisplayedPlaceholder, size, inner, PlaceholderColor, Alignment);
            }
        }
        else
        {
            renderer.DrawText(font, content, size, inner, TextColor, Alignment);
        }

        // Blinks by half units of time: 3.2 gives 6, even and shown; 3.7 gives 7, odd and hidden.
        if (IsFocused && (long)(realTime * 2) % 2 == 0)
        {
            var width = content.Length == 0 ? 0f : renderer.MeasureText(font, content, size).X;
            // The caret follows the end of the text: centred text 60 wide around x 100 ends at
            // 130, while right-aligned text ends at the inner edge whatever its width.
            var x = Alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => inner.Center.X + (width / 2f),
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => inner.Right,
                _ => inner.Left + width,
            };
            renderer.DrawRectangle(new Rect(new Vector2(x + (3f * scale), rect.Center.Y), new Vector2(4f * scale, size * 1.1f)), TextColor);
        }
    }
}
