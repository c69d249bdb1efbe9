using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Scenes;

/// <summary>
/// Base of the game's scene component managers (<c>GameManager</c>, <c>WindowManager</c>,
/// <c>CoroutinesController</c>). <see cref="Instance"/> takes the component placed in the loaded scenes or
/// creates a hidden host object named after the type with "(SINGLETON)" behind it; either way the host
/// survives scene loads. Each closed class has its own slot and lock; the slot is cleared when an engine starts.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>, new()
{
    private static readonly object locker = new();
    private static T? instance;

    static MonoSingleton()
    {
        EngineStatics.RegisterReset(static () =>
        {
            lock (locker)
            {
                instance = null;
            }
        });
    }

    public static T Instance
    {
        get
        {
            lock (locker)
            {
                if (instance is not { IsAlive: true })
                {
                    instance = SceneObject.FindFirstOfType<T>();
                    if (SceneObject.FindAllOfType<T>().Count >= 2)
                    {
                        Log.Error("INSTANCE'S MUCH BE SINGLE(单例对象不唯一)");
                        return instance!;
                    }

                    if (instance is null)
                    {
                        var host = new SceneObject(typeof(T).FullName + "(SINGLETON)");
                        instance = host.AddComponent<T>();
                        host.HideFlags = HideFlags.HideInHierarchy;
                        SceneObject.DontDestroyOnLoad(host);
                    }
                    else
                    {
                        SceneObject.DontDestroyOnLoad(instance.SceneObject);
                    }
                }

                instance.HideFlags = HideFlags.None;
                return instance;
            }
        }
    }
}
