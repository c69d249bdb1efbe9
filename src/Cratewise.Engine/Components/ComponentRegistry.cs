using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Cratewise.Engine.Audio;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting.Samples;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Components;

/// <summary>
/// Maps the stable keys used in templates and scenes to component types: the class name, or the key of
/// <see cref="ComponentKeyAttribute"/>. The engine registers its own components; a game registers its components
/// with <see cref="Register{T}"/> before its first scene loads, so a build with unused code trimmed away still
/// knows every type a template can name and how to make it.
/// </summary>
/// <remarks>
/// Where the <c>Cratewise.Engine.ComponentScan</c> switch is on (the default; the game turns it off in its
/// runtime configuration), a key nobody registered is looked up among the components of every assembly beside
/// the engine, which is how test assemblies name their own components.
/// </remarks>
public static class ComponentRegistry
{
    private const string ScanSwitch = "Cratewise.Engine.ComponentScan";

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Type> ByKey = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Func<Component>> Factories = [];
    private static readonly HashSet<Type> Registered = [];
    private static readonly HashSet<Assembly> Scanned = [];

    static ComponentRegistry()
    {
        Register<Camera>();
        Register<AudioSource>();
        Register<Canvas>();
        Register<Image>();
        Register<Text>();
        Register<Button>();
        Register<Toggle>();
        Register<InputField>();
        Register<GridLayoutGroup>();
        Register<ScrollRect>();
        Register<RectMask>();
        Register<FitInside>();
        Register<EngineSample>();
    }

    /// <summary>Whether keys nobody registered are looked up by a scan of the loaded assemblies.</summary>
    [FeatureSwitchDefinition(ScanSwitch)]
    public static bool ScansAssemblies => !AppContext.TryGetSwitch(ScanSwitch, out var on) || on;

    /// <summary>Makes a component type known under its key, made with its parameterless constructor.</summary>
    public static void Register<T>()
        where T : Component, new()
    {
        lock (Gate)
        {
            if (Registered.Add(typeof(T)))
            {
                Factories.TryAdd(typeof(T), static () => new T());
                Claim(ByKey, typeof(T));
            }
        }
    }

    /// <summary>Whether a component type was registered (a scan's finds do not count).</summary>
    public static bool IsRegistered(Type type)
    {
        lock (Gate)
        {
            return Registered.Contains(type);
        }
    }

    /// <summary>The component type for a key, or none.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A trimmed build sets the scan switch off, and the trimmer removes the scan with it.")]
    public static Type? Resolve(string key)
    {
        lock (Gate)
        {
            if (ByKey.TryGetValue(key, out var type))
            {
                return type;
            }

            if (ScansAssemblies)
            {
                ScanNewAssemblies();
            }

            return ByKey.GetValueOrDefault(key);
        }
    }

    /// <summary>A new component of the type a key names, or none when no type has the key.</summary>
    public static Component? Create(string key)
    {
        Func<Component>? factory = null;
        lock (Gate)
        {
            if (Resolve(key) is { } type)
            {
                factory = Factories.GetValueOrDefault(type);
            }
        }

        return factory?.Invoke();
    }

    /// <summary>The key under which a component type is written.</summary>
    public static string KeyOf(Type type) => type.GetCustomAttribute<ComponentKeyAttribute>()?.Key ?? type.Name;

    /// <summary>Files a component type under its key; when another type holds the key already, that one keeps it and a warning says so.</summary>
    internal static void Claim(Dictionary<string, Type> byKey, Type type)
    {
        var key = KeyOf(type);
        if (!byKey.TryAdd(key, type) && byKey[key] != type)
        {
            var holder = byKey[key];
            Log.Warning($"component key \"{key}\" is claimed by {holder.FullName} and {type.FullName}; {holder.FullName} is used");
        }
    }

    [RequiresUnreferencedCode("Finds component types by reflection over whole assemblies.")]
    private static void ScanNewAssemblies()
    {
        LoadSiblingAssemblies();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !Scanned.Add(assembly) || !References(assembly))
            {
                continue;
            }

            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (var t in types)
            {
                if (t is { IsAbstract: false, IsGenericTypeDefinition: false } && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                {
                    Factories.TryAdd(t, () => (Component)Activator.CreateInstance(t)!);
                    Claim(ByKey, t);
                }
            }
        }
    }

    /// <summary>Assemblies beside the engine are loaded even before any of their types is used.</summary>
    [RequiresUnreferencedCode("Loads assemblies by file name.")]
    private static void LoadSiblingAssemblies()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).ToHashSet();
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Cratewise.*.dll"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (loaded.Contains(name))
            {
                continue;
            }

            try
            {
                Assembly.Load(new AssemblyName(name));
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // Not a loadable assembly of this application; its components cannot be named in templates.
            }
        }
    }

    [RequiresUnreferencedCode("Reads an assembly's references.")]
    private static bool References(Assembly assembly)
    {
        var engine = typeof(Component).Assembly;
        if (assembly == engine)
        {
            return true;
        }

        var name = engine.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(a => a.Name == name);
    }
}
