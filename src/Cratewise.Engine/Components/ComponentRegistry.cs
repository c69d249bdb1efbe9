using System.Reflection;
using Cratewise.Engine.Diagnostics;

namespace Cratewise.Engine.Components;

/// <summary>
/// Maps the stable keys used in templates and scenes to component types: the class name, or the key of
/// <see cref="ComponentKeyAttribute"/>. Every loaded assembly is searched, so game components need no registration.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Type> ByKey = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = [];

    /// <summary>The component type for a key, or none.</summary>
    public static Type? Resolve(string key)
    {
        lock (Gate)
        {
            if (ByKey.TryGetValue(key, out var type))
            {
                return type;
            }

            ScanNewAssemblies();
            return ByKey.GetValueOrDefault(key);
        }
    }

    /// <summary>The key under which a component type is written.</summary>
    public static string KeyOf(Type type) => type.GetCustomAttribute<ComponentKeyAttribute>()?.Key ?? type.Name;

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
                    Claim(ByKey, t);
                }
            }
        }
    }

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

    /// <summary>Game assemblies beside the engine are loaded even before any of their types is used.</summary>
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
