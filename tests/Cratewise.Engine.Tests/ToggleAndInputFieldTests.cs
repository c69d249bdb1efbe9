/*
 * Checks toggles and input fields by driving them with simulated clicks, typing and keys, then
 * comparing their state with the values their events raised. Listeners collect into lists, so a
 * missing, extra or misordered event fails a test. Field builds an input field, and Type sends
 * characters to whatever has focus, whereas host.Type takes an object's name and focuses that
 * field first.
 */
using System.Numerics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;
using Cratewise.Engine.UI;
using EngineResources = Cratewise.Engine.Resources.Resources;

namespace Cratewise.Engine.Tests;

public sealed class ToggleAndInputFieldTests
{
    [Fact]
    public void AClickFlipsAToggleAndRaisesItsEventWithTheNewValue()
    {
        using var host = TestHost.Start();
        var obj = Build.Rect("Sound", Vector2.Zero, new Vector2(200, 100));
        var image = obj.AddComponent<Image>();
        var check = Build.Object("Check", obj);
        var toggle = obj.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.OnSprite = EngineResources.Load<Sprite>("Sprites/Tile");
        toggle.OffSprite = EngineResources.Load<Sprite>("Sprites/Plain");
        var raised = new List<bool>();
        toggle.OnValueChanged.AddListener(raised.Add);

        // IsOn is not set beforehand; the toggle starts on, so the first click turns it off, hides
        // the checkmark and swaps in OffSprite.
        host.Click("Sound");
        Assert.False(toggle.IsOn);
        Assert.False(check.ActiveSelf);
        Assert.Equal("Sprites/Plain", image.Sprite?.Path);

        host.Click("Sound");
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        Assert.Equal("Sprites/Tile", image.Sprite?.Path);

        // The silent setter still updates the checkmark. The assignment after it finds the value
        // already false, so neither line adds to the two events from the clicks.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        Assert.False(check.ActiveSelf);
        Assert.Equal([false, true], raised);
    }

    [Fact]
    public void AnInputFieldTakesFocusOnAClickAndTypingAndBackspaceChangeItsText()
    {
        using var host = TestHost.Start();
        var field = Field("Name");
        var values = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(values.Add);
        field.OnEndEdit.AddListener(ended.Add);

        host.Type("Name", "箱ab");
        Assert.True(field.IsFocused);
        Assert.Equal("箱ab", field.Content);
        // Typed "\b" characters delete just as the Backspace key does: 箱abc, 箱ab, 箱a, and the key
        // then leaves 箱.
        Type(host, "c\b\b");
        host.PressKey(Key.Backspace);
        Assert.Equal("箱", field.Content);
        Assert.Contains(host.Draw(), c => c.Kind == "text" && c.Text == "箱");

        host.PressKey(Key.Enter);
        // Enter has ended the edit, so these characters have no focused field to go to and must
        // change nothing.
        Type(host, "lost");

        Assert.False(field.IsFocused);
        Assert.Equal("箱", field.Content);
        // One event per character typed or deleted, not one per frame, which is why "箱ab" alone
        // accounts for three.
        Assert.Equal(["箱", "箱a", "箱ab", "箱abc", "箱ab", "箱a", "箱"], values);
        Assert.Equal(["箱"], ended);
    }

    [Fact]
    public void AClickElsewhereEndsTheEditAndMovesTheFocus()
    {
        using var host = TestHost.Start();
        var first = Field("First", new Vector2(0, 200));
        var second = Field("Second", new Vector2(0, -200));
        var ended = new List<string>();
        first.OnEndEdit.AddListener(ended.Add);

        host.Type("First", "12");
        host.Type("Second", "34");
        // The fields cover y from 140 to 260 and from -260 to -140, so a click at 800 hits neither
        // and only clears the focus.
        host.ClickAt(new Vector2(0, 800));

        Assert.Equal(["12"], ended);
        Assert.False(first.IsFocused || second.IsFocused);
        Assert.Equal("34", second.Content);
    }

    /// <summary>
    /// A limit of 0 means no limit. Refused characters are skipped one by one and use up no room:
    /// "x1.5y7" with limit 3 drops x, keeps 1.5, and has no place left for 7. The integer row loses
    /// the point but keeps the digit after it, giving -125.
    /// </summary>
    [Theory]
    [InlineData(InputContent.Standard, 0, "Lv 12!", "Lv 12!")]
    [InlineData(InputContent.Standard, 4, "Lv 12!", "Lv 1")]
    [InlineData(InputContent.IntegerNumber, 0, "Lv -12.5", "-125")]
    [InlineData(InputContent.DecimalNumber, 3, "x1.5y7", "1.5")]
    public void AnInputFieldKeepsOnlyWhatItsContentTypeAndLimitAllow(InputContent type, int limit, string typed, string kept)
    {
        using var host = TestHost.Start();
        var field = Field("Field");
        field.ContentType = type;
        field.CharacterLimit = limit;

        host.Type("Field", typed);

        Assert.Equal(kept, field.Content);
    }

    private static InputField Field(string name, Vector2 position = default)
    {
        var obj = Build.Rect(name, position, new Vector2(600, 120));
        obj.AddComponent<Image>();
        return obj.AddComponent<InputField>();
    }

    /// <summary>
    /// Queues a single snapshot holding the text and steps once. The pointer stays where it was and
    /// no button is down, so typing this way does not move the focus.
    /// </summary>
    private static void Type(TestHost host, string text)
    {
        host.Platform.Queued.Enqueue(new InputSnapshot { Pointer = host.Platform.Held.Pointer, Typed = text });
        host.Step();
    }
}
