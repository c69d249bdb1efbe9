using Cratewise.Engine.Components;
using Cratewise.Engine.Scenes;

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
        var layer = NoticeStrip.Layer();
        var existing = layer?.Find(ObjectName)?.SceneObject;
        var notice = existing is { IsAlive: true } ? existing.GetComponent<SaveProblemNotice>() : null;
        if (notice is null)
        {
            notice = Build(layer);
        }

        notice.shownFor = 0;
        NoticeStrip.Raise(notice.SceneObject, TextFor(reason));
    }

    protected override void Update()
    {
        shownFor += Cratewise.Engine.Time.UnscaledDeltaTime;
        if (shownFor >= Seconds)
        {
            SceneObject.SetActive(false);
        }
    }

    private static SaveProblemNotice Build(Transform? layer) =>
        NoticeStrip.Build(ObjectName, layer, "#8A2A22F0", translated: true).AddComponent<SaveProblemNotice>();
}
