/*
 * Builds the test banner as a small tree of scene objects under the ad layer and gives its owner
 * control over where and whether it shows. The constructor leaves the tree inactive, so the owner
 * calls Place and then SetVisible after a fill. Clicks on the body and on the close button only
 * run the callbacks passed in; hiding the strip after a close is left to the owner.
 */
using System.Numerics;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;
using static Cratewise.AdSdk.TestAdDrawing;

namespace Cratewise.AdSdk;

/// <summary>A test banner drawn at its anchor, with a close "×"; a click on its body opens the advertiser.</summary>
internal sealed class BannerStrip
{
    private readonly SceneObject root;
    private const float LandscapeScale = 0.7f;
    private readonly Vector2 size;

    public BannerStrip(string adUnitId, BannerSize adSize, Action onClicked, Action onClosed)
    {
        size = new Vector2(adSize.Width, adSize.Height) * PointScale;
        root = new SceneObject("TestBanner");
        AdService.Layer.AddBanner(root);
        root.Transform.Size = size;
        Fill(root, Ink, catchesPointer: true);
        var button = root.AddComponent<Button>();
        button.OnClick.AddListener(onClicked);

        var face = Node("Face", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-12, -12));
        Fill(face, Cream);
        var icon = Node("Icon", root.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(92, 0), new Vector2(130, 130));
        Picture(icon, "Skin/AppIcon", new Cratewise.Engine.Platform.Color(1, 1, 1));
        // Stretched across the root with centred offsets: the left edge falls at 590 / 2 - 125 =
        // 170, just past the icon's right edge at 92 + 65 = 157.
        Label(Node("Title", root.Transform, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-125, 24), new Vector2(-590, 64)), "Cratewise · 推箱子闯关", 42, Ink, Cratewise.Engine.Platform.TextAnchor.MiddleLeft);
        Label(Node("UnitId", root.Transform, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-125, -36), new Vector2(-590, 40)), adUnitId, 26, Stone, Cratewise.Engine.Platform.TextAnchor.MiddleLeft);
        Badge(root.Transform, new Vector2(1, 0.5f), new Vector2(-264, 0), 44);
        CloseButton("CloseX", root.Transform, new Vector2(1, 0.5f), new Vector2(-70, 0), 100, onClosed);
        root.SetActive(false);
    }

    public bool IsVisible => root.IsAlive && root.ActiveSelf;

    public SceneObject Root => root;

    public void Place(AdAnchor anchor)
    {
        // The offset moves the centre inward by half the size, so the edges sit flush: a 900 by
        // 140 banner at TopLeft gets (450, -70). Bottom takes the default arm.
        var (point, offset) = anchor switch
        {
            AdAnchor.Top => (new Vector2(0.5f, 1), new Vector2(0, -size.Y / 2)),
            AdAnchor.TopLeft => (new Vector2(0, 1), new Vector2(size.X / 2, -size.Y / 2)),
            AdAnchor.TopRight => (new Vector2(1, 1), new Vector2(-size.X / 2, -size.Y / 2)),
            AdAnchor.BottomLeft => (new Vector2(0, 0), new Vector2(size.X / 2, size.Y / 2)),
            AdAnchor.BottomRight => (new Vector2(1, 0), new Vector2(-size.X / 2, size.Y / 2)),
            AdAnchor.Center => (new Vector2(0.5f), Vector2.Zero),
            _ => (new Vector2(0.5f, 0), new Vector2(0, size.Y / 2)),
        };
        // Side by side the banner comes smaller: the same 320 points, but a landscape screen is 1080 units high.
        var upright = new RectPlacement(point, point, offset, size, Vector2.One);
        // Scaling shrinks the banner about its centre, so the offset shrinks too: a half height of
        // 70 becomes 49 and the edge stays flush.
        root.Transform.SetArrangedPlacements(upright, upright with { Position = offset * LandscapeScale, Scale = new Vector2(LandscapeScale) });
        KeepClearIfAtTheBottom(anchor);
    }

    public void SetVisible(bool visible)
    {
        // The root can be destroyed while an owner still holds the strip; the call then does
        // nothing.
        if (root.IsAlive)
        {
            root.SetActive(visible);
        }
    }

    /// <summary>
    /// BottomBar is shared by the whole screen, so a strip clears it only while it still points to
    /// its own root.
    /// </summary>
    private void KeepClearIfAtTheBottom(AdAnchor anchor)
    {
        if (anchor is AdAnchor.Bottom or AdAnchor.BottomLeft or AdAnchor.BottomRight)
        {
            Cratewise.Engine.Platform.Screen.BottomBar = root.Transform;
        }
        else if (Cratewise.Engine.Platform.Screen.BottomBar == root.Transform)
        {
            Cratewise.Engine.Platform.Screen.BottomBar = null;
        }
    }

    public void Remove() => SceneObject.Destroy(root);
}
