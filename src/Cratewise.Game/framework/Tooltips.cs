/*
 * Tracks which listed button the pointer rests on and shows that button's text in one label shared
 * by the whole panel. Attach puts the component on the panel and fills the list; from then on
 * Update, run by the engine, finds the hovered button, restarts the wait whenever it changes, and
 * calls Show once the wait is over. Show builds the label on first need and places it, while Hide
 * only deactivates it for reuse.
 */
using System.Numerics;
using Cratewise.Engine;
using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// Short labels for icon-only buttons: when the pointer rests on one of the panel's listed buttons, its label
/// shows above it (below it at the top of the screen) until the pointer moves off.
/// </summary>
public sealed class Tooltips : Component
{
    /// <summary>How long the pointer rests on a button before its label shows, in real seconds.</summary>
    public const float Delay = 0.4f;

    private const float FontSize = 40f;
    private const float Gap = 24f;

    private static readonly Color Backing = new(0.118f, 0.169f, 0.216f, 0.92f);

    private readonly List<(Button Button, string Text)> tips = [];
    private Transform? root;
    private Text? label;
    private Button? hovered;
    /// <summary>
    /// Real time at which the hovered button last changed or had its text replaced; the delay
    /// counts from here.
    /// </summary>
    private float hoveredSince;

    /// <summary>The label showing, if any.</summary>
    public string? Shown => label is { IsAlive: true } && label.Transform.Parent!.SceneObject.ActiveSelf ? label.Content : null;

    /// <summary>Gives the buttons at <paramref name="entries"/>' paths below <paramref name="panel"/> their labels; missing buttons are left out.</summary>
    public static Tooltips Attach(Transform panel, params (string Path, string Text)[] entries)
    {
        // Reuses a component already on the panel, so a further call adds to its list.
        var tooltips = panel.SceneObject.GetComponent<Tooltips>() ?? panel.SceneObject.AddComponent<Tooltips>();
        tooltips.root = panel;
        foreach (var (path, text) in entries)
        {
            if (panel.Find(path)?.SceneObject.GetComponent<Button>() is { } button)
            {
                tooltips.tips.Add((button, text));
            }
        }

        return tooltips;
    }

    /// <summary>Gives <paramref name="button"/>'s label a new text (a label showing now keeps its text until shown again).</summary>
    public void SetText(Button button, string text)
    {
        for (var i = 0; i < tips.Count; i++)
        {
            if (ReferenceEquals(tips[i].Button, button) && !string.Equals(tips[i].Text, text, StringComparison.Ordinal))
            {
                tips[i] = (button, text);
                // Hiding and restarting the wait makes the new text appear only after another full
                // delay.
                if (ReferenceEquals(hovered, button))
                {
                    Hide();
                    hoveredSince = Time.RealSeconds;
                }
            }
        }
    }

    protected override void Update()
    {
        Button? now = null;
        var text = "";
        foreach (var (button, tip) in tips)
        {
            // A pressed button counts as not hovered, so a click hides the label and the wait
            // starts over on release.
            if (button.IsActiveAndEnabled && button.IsPointerOver && button.State != SelectionState.Pressed)
            {
                now = button;
                text = tip;
                break;
            }
        }

        if (now != hovered)
        {
            hovered = now;
            hoveredSince = Time.RealSeconds;
            Hide();
        }

        // The check on Shown keeps the label from being laid out again each frame while it is up.
        if (now is not null && Time.RealSeconds - hoveredSince >= Delay && Shown is null)
        {
            Show(now, text);
        }
    }

    private void Hide()
    {
        if (label is { IsAlive: true })
        {
            label.Transform.Parent!.SceneObject.SetActive(false);
        }
    }

    private void Show(Button button, string text)
    {
        if (root is null)
        {
            return;
        }

        if (label is not { IsAlive: true })
        {
            var box = new SceneObject("Tooltip");
            box.Transform.SetParent(root);
            var back = box.AddComponent<Image>();
            back.Sprite = Resources.Load<Sprite>("Skin/Dim");
            back.Color = Backing;
            back.RaycastTarget = false;
            var line = new SceneObject("Text");
            line.Transform.SetParent(box.Transform);
            label = line.AddComponent<Text>();
            label.FontSize = FontSize;
            label.Color = Color.White;
            label.RaycastTarget = false;
        }

        var holder = label.Transform.Parent!;
        label.Content = text;
        // Content keeps the untranslated text, so the width is measured on its translation: two
        // Chinese characters give 2 * 40 + 48 = 128, by 72 high.
        var size = new Vector2(TextWidth(Translation.Of(text)) + 48f, FontSize + 32f);
        holder.Size = size;
        label.Transform.Size = size;

        // World rectangles are divided by the panel's scale to get offsets from its centre in its
        // own units, y up.
        var at = button.Transform.WorldRect;
        var scale = root.WorldScale;
        var panel = root.WorldRect;
        var half = (panel.Size / scale) / 2f;
        var centre = (at.Center - panel.Center) / scale;
        var buttonHalf = (at.Size.Y / scale.Y) / 2f;
        var y = centre.Y + buttonHalf + Gap + (size.Y / 2f);
        // With half.Y 500, a button centred at 440 and 40 in half height gives y = 540; the top
        // edge at 576 is outside, so the label goes below, at 340.
        if (y + (size.Y / 2f) > half.Y)
        {
            y = centre.Y - buttonHalf - Gap - (size.Y / 2f);
        }

        // Keeps 8 units free at either side.
        var x = Math.Clamp(centre.X, -half.X + (size.X / 2f) + 8f, half.X - (size.X / 2f) - 8f);
        holder.LocalPosition = new Vector2(x, y);
        holder.SetAsLastSibling();
        holder.SceneObject.SetActive(true);
    }

    private static float TextWidth(string text)
    {
        var width = 0f;
        foreach (var c in text)
        {
            // Estimates the width without font metrics: 22 units for characters below U+2E80, 40
            // for the rest.
            width += c < 0x2E80 ? FontSize * 0.55f : FontSize;
        }

        return width;
    }
}
