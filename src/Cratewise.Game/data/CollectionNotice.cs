using Cratewise.Engine.Components;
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
        var layer = NoticeStrip.Layer();
        var existing = layer?.Find(ObjectName)?.SceneObject;
        var notice = existing is { IsAlive: true } ? existing.GetComponent<CollectionNotice>() : null;
        if (notice is null)
        {
            notice = Build(layer);
        }

        notice.shownFor = 0;
        NoticeStrip.Raise(notice.SceneObject, Translation.Of(message).Replace("{0}", detail, StringComparison.Ordinal));
    }

    protected override void Update()
    {
        shownFor += Cratewise.Engine.Time.UnscaledDeltaTime;
        if (shownFor >= Seconds)
        {
            SceneObject.SetActive(false);
        }
    }

    private static CollectionNotice Build(Transform? layer) =>
        NoticeStrip.Build(ObjectName, layer, "#1E4F5CF0", translated: false).AddComponent<CollectionNotice>();
}
