using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// The strip the game's short notices share: across the top of the screen on the notice layer (or kept across
/// scene loads where there is none yet), taking no clicks, with one wrapped line of text in a child "Text".
/// </summary>
public static class NoticeStrip
{
    /// <summary>The layer notices go on, made when the UI root is not there yet.</summary>
    public static Transform? Layer()
    {
        UIRoot.Init();
        return UIRoot.noticeStation ?? UIRoot.transform;
    }

    /// <summary>A new strip named <paramref name="name"/> on <paramref name="layer"/>, in <paramref name="colour"/>.</summary>
    /// <param name="translated">Whether its text goes through the translation table (false for text that is translated already or comes from a player's file).</param>
    public static SceneObject Build(string name, Transform? layer, string colour, bool translated)
    {
        var strip = new SceneObject(name);
        if (layer is not null)
        {
            strip.Transform.SetParent(layer, worldPositionStays: false);
        }
        else
        {
            SceneObject.DontDestroyOnLoad(strip);
        }

        strip.Transform.AnchorMin = new Vector2(0, 1);
        strip.Transform.AnchorMax = new Vector2(1, 1);
        strip.Transform.Size = new Vector2(-40, 150);
        strip.Transform.LocalPosition = new Vector2(0, -100);
        var background = strip.AddComponent<Image>();
        background.Color = Color.Parse(colour);
        background.RaycastTarget = false;
        var label = new SceneObject("Text");
        label.Transform.SetParent(strip.Transform, worldPositionStays: false);
        label.Transform.AnchorMin = Vector2.Zero;
        label.Transform.AnchorMax = Vector2.One;
        label.Transform.Size = new Vector2(-40, -20);
        var text = label.AddComponent<Text>();
        text.IsTranslated = translated;
        text.FontSize = 28;
        text.Wrap = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.Parse("#FFF6E8");
        text.Font = Resources.Load<FontAsset>("Fonts/CratewiseSans");
        return strip;
    }

    /// <summary>Brings <paramref name="strip"/> up, over every panel, with <paramref name="content"/>.</summary>
    public static void Raise(SceneObject strip, string content)
    {
        strip.SetActive(true);
        strip.Transform.SetAsLastSibling();
        strip.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Content = content;
    }
}
