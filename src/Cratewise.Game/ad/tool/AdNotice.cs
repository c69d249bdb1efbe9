using Cratewise.Engine.Components;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Scenes;

namespace Ad.Tool;

/// <summary>
/// Sits on the root of the "no ad now" notice and removes it two seconds of real time after it was made, so a
/// frozen game clock cannot keep it on screen.
/// </summary>
public class AdNotice : Component
{
    /// <summary>Real seconds the notice stays.</summary>
    public const double Lifetime = 2;

    protected override void Awake() => StartRoutine(RemoveLater());

    private IEnumerator<Wait?> RemoveLater()
    {
        yield return Wait.RealSeconds(Lifetime);
        SceneObject.Destroy(SceneObject);
    }
}
