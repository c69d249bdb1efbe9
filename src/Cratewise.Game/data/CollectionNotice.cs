using System.Numerics;
using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// A short strip at the top of the screen about the level collections: a file that cannot be opened, a paste
/// that holds no level, a solution copied. It takes no clicks, stays over whatever panel is open, and goes after a
/// few seconds; the next message replaces it.
/// </summary>
public sealed class CollectionNotice : Component
{
    public const string ObjectName = "CollectionNotice";

    /// <summary>How long the strip stays.</summary>
    public const float Seconds = 4f;

    private float shownFor;

    /// <summary>Shows <paramref name="message"/> (the game's own text, translated) with <paramref name="detail"/> (a name from the player's files, shown as it is) in its "{0}".</summary>
    public static void Show(string message, string detail = "")
    {
        UIRoot.Init();
        var layer = UIRoot.noticeStation ?? UIRoot.transform;
        var existing = layer?.Find(ObjectName)?.SceneObject;
        var notice = existing is { IsAlive: true } ? existing.GetComponent<CollectionNotice>() : null;
        if (notice is null)
        {
            notice = Build(layer);
        }

        notice.shownFor = 0;
        notice.SceneObject.SetActive(true);
        notice.SceneObject.Transform.SetAsLastSibling();
        notice.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Content = Translation.Of(message).Replace("{0}", detail, StringComparison.Ordinal);
    }

    protected override void Update()
    {
        shownFor += Cratewise.Engine.Time.UnscaledDeltaTime;
        if (shownFor >= Seconds)
        {
            SceneObject.SetActive(false);
        }
    }

    private static CollectionNotice Build(Transform? layer)
    {
        var strip = new SceneObject(ObjectName);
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
        background.Color = Color.Parse("#1E4F5CF0");
        background.RaycastTarget = false;
        var label = new SceneObject("Text");
        label.Transform.SetParent(strip.Transform, worldPositionStays: false);
        label.Transform.AnchorMin = Vector2.Zero;
        label.Transform.AnchorMax = Vector2.One;
        label.Transform.Size = new Vector2(-40, -20);
        var text = label.AddComponent<Text>();
        text.IsTranslated = false;
        text.FontSize = 28;
        text.Wrap = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.Parse("#FFF6E8");
        text.Font = Resources.Load<FontAsset>("Fonts/CratewiseSans");
        return strip.AddComponent<CollectionNotice>();
    }
}
