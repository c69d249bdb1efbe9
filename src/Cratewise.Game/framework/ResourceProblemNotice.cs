using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// A box over the whole screen saying which game file is missing or broken, and why. Its button "返回" takes the
/// box away and leaves the player on the screen they were on (a scene or panel that could not be built is never
/// swapped in). When no screen could be built at all there is nothing to go back to, and the box says to
/// reinstall the game instead. Built from code, with a canvas of its own, so that it shows even when the UI
/// templates are the broken files.
/// </summary>
public static class ResourceProblemNotice
{
    public const string ObjectName = "ResourceProblemNotice";

    private static SceneObject? shown;
    private static Action? wayBack;

    static ResourceProblemNotice() => Cratewise.Engine.Hosting.EngineStatics.RegisterReset(static () =>
    {
        shown = null;
        wayBack = null;
    });

    /// <summary>What "返回" does besides taking the box away: opens again the screen a broken one replaced.</summary>
    public static void SetWayBack(Action back) => wayBack = back;

    /// <summary>The box's text for <paramref name="resource"/> and <paramref name="reason"/>.</summary>
    public static string TextFor(string resource, string reason, bool canGoBack) =>
        "游戏文件缺失或损坏：" + resource + "\n" + Shorten(reason) + "\n" + (canGoBack ? "请重新安装游戏；点“返回”回到上一个画面" : "游戏无法继续，请重新安装游戏");

    /// <summary>Shows the box for <paramref name="resource"/>; a box already shown gets the newest problem.</summary>
    public static void Show(string resource, string reason)
    {
        var canGoBack = Cratewise.Engine.Storage.Application.CurrentScene.Length > 0;
        var root = shown is { IsAlive: true } ? shown : shown = Build();
        root.SetActive(true);
        root.Transform.Find("Box/Text")!.SceneObject.GetComponent<Text>()!.Content = TextFor(resource, reason, canGoBack);
        root.Transform.Find("Box/Back")!.SceneObject.SetActive(canGoBack);
    }

    private static string Shorten(string reason)
    {
        var line = reason.ReplaceLineEndings(" ").Trim();
        return line.Length <= 160 ? line : line[..157] + "...";
    }

    private static SceneObject Build()
    {
        var font = Resources.Load<FontAsset>("Fonts/CratewiseSans");
        var root = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(root);
        root.Transform.AnchorMin = Vector2.Zero;
        root.Transform.AnchorMax = Vector2.One;
        root.AddComponent<Canvas>().SortOrder = 1000;

        // The dim layer takes every click, so the screen behind does nothing while the box is up.
        var dim = root.AddComponent<Image>();
        dim.Color = Color.Parse("#000000B0");
        dim.RaycastTarget = true;

        var box = Child(root, "Box", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(900, 640), Vector2.Zero);
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = Color.Parse("#8A2A22F8");

        var label = Child(box, "Text", Vector2.Zero, Vector2.One, new Vector2(-60, -200), new Vector2(0, 70));
        var text = label.AddComponent<Text>();
        text.FontSize = 40;
        text.Wrap = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.Parse("#FFF6E8");
        text.Font = font;

        var back = Child(box, "Back", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(300, 110), new Vector2(0, 90));
        var backImage = back.AddComponent<Image>();
        backImage.Color = Color.Parse("#FFF6E8");
        var button = back.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            root.SetActive(false);
            var back = wayBack;
            wayBack = null;
            back?.Invoke();
        });
        var backLabel = Child(back, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var backText = backLabel.AddComponent<Text>();
        backText.Content = "返回";
        backText.FontSize = 44;
        backText.Alignment = TextAnchor.MiddleCenter;
        backText.Color = Color.Parse("#8A2A22");
        backText.Font = font;
        backText.RaycastTarget = false;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.AnchorMin = anchorMin;
        child.Transform.AnchorMax = anchorMax;
        child.Transform.Size = size;
        child.Transform.LocalPosition = position;
        return child;
    }
}
