using System.Numerics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Hosting.Headless;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

namespace Cratewise.Testing.Shared;

/// <summary>
/// A screen shaped like the level selection: a title, and a masked scroll view whose content lays out numbered
/// buttons (each an image with a text below it) in a grid. It holds <c>4 + 2 × buttons</c> objects.
/// </summary>
internal static class ScrollGridScreen
{
    public static int ObjectCount(int buttons) => 4 + (2 * buttons);

    /// <summary>An engine over the built resources that keeps its data in <paramref name="userData"/> and logs nowhere but, when asked, to its capture.</summary>
    public static EngineOptions QuietOptions(string userData, bool captureLog = false) => new()
    {
        ResourceRoots = [Path.Combine(AppContext.BaseDirectory, "resources")],
        PackageDataDirectory = userData,
        UserDataDirectory = userData,
        LogToConsole = false,
        LogToFile = false,
        CaptureLog = captureLog,
    };

    /// <summary>Builds the screen in the running engine; buttons show <paramref name="sprite"/> (plain rectangles without one).</summary>
    public static SceneObject Build(int buttons, Sprite? sprite)
    {
        var root = new SceneObject("Screen");
        root.AddComponent<Canvas>();
        root.Transform.AnchorMin = Vector2.Zero;
        root.Transform.AnchorMax = Vector2.One;
        root.Transform.Size = Vector2.Zero;

        var title = Child("Title", root, new Vector2(0f, 820f), new Vector2(900f, 160f));
        var titleText = title.AddComponent<Text>();
        titleText.Content = "Choose a level";
        titleText.FontSize = 72f;

        var scroll = Child("Scroll", root, new Vector2(0f, -100f), new Vector2(1000f, 1500f));
        scroll.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.16f);
        scroll.AddComponent<RectMask>();
        var scrollRect = scroll.AddComponent<ScrollRect>();

        var content = Child("Content", scroll, Vector2.Zero, Vector2.Zero);
        content.Transform.AnchorMin = new Vector2(0f, 1f);
        content.Transform.AnchorMax = Vector2.One;
        content.Transform.Size = new Vector2(0f, 4000f);
        content.Transform.LocalPosition = new Vector2(0f, -2000f);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200f, 200f);
        grid.Spacing = new Vector2(40f, 40f);
        grid.PaddingTop = 40f;
        scrollRect.Content = content.Transform;

        for (var i = 1; i <= buttons; i++)
        {
            var button = Child("Level" + i, content, Vector2.Zero, new Vector2(200f, 200f));
            var image = button.AddComponent<Image>();
            image.Sprite = sprite;
            button.AddComponent<Button>();
            var label = Child("Number", button, new Vector2(0f, -20f), new Vector2(180f, 100f));
            var text = label.AddComponent<Text>();
            text.Content = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.Color = new Color(0.2f, 0.2f, 0.25f);
        }

        return root;
    }

    private static SceneObject Child(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.Size = size;
        return obj;
    }
}

/// <summary>Counts draw calls without keeping them, and measures text as the headless renderer does.</summary>
internal sealed class CountingRenderer : IRenderer
{
    private readonly HeadlessRenderer measure = new();

    public int Sprites { get; private set; }

    public int Rectangles { get; private set; }

    public int Texts { get; private set; }

    public int Calls => Sprites + Rectangles + Texts;

    public void Reset() => Sprites = Rectangles = Texts = 0;

    public void DrawSprite(Sprite sprite, Rect rect, Color tint, float horizontalFill) => Sprites++;

    public void DrawRectangle(Rect rect, Color color) => Rectangles++;

    public void DrawText(FontAsset? font, string text, float size, Rect rect, Color color, TextAnchor anchor) => Texts++;

    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }

    public Vector2 MeasureText(FontAsset? font, string text, float size) => measure.MeasureText(font, text, size);
}

/// <summary>The headless platform with a renderer that keeps nothing, so a frame's own allocations can be measured.</summary>
internal sealed class CountingPlatform : IPlatform
{
    public HeadlessPlatform Headless { get; } = new();

    public CountingRenderer Counter { get; } = new();

    public IRenderer Renderer => Counter;

    public IInputSource Input => Headless;

    public IAudioDevice Audio => Headless.Audio;

    public IScreenCapture Capture => Headless.Capture;

    public (int Width, int Height) ScreenSize => Headless.ScreenSize;

    public NetworkReachability Reachability => Headless.Reachability;
}
