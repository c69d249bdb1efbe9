/*
 * Assembles the test ads' widgets in layers. Node creates and places an object, and Centered and
 * Stretched are its two common anchor settings; Picture, Fill and Label each attach one component
 * to a node the caller made. LabelButton, CloseButton and Badge combine these into finished
 * widgets. Nothing is remembered between calls, so the caller keeps whatever it wants to change
 * later.
 */
using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

namespace Cratewise.AdSdk;

/// <summary>Builds the widgets of the test ads: plain UI nodes in the art set's sprites and colours.</summary>
internal static class TestAdDrawing
{
    /// <summary>
    /// Shared by the badge and the full-screen ad's header, so a new wording shows in both.
    /// </summary>
    public const string TestAdMark = "测试广告 · Test ad";

    /// <summary>Canvas units per banner point: a 320-point banner spans the 1080-unit canvas.</summary>
    public const float PointScale = 1080f / 320f;

    /// <summary>
    /// The palette is static readonly because Color.Parse runs at run time and cannot initialise a
    /// const.
    /// </summary>
    public static readonly Color Ink = Color.Parse("#1E2B37");
    public static readonly Color Teal = Color.Parse("#26B09A");
    public static readonly Color Gold = Color.Parse("#FFC83A");
    public static readonly Color Coral = Color.Parse("#F0604D");
    public static readonly Color Violet = Color.Parse("#8C6BEE");
    public static readonly Color Cream = Color.Parse("#F7EFE0");
    public static readonly Color Stone = Color.Parse("#8A9AA6");

    /// <summary>
    /// Anchors are fractions of the parent and position is an offset from them: the full-screen
    /// header uses (0.5, 1) with (0, -20) to hang just below the card's top edge.
    /// </summary>
    public static SceneObject Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name);
        node.Transform.SetParent(parent);
        node.Transform.AnchorMin = anchorMin;
        node.Transform.AnchorMax = anchorMax;
        node.Transform.LocalPosition = position;
        node.Transform.Size = size;
        return node;
    }

    public static SceneObject Centered(string name, Transform parent, Vector2 position, Vector2 size) =>
        Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>
    /// Anchors from 0 to 1 with zero size make the node cover its parent exactly and follow its
    /// size.
    /// </summary>
    public static SceneObject Stretched(string name, Transform parent) =>
        Node(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// Decoration leaves catchesPointer false so that it takes no clicks; a node that carries a
    /// Button passes true.
    /// </summary>
    public static Image Picture(SceneObject node, string sprite, Color color, bool catchesPointer = false)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = Resources.Load<Sprite>(sprite);
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>
    /// Sets no sprite, which gives a flat colour, as for the backdrop and the badge.
    /// </summary>
    public static Image Fill(SceneObject node, Color color, bool catchesPointer = false)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>
    /// The Text is returned so that callers can set what has no parameter here, such as Wrap or
    /// ShadowColor.
    /// </summary>
    public static Text Label(SceneObject node, string content, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Font = Resources.Load<FontAsset>("Fonts/CratewiseSans");
        return text;
    }

    /// <summary>A button of the art set with a label; <paramref name="onClick"/> runs on the main thread.</summary>
    public static Button LabelButton(string name, Transform parent, Vector2 position, Vector2 size, string label, Action onClick)
    {
        var node = Centered(name, parent, position, size);
        Picture(node, "Skin/Button", Color.White, catchesPointer: true);
        var button = node.AddComponent<Button>();
        button.HoverSprite = Resources.Load<Sprite>("Skin/ButtonHover");
        button.PressedSprite = Resources.Load<Sprite>("Skin/ButtonPressed");
        button.OnClick.AddListener(onClick);
        // The text sits on a child node, apart from the button's image; the full-screen ad finds
        // it there to reword its close button once the reward is earned.
        var text = Stretched("Text", node.Transform);
        Label(text, label, 52, Color.White).ShadowColor = Ink.WithAlpha(0.6f);
        return button;
    }

    /// <summary>A round close button ("×") of the art set.</summary>
    public static Button CloseButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Action onClick)
    {
        // One point serves as both anchors, so the square keeps its size and hangs off that point:
        // anchor (1, 1) with position (-30, -30) sets it in from the top right corner.
        var node = Node(name, parent, anchor, anchor, position, new Vector2(size));
        Picture(node, "Skin/IconClose", Color.White, catchesPointer: true);
        var button = node.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The "测试广告 · Test ad" badge.</summary>
    public static SceneObject Badge(Transform parent, Vector2 anchor, Vector2 position, float height)
    {
        // Width and font size follow from the height: 50 gives a badge 310 wide with text of size
        // 31.
        var badge = Node("TestAdBadge", parent, anchor, anchor, position, new Vector2(height * 6.2f, height));
        Fill(badge, Gold);
        Label(Stretched("Text", badge.Transform), TestAdMark, height * 0.62f, Ink);
        return badge;
    }
}
