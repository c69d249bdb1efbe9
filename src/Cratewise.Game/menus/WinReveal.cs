using System.Numerics;
using Cratewise.Engine;
using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// Holds the win panel's card back while the won board is celebrated, then brings it in with a short pop and
/// fades the dimming behind it up. The panel is open and its state is set from the start; only what is drawn
/// waits. Until the card shows, the dimming (drawn clear) still takes the pointer, so nothing behind it is hit.
/// </summary>
public sealed class WinReveal : Component
{
    private const float PopSeconds = 0.18f;

    private Transform? card;
    private Image? dim;
    private Color dimColor;
    private float delay;
    private float elapsed;

    /// <summary>True once the card is on screen.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Hides <paramref name="winCard"/> for <paramref name="seconds"/> of game time.</summary>
    public void Begin(Transform winCard, Image? dimming, float seconds)
    {
        card = winCard;
        dim = dimming;
        dimColor = dimming?.Color ?? Color.White;
        delay = seconds;
        elapsed = 0f;
        IsShown = seconds <= 0f;
        winCard.SceneObject.SetActive(IsShown);
        if (!IsShown)
        {
            dim?.Color = dimColor with { A = 0f };
        }
    }

    /// <summary>Shows the card at once.</summary>
    public void ShowNow()
    {
        elapsed = Math.Max(elapsed, delay + PopSeconds);
        Apply();
    }

    protected override void Update()
    {
        if (card is null || elapsed >= delay + PopSeconds)
        {
            return;
        }

        elapsed += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (card is null || elapsed < delay)
        {
            return;
        }

        if (!IsShown)
        {
            IsShown = true;
            card.SceneObject.SetActive(true);
        }

        var t = Math.Clamp((elapsed - delay) / PopSeconds, 0f, 1f);

        // A little overshoot, then settle: 0.85 → 1.03 → 1.
        var scale = t < 0.7f ? 0.85f + (0.18f * (t / 0.7f)) : 1.03f - (0.03f * ((t - 0.7f) / 0.3f));
        card.LocalScale = new Vector2(scale);
        dim?.Color = dimColor with { A = dimColor.A * t };
    }
}
