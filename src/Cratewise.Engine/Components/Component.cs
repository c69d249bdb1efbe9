using System.Diagnostics.CodeAnalysis;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.Components;

/// <summary>
/// Behaviour attached to a <see cref="Scenes.SceneObject"/>. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first exists on an active object (for templates and
/// scenes: after the whole tree is built and its settings and references are applied);</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled on an active object;</item>
/// <item><see cref="Start"/> once, at the start of the next frame, before its first <see cref="Update"/>;</item>
/// <item><see cref="Update"/> once per frame while enabled and active;</item>
/// <item><see cref="OnDisable"/> each time it stops being enabled and active (also before destruction);</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which it or its object was destroyed.</item>
/// </list>
/// An exception thrown by any of these is logged with its stack and the frame goes on.
/// Routines started on a component stop when its object becomes inactive or is destroyed.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)]
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => SceneObject.Transform;

    public HideFlags HideFlags { get; set; }

    /// <summary>False once destroyed (or when the object is destroyed).</summary>
    public bool IsAlive => owner is not null && !Destroyed && owner.IsAlive;

    /// <summary>Enabled components on active objects receive updates.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            TreeChanged();
            if (owner is not null && owner.ActiveInHierarchy && Awoken)
            {
                if (value)
                {
                    owner.Runtime.Lifecycle.Enable(this);
                }
                else
                {
                    owner.Runtime.Lifecycle.Disable(this);
                }
            }
        }
    }

    /// <summary>True while enabled on an active object.</summary>
    public bool IsActiveAndEnabled => IsAlive && enabled && SceneObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }

    /// <summary>Template settings of this component that the landscape arrangement changes; none for most.</summary>
    internal ArrangedSettings? ArrangedSettings { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool Destroyed { get; set; }

    internal void Attach(SceneObject target) => owner = target;

    /// <summary>Tells the engine that a setting which placement or drawing order depends on has changed.</summary>
    internal void TreeChanged() => owner?.Runtime.TreeChanged();

    /// <summary>Called once when the component first exists on an active object.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called when the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once before the first update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called once per frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called when the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Starts a routine on this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait?> routine) =>
        SceneObject.Runtime.Routines.Start(this, routine);

    /// <summary>Stops a routine; stopping one that has ended does nothing.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    /// <summary>Stops every routine running on this component.</summary>
    public void StopAllRoutines() => SceneObject.Runtime.Routines.StopAll(this);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
