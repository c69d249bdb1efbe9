using Cratewise.Engine.Components;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Scenes;

namespace Ad.Tool;

/// <summary>
/// Scene component singleton of the ad framework. <see cref="Instance"/> looks for an active scene object
/// named after the type's simple name and takes its component, or creates such an object. Every component of
/// the class fills the slot when it is created, so the one created last holds it. The host is not kept across
/// scene loads unless a subclass keeps it.
/// </summary>
public class SingletonMono<T> : Component
    where T : SingletonMono<T>, new()
{
    private static readonly object m_Lock = new();
    private static T? _instance;

    static SingletonMono()
    {
        EngineStatics.RegisterReset(static () =>
        {
            lock (m_Lock)
            {
                _instance = null;
            }
        });
    }

    /// <summary>The single component, or none when an object of the type's name exists without one.</summary>
    public static T? Instance
    {
        get
        {
            lock (m_Lock)
            {
                if (_instance is not { IsAlive: true })
                {
                    var name = typeof(T).Name;
                    var host = SceneObject.Find(name);
                    if (host is null)
                    {
                        host = new SceneObject(name);
                        _instance = host.AddComponent<T>();
                    }
                    else
                    {
                        _instance = host.GetComponent<T>();
                    }
                }

                return _instance;
            }
        }
    }

    /// <summary>Creation hook: registers this component as the instance. Overrides call this first.</summary>
    protected override void Awake()
    {
        lock (m_Lock)
        {
            _instance = (T)this;
        }
    }
}
