using Cratewise.Engine.Audio;
using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Hosting.Samples;

/// <summary>
/// Drives the engine's sample scene: logs the keys that go down and the clicks of its button, and shows them,
/// so a window test can see that input reaches the game.
/// </summary>
[ComponentKey("EngineSample")]
public sealed class EngineSample : Component
{
    private static readonly Key[] Watched = [Key.Space, Key.Enter, Key.W, Key.A, Key.S, Key.D, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.Escape, Key.Backspace];

    public Button? Button { get; set; }

    public Text? Status { get; set; }

    /// <summary>A field whose finished edits are logged.</summary>
    public InputField? Field { get; set; }

    /// <summary>Played on every click of the button.</summary>
    public AudioSource? ClickSound { get; set; }

    /// <summary>The colour the button takes after its first click.</summary>
    public Color ClickedColor { get; set; } = Color.Parse("#3DBE8B");

    public int Clicks { get; private set; }

    protected internal override void Start()
    {
        Button?.OnClick.AddListener(OnClicked);
        Field?.OnEndEdit.AddListener(text => Log.Info("sample: typed " + text));
        Log.Info("sample: started");
    }

    protected internal override void Update()
    {
        foreach (var key in Watched)
        {
            if (Keyboard.GetKeyDown(key))
            {
                Log.Info("sample: key " + key);
                Status?.Content = "按键 key: " + key;
            }
        }
    }

    private void OnClicked()
    {
        Clicks++;
        Log.Info("sample: button clicked");
        ClickSound?.Play();
        Status?.Content = "点击 clicks: " + Clicks;
        if (Button?.TargetGraphic is { } graphic)
        {
            graphic.Color = ClickedColor;
        }
    }
}
