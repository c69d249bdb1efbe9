using Cratewise.Engine.Hosting;

namespace Ad.Tool;

/// <summary>Plain-object singleton, made with its parameterless constructor on first use; cleared when an engine starts.</summary>
public class SingletonClass<T>
    where T : class, new()
{
    private static T? _instance;

    static SingletonClass()
    {
        EngineStatics.RegisterReset(static () => _instance = null);
    }

    public static T Instance => _instance ??= new T();
}
