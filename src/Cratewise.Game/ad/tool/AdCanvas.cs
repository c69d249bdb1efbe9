using Cratewise.Engine.Components;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Scenes;

namespace Ad.Tool;

/// <summary>Sits on the root of the ad overlay and removes it 10 seconds of real time after it was made, whatever the time scale.</summary>
public class AdCanvas : Component
{
    private const double Lifetime = 10;

    protected override void Awake() => StartRoutine(RemoveLater());

    private IEnumerator<Wait?> RemoveLater()
    {
        yield return Wait.RealSeconds(Lifetime);
        SceneObject.Destroy(SceneObject);
    }
}
