using Cratewise.AdSdk;
using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.UI;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Scenes;

namespace Ad.Tool;

/// <summary>
/// Sits on the root of the ad overlay and removes it 10 seconds of real time after it was made, whatever the time
/// scale. While the ad SDK holds full-screen ads back for a moment of the game's own (the won board), the overlay
/// is drawn clear, so it does not cover that moment either; it still takes the pointer.
/// </summary>
public class AdCanvas : Component
{
    private const double Lifetime = 10;

    private readonly List<(Graphic Graphic, Color Color)> cleared = [];

    protected override void Awake()
    {
        StartRoutine(RemoveLater());
        FollowHold();
    }

    protected override void Update() => FollowHold();

    private void FollowHold()
    {
        var held = AdService.IsHoldingFullScreen;
        if (held == cleared.Count > 0)
        {
            return;
        }

        if (held)
        {
            foreach (var graphic in SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            {
                cleared.Add((graphic, graphic.Color));
                graphic.Color = graphic.Color with { A = 0f };
            }

            // An overlay without graphics has nothing to hide; nothing is held then.
            return;
        }

        foreach (var (graphic, color) in cleared)
        {
            graphic.Color = color;
        }

        cleared.Clear();
    }

    private IEnumerator<Wait?> RemoveLater()
    {
        yield return Wait.RealSeconds(Lifetime);
        SceneObject.Destroy(SceneObject);
    }
}
