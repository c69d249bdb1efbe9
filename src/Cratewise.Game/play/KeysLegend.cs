using System.Numerics;
using Cratewise.Engine;
using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Storage;
using Cratewise.Engine.UI;

/// <summary>
/// The one-line legend of keys and mouse actions on the play screen, shown the first time the player opens a
/// level, until the first move changes the board or <see cref="ShowSeconds"/> have passed.
/// </summary>
public sealed class KeysLegend : Component
{
    public const float ShowSeconds = 20f;

    // The centre of the landscape play screen's column of controls, from the screen's right edge.
    private const float LandscapeColumnX = -290f;
    // As large as the counters in both arrangements.
    private const float PortraitFontSize = 44f;
    private const float LandscapeFontSize = 36f;
    // Upright, over the foot of the board's room (the controls begin right below the frame), two lines high.
    private static readonly Vector2 Place = new(0f, -334f);
    private static readonly Color Backing = new(0.118f, 0.169f, 0.216f, 0.85f);
    private static readonly Color LineColor = Color.Parse("#BDE8FF");

    private PanelGame? game;
    private BoardPlay? board;
    private float until;

    /// <summary>Shows the legend on <paramref name="root"/> unless the player has seen it before.</summary>
    public static KeysLegend? ShowOnce(PanelGame panel, Transform root)
    {
        if (Preferences.GetInt(PreferenceKeys.ControlsLegendSeen) != 0)
        {
            return null;
        }

        Preferences.SetInt(PreferenceKeys.ControlsLegendSeen, 1);
        var strip = new SceneObject("KeysLegend");
        strip.Transform.SetParent(root);
        strip.Transform.LocalPosition = Place;
        strip.Transform.Size = new Vector2(1060f, 124f);

        // Side by side the legend has its own place in the column beside the board, between the counters and the
        // buttons, as large as the counters.
        strip.Transform.SetArrangedPlacements(
            RectPlacement.Of(strip.Transform),
            new RectPlacement(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(LandscapeColumnX, 135f), new Vector2(540f, 118f), Vector2.One));
        var back = strip.AddComponent<Image>();
        back.Sprite = Resources.Load<Sprite>("Skin/Dim");
        back.Color = Backing;
        back.RaycastTarget = false;
        var line = new SceneObject("Text");
        line.Transform.SetParent(strip.Transform);
        line.Transform.Size = new Vector2(1040f, 116f);
        line.Transform.SetArrangedPlacements(
            RectPlacement.Of(line.Transform),
            new RectPlacement(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20f, -8f), Vector2.One));
        var text = line.AddComponent<Text>();
        text.Content = ControlTexts.Legend;
        text.FontSize = Screen.IsLandscape ? LandscapeFontSize : PortraitFontSize;
        text.LineSpacing = 1.15f;

        // One line in Chinese; a longer translation may take a second.
        text.Wrap = true;
        // A pale blue, not the cream of the panels: over the foot of the board it is not taken for a panel.
        text.Color = LineColor;
        text.RaycastTarget = false;

        var legend = strip.AddComponent<KeysLegend>();
        legend.game = panel;
        legend.text = text;
        legend.until = Time.RealSeconds + ShowSeconds;
        return legend;
    }

    private Text? text;

    protected override void Update()
    {
        if (game is null)
        {
            return;
        }

        if (text is not null)
        {
            text.FontSize = Screen.IsLandscape ? LandscapeFontSize : PortraitFontSize;
        }

        // The first board is the one the legend stays for; its first change (a move) takes the legend away.
        board ??= game.Board;
        if (Time.RealSeconds >= until || (board is not null && (game.Board != board || board.Revision != 0)))
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
