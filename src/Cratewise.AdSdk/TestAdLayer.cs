using Cratewise.Engine;
using Cratewise.Engine.Components;
using Cratewise.Engine.Input;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

namespace Cratewise.AdSdk;

/// <summary>
/// The layer the test ads are drawn on: a root that survives scene loads and sorts above the game's ad
/// overlay. Once per frame it counts real time for the simulated network and the rewarded countdowns, and
/// holds the keyboard while a full-screen ad is shown (Escape closes it). Full-screen ads are presented above
/// every banner, also one delivered while they are shown, so a banner never draws over them or takes their clicks.
/// </summary>
internal sealed class TestAdLayer : Component
{
    public const string RootName = "TestAds";
    public const int SortOrder = 2000;

    private readonly List<FullScreenTestAd> fullScreen = [];

    // Seconds of real time during which new full-screen ads wait off screen (the app asked for a moment).
    private double held;

    /// <summary>The full-screen ads on screen, the top one last.</summary>
    public IReadOnlyList<FullScreenTestAd> FullScreen => fullScreen;

    public static TestAdLayer Create()
    {
        var root = new SceneObject(RootName);
        root.Transform.AnchorMin = System.Numerics.Vector2.Zero;
        root.Transform.AnchorMax = System.Numerics.Vector2.One;
        root.Transform.Size = System.Numerics.Vector2.Zero;
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        SceneObject.DontDestroyOnLoad(root);
        return root.AddComponent<TestAdLayer>();
    }

    public void Add(FullScreenTestAd ad)
    {
        fullScreen.Add(ad);
        Keyboard.Capture(this);
        if (held > 0)
        {
            ad.Root.SetActive(false);
        }
    }

    /// <summary>Keeps full-screen ads presented in the next <paramref name="seconds"/> off screen until then.</summary>
    public void Hold(double seconds) => held = Math.Max(held, seconds);

    /// <summary>True while presentation is held back.</summary>
    public bool IsHolding => held > 0;

    /// <summary>Puts a banner's object on the layer, under every full-screen ad on screen.</summary>
    public void AddBanner(SceneObject banner)
    {
        banner.Transform.SetParent(SceneObject.Transform);
        foreach (var ad in fullScreen)
        {
            ad.Root.Transform.SetAsLastSibling();
        }
    }

    public void Remove(FullScreenTestAd ad)
    {
        fullScreen.Remove(ad);
        if (fullScreen.Count == 0)
        {
            Keyboard.Release(this);
        }
    }

    protected override void Update()
    {
        AdService.Network.Advance(Time.UnscaledDeltaTime);
        if (held > 0)
        {
            held -= Time.UnscaledDeltaTime;
            if (held > 0)
            {
                return;
            }

            foreach (var waiting in fullScreen)
            {
                waiting.Root.SetActive(true);
            }
        }

        foreach (var ad in fullScreen.ToArray())
        {
            ad.Tick(Time.UnscaledDeltaTime);
        }

        if (fullScreen.Count > 0 && Keyboard.TakeKeyDownFor(this, Key.Escape))
        {
            fullScreen[^1].Close();
        }
    }

    protected override void OnDestroy() => Keyboard.Release(this);
}
