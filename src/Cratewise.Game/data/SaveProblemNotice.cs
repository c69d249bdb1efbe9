using System.Numerics;
using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// A short strip at the top of the screen saying that progress cannot be saved and why. It takes no clicks,
/// stays over whatever panel is open, and goes after a few seconds; a later failure shows it again.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string ObjectName = "SaveProblemNotice";

    /// <summary>How long the strip stays.</summary>
    public const float Seconds = 6f;

    private float shownFor;

    /// <summary>The text the strip shows for <paramref name="reason"/>.</summary>
    public static string TextFor(string reason) => "进度无法保存：" + reason + "\n游戏继续，稍后会再次尝试保存";

    /// <summary>Shows the strip (again) with <paramref name="reason"/>, over every panel.</summary>
    public static void Show(string reason)
    {
        UIRoot.Init();
        var layer = UIRoot.noticeStation ?? UIRoot.transform;
        var existing = layer?.Find(ObjectName)?.SceneObject;
        var notice = existing is { IsAlive: true } ? existing.GetComponent<SaveProblemNotice>() : null;
        if (notice is null)
        {
            notice = Build(layer);
        }

        notice.shownFor = 0;
        notice.SceneObject.SetActive(true);
        notice.SceneObject.Transform.SetAsLastSibling();
        notice.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Content = TextFor(reason);
    }

    protected override void Update()
    {
        shownFor += Cratewise.Engine.Time.UnscaledDeltaTime;
        if (shownFor >= Seconds)
        {
            SceneObject.SetActive(false);
        }
    }

    private static SaveProblemNotice Build(Transform? layer)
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
        background.Color = Color.Parse("#8A2A22F0");
        background.RaycastTarget = false;
        var label = new SceneObject("Text");
        label.Transform.SetParent(strip.Transform, worldPositionStays: false);
        label.Transform.AnchorMin = Vector2.Zero;
        label.Transform.AnchorMax = Vector2.One;
        label.Transform.Size = new Vector2(-40, -20);
        var text = label.AddComponent<Text>();
        text.FontSize = 28;
        text.Wrap = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.Parse("#FFF6E8");
        text.Font = Resources.Load<FontAsset>("Fonts/CratewiseSans");
        return strip.AddComponent<SaveProblemNotice>();
    }
}
