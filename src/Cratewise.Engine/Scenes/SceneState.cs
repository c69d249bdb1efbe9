/*
 * Holds which scene an engine runs and replaces it from a JSON file under a resource root. A
 * request only stores a name; a later call to the switch method takes it and runs the same load
 * that can also be called directly. The load parses the whole file first, then destroys the old
 * roots, builds the new trees, applies their settings and activates them.
 */
using System.Text.Json.Nodes;
using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.Scenes;

/// <summary>The scene state of one engine.</summary>
internal sealed class SceneState(EngineRuntime runtime)
{
    private string? requested;

    public string CurrentName { get; private set; } = "";

    /// <summary>Scenes loaded so far.</summary>
    public int Loads { get; private set; }

    /// <summary>
    /// A second request before the switch overwrites the first, so the last name wins.
    /// </summary>
    public void Request(string name) => requested = name;

    /// <summary>Loads the scene asked for during the frame, if any; true when one was loaded.</summary>
    public bool SwitchIfRequested()
    {
        if (requested is null)
        {
            return false;
        }

        var name = requested;
        // Cleared before loading, so a failed load is not tried again and a request made during
        // the load is kept for the next call.
        requested = null;
        return LoadNow(name);
    }

    /// <summary>Replaces the loaded scene with <paramref name="name"/>; false when the scene file is missing or unreadable.</summary>
    public bool LoadNow(string name)
    {
        var path = "Scenes/" + name;
        var file = runtime.Resources.Roots.Select(r => Path.Combine(r, path + ".json")).FirstOrDefault(File.Exists);
        if (file is null)
        {
            Log.Error($"scene \"{name}\" not found");
            ResourceProblems.Report(path, "the file " + path + ".json is missing");
            return false;
        }

        // Filled before anything is destroyed, so a file that fails to parse leaves the current
        // scene, its name and the load count as they were.
        List<TemplateNode> nodes;
        bool landscape;
        try
        {
            var json = JsonNode.Parse(Storage.NativeFile.ReadAllText(file, Storage.FileRequest.MaxBytes).TrimStart('\uFEFF')) as JsonObject
                ?? throw new InvalidDataException("a scene file is one JSON object");
            landscape = json["landscape"]?.GetValue<bool>() ?? false;
            nodes = [.. (json["objects"] as JsonArray ?? []).Select(n => TemplateNode.Parse(n as JsonObject ?? throw new InvalidDataException("objects must be objects"), path))];
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException or InvalidOperationException or IOException)
        {
            Log.Error($"scene \"{name}\" cannot be read: {e.Message}");
            ResourceProblems.Report(path, e.Message);
            return false;
        }

        // Walks a copy, because destroying a root can change the list.
        foreach (var root in runtime.Roots.ToArray())
        {
            if (!root.SceneObject.KeptAcrossLoads)
            {
                runtime.Lifecycle.DestroyNow(root.SceneObject);
            }
        }

        CurrentName = name;
        Loads++;
        runtime.SceneHasLandscape = landscape;
        runtime.FollowScreen();
        var built = new List<(Component, JsonObject)>();
        var roots = nodes.Select(n => Template.Build(runtime, n, null, built)).ToList();
        // Runs once every root is built, so a setting can refer to an object in a later root.
        Template.ApplySettings(built, p => Resolve(roots, p), path);
        foreach (var root in roots)
        {
            if (root.ActiveInHierarchy)
            {
                runtime.Lifecycle.Activate(root);
            }
        }

        return true;
    }

    /// <summary>
    /// Searches only the roots given: "a/b/c" takes the first root named "a", then finds "b/c"
    /// below it, and "a" alone gives that root.
    /// </summary>
    private static SceneObject? Resolve(List<SceneObject> roots, string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        var root = roots.FirstOrDefault(r => r.Name == first);
        if (root is null || slash < 0)
        {
            return root;
        }

        return root.Transform.Find(path[(slash + 1)..])?.SceneObject;
    }
}
