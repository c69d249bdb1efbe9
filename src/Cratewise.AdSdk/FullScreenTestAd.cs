using System.Globalization;
using System.Numerics;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;
using static Cratewise.AdSdk.TestAdDrawing;

namespace Cratewise.AdSdk;

/// <summary>
/// A full-screen test ad: a dimmed backdrop that takes the pointer, a card marked as a test ad and a close
/// button. The rewarded kinds count down in real time and call <c>onEarned</c> when the countdown ends; a close
/// before that skips the reward.
/// </summary>
internal sealed class FullScreenTestAd
{
    /// <summary>Real seconds a rewarded ad must be watched.</summary>
    public const double RewardSeconds = 5;

    private readonly TestAdLayer layer;
    private readonly SceneObject root;
    private readonly Action? onEarned;
    private readonly Action onClosed;
    private readonly Image? progress;
    private readonly Text? countdown;
    private readonly Text? closeLabel;
    private double remaining = RewardSeconds;
    private bool closed;
    private const float LandscapeCardScale = 0.72f;

    public FullScreenTestAd(FullScreenKind kind, string adUnitId, Action? onEarned, Action onClosed, Action? onClicked = null)
    {
        Kind = kind;
        this.onEarned = onEarned;
        this.onClosed = onClosed;
        layer = AdService.Layer;
        root = Stretched("TestAd" + kind, layer.SceneObject.Transform);
        Fill(root, Ink.WithAlpha(0.94f), catchesPointer: true);

        var card = Centered("Card", root.Transform, new Vector2(0, 40), new Vector2(940, 1360));

        // A landscape screen is 1080 units high: the card comes smaller, in the middle.
        card.Transform.SetArrangedPlacements(RectPlacement.Of(card.Transform), RectPlacement.Of(card.Transform) with { Position = Vector2.Zero, Scale = new Vector2(LandscapeCardScale) });
        Picture(card, "Skin/Panel", Color(1, 1, 1));
        var header = Node("Header", card.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(760, 150));
        Picture(header, "Skin/PanelHeader", Color(1, 1, 1));
        Label(Stretched("Text", header.Transform), TestAdMark, 56, Cream).ShadowColor = Ink.WithAlpha(0.5f);

        var icon = Centered("Icon", card.Transform, new Vector2(0, 250), new Vector2(340, 340));
        Picture(icon, "Skin/AppIcon", Color(1, 1, 1), catchesPointer: onClicked is not null);
        if (onClicked is not null)
        {
            icon.AddComponent<Button>().OnClick.AddListener(onClicked);
        }

        Label(Centered("Title", card.Transform, new Vector2(0, 10), new Vector2(860, 100)), Title(kind), 64, Ink);
        var body = Label(Centered("Body", card.Transform, new Vector2(0, -95), new Vector2(800, 120)), "推箱子的好去处：60 个关卡等你挑战！\nThis is a test ad served by the simulated network.", 36, Ink.WithAlpha(0.8f));
        body.Wrap = true;
        Label(Centered("UnitId", card.Transform, new Vector2(0, -185), new Vector2(860, 50)), adUnitId, 30, Stone);

        if (IsRewarded)
        {
            var bar = Centered("Progress", card.Transform, new Vector2(0, -290), new Vector2(720, 84));
            Picture(bar, "Skin/ProgressBg", Color(1, 1, 1));
            var fill = Stretched("Fill", bar.Transform);
            progress = Picture(fill, "Skin/ProgressFill", Color(1, 1, 1));
            progress.Fill = ImageFill.Horizontal;
            progress.FillAmount = 0;
            countdown = Label(Centered("Countdown", card.Transform, new Vector2(0, -380), new Vector2(860, 70)), CountdownText(), 40, Ink);
        }

        var close = LabelButton("Close", card.Transform, new Vector2(0, -540), new Vector2(520, 150), IsRewarded ? "跳过 · Skip" : "关闭 · Close", Close);
        closeLabel = close.SceneObject.GetComponentInChildren<Text>();
        CloseButton("CloseX", card.Transform, Vector2.One, new Vector2(-30, -30), 130, Close);
        layer.Add(this);
    }

    public FullScreenKind Kind { get; }

    public bool IsRewarded => Kind != FullScreenKind.Interstitial;

    /// <summary>Whether the countdown has ended and the reward was granted.</summary>
    public bool Earned { get; private set; }

    public bool IsOpen => !closed;

    /// <summary>The object the ad is drawn under.</summary>
    public SceneObject Root => root;

    public void Tick(double realSeconds)
    {
        if (closed || !IsRewarded || Earned)
        {
            return;
        }

        remaining = Math.Max(0, remaining - realSeconds);
        progress!.FillAmount = (float)(1 - (remaining / RewardSeconds));
        if (remaining <= 0)
        {
            Earned = true;
            closeLabel!.Content = "关闭 · Close";
            onEarned?.Invoke();
        }

        countdown!.Content = CountdownText();
    }

    /// <summary>Takes the ad off the screen and reports the close; a second close does nothing.</summary>
    public void Close()
    {
        if (TakeOff())
        {
            onClosed();
        }
    }

    /// <summary>Removes the ad without reporting anything (its object was destroyed).</summary>
    public void Discard() => _ = TakeOff();

    /// <summary>Takes the ad off its layer and out of the scene; false when it was already gone.</summary>
    private bool TakeOff()
    {
        if (closed)
        {
            return false;
        }

        closed = true;
        layer.Remove(this);
        SceneObject.Destroy(root);
        return true;
    }

    private string CountdownText() => Earned
        ? "奖励已获得 · Reward earned"
        : "再看 " + Math.Ceiling(remaining).ToString(CultureInfo.InvariantCulture) + " 秒获得奖励 · Reward in " + Math.Ceiling(remaining).ToString(CultureInfo.InvariantCulture) + " s";

    private static string Title(FullScreenKind kind) => kind switch
    {
        FullScreenKind.Interstitial => "插页广告 · Interstitial",
        FullScreenKind.Rewarded => "激励广告 · Rewarded",
        _ => "插页激励广告 · Rewarded interstitial",
    };

    private static Cratewise.Engine.Platform.Color Color(float r, float g, float b) => new(r, g, b);
}
