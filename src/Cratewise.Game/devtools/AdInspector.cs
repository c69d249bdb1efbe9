using System.Globalization;
using System.Numerics;
using System.Text;
using Ad.Google;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine;
using Cratewise.Engine.Components;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// F9 shows or hides a panel for testers: the network profile and, for every ad unit, its key, ID, state, last
/// event and pending retry. While it is open, keys 1 to 5 switch the profile, and B, I, R and T ask the facade
/// (suppression switches included) for the banner "b1", the interstitial "i1", the rewarded ad "r1" and the
/// rewarded interstitial "ri1"; the states they report are logged. A unit that has not reported a state yet shows "—".
/// The executable puts it on the test-ad layer. It is a developer tool: F9 answers only with --devtools.
/// </summary>
public sealed class AdInspector : Component
{
    /// <summary>What the state column shows for a unit that has not reported a state yet.</summary>
    public const string NotReported = "—";

    private static readonly Key[] ProfileKeys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5];

    private SceneObject? panel;
    private bool bannerShown;
    private Text? body;
    private double sinceRefresh;

    public bool IsOpen => panel is { IsAlive: true, ActiveSelf: true };

    protected override void Update()
    {
        // The inspector also answers while a full-screen test ad holds the keyboard.
        if (DevTools.Enabled && Keyboard.GetKeyDownFor(AdService.KeyboardHolder, Key.F9))
        {
            Toggle();
        }

        if (!IsOpen)
        {
            return;
        }

        for (var i = 0; i < ProfileKeys.Length; i++)
        {
            if (Keyboard.GetKeyDownFor(AdService.KeyboardHolder, ProfileKeys[i]))
            {
                AdService.Network.Profile = (NetworkProfile)i;
                sinceRefresh = double.MaxValue;
            }
        }

        var ads = AdManager.Instance;
        if (Keyboard.GetKeyDown(Key.B))
        {
            if (bannerShown)
            {
                ads.HideAdBanner();
            }
            else
            {
                ads.ShowAdBanner("b1", AdAnchor.Bottom, Report("b1"));
            }

            bannerShown = !bannerShown;
        }
        else if (Keyboard.GetKeyDown(Key.I))
        {
            ads.ShowAdInterstitial("i1", Report("i1"));
        }
        else if (Keyboard.GetKeyDown(Key.R))
        {
            ads.ShowAdReward("r1", Report("r1"));
        }
        else if (Keyboard.GetKeyDown(Key.T))
        {
            ads.ShowRewardedInterstitial("ri1", Report("ri1"));
        }

        sinceRefresh += Time.UnscaledDeltaTime;
        if (sinceRefresh >= 0.25)
        {
            sinceRefresh = 0;
            body!.Content = Describe();
        }
    }

    private void Toggle()
    {
        if (panel is not { IsAlive: true })
        {
            Build();
        }

        panel!.SetActive(!panel.ActiveSelf);
        panel.Transform.SetAsLastSibling();
        sinceRefresh = double.MaxValue;
    }

    private void Build()
    {
        panel = new SceneObject("AdInspector");
        panel.Transform.SetParent(SceneObject.Transform);
        panel.Transform.AnchorMin = new Vector2(0, 1);
        panel.Transform.AnchorMax = new Vector2(1, 1);
        panel.Transform.Size = new Vector2(-40, 900);
        panel.Transform.LocalPosition = new Vector2(0, -470);
        panel.AddComponent<Image>().Color = Color.Parse("#1E2B37E8");
        var text = new SceneObject("Text");
        text.Transform.SetParent(panel.Transform);
        text.Transform.AnchorMin = Vector2.Zero;
        text.Transform.AnchorMax = Vector2.One;
        text.Transform.Size = new Vector2(-60, -50);
        body = text.AddComponent<Text>();
        body.FontSize = 30;
        body.Alignment = TextAnchor.UpperLeft;
        body.Color = Color.Parse("#F7EFE0");
        body.Font = Resources.Load<FontAsset>("Fonts/CratewiseSans");
        panel.SetActive(false);
    }

    private static AdStateCallback Report(string key) => state => Cratewise.Engine.Diagnostics.Log.Info("广告检查器 " + key + ": " + state);

    internal static string Describe()
    {
        var network = AdService.Network;
        var text = new StringBuilder();
        text.Append("广告检查器 · Ad inspector (F9)\n");
        text.Append(CultureInfo.InvariantCulture, $"network: {network.Profile.ToString().ToLowerInvariant()} (seed {network.Seed})   ");
        text.Append(string.Join("  ", Enum.GetValues<NetworkProfile>().Select((p, i) => $"{i + 1} {p.ToString().ToLowerInvariant()}")));
        text.Append(CultureInfo.InvariantCulture, $"\nSDK initialised: {(AdService.IsStarted ? "yes" : "no")}   pending answers: {network.PendingDeliveries}\n");
        text.Append("show: B banner b1 (again hides)  I interstitial i1  R rewarded r1  T rewarded interstitial ri1\n\n");
        if (AdManager.Instance.PlatformObject is not GoogleManager manager)
        {
            text.Append("no ad platform: every request is refused");
            return text.ToString();
        }

        foreach (var (key, unit) in manager.Units)
        {
            if (unit is not GoogleAdBase ad)
            {
                continue;
            }

            text.Append(CultureInfo.InvariantCulture, $"{ad.Kind} \"{key}\" → {ad.AdUnitId ?? "(no ID)"}\n");
            text.Append(CultureInfo.InvariantCulture, $"    state {(ad.HasReported ? unit.GetAdState().ToString() : NotReported)}{(unit.IsPlaying() ? ", on screen" : "")}   last event: {(ad.LastEvent.Length == 0 ? "none" : ad.LastEvent)}   retry: {(ad.IsWaitingForRetry ? "pending" : "none")}\n");
        }

        return text.ToString();
    }
}
