using System.Text.Json.Nodes;
using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.Resources;

/// <summary>
/// A reusable object tree read from a JSON template file. Every <see cref="Instantiate"/> makes a fresh,
/// independent tree; references inside the template ({"ref": "Child/Path"}) are resolved against the new tree.
/// </summary>
public sealed class Template
{
    internal Template(string path, TemplateNode root)
    {
        Path = path;
        Root = root;
    }

    /// <summary>Resource path, e.g. "UI/PanelGame".</summary>
    public string Path { get; }

    public TemplateNode Root { get; }

    /// <summary>Reads a template from JSON text.</summary>
    public static Template Parse(string path, string json)
    {
        var node = JsonNode.Parse(json.TrimStart('\uFEFF')) as JsonObject
            ?? throw new InvalidDataException($"{path}: a template is one JSON object");
        return new Template(path, TemplateNode.Parse(node, path));
    }

    /// <summary>
    /// The subtree at <paramref name="nodePath"/> ("Group/Item", child names below the root) as a template of
    /// its own, for copying one part of a panel (a list item) many times; none when there is no such node.
    /// References inside the part resolve against the part's own root.
    /// </summary>
    public Template? Part(string nodePath)
    {
        var node = Root;
        foreach (var name in nodePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.Children.FirstOrDefault(c => c.Name == name);
            if (node is null)
            {
                return null;
            }
        }

        return new Template(Path + "/" + nodePath, node);
    }

    /// <summary>
    /// Makes a new object tree from the template, as a root or under <paramref name="parent"/> (keeping the
    /// template's local placement). Components are awoken and enabled once the whole tree is built.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var runtime = EngineRuntime.Current;
        var built = new List<(Component Component, JsonObject Settings)>();
        var root = Build(runtime, Root, parent, built);
        ApplySettings(built, path => path.Length == 0 || path == "." ? root : root.Transform.Find(path)?.SceneObject, Path);
        if (root.ActiveInHierarchy)
        {
            runtime.Lifecycle.Activate(root);
        }

        return root;
    }

    internal static SceneObject Build(EngineRuntime runtime, TemplateNode node, Transform? parent, List<(Component, JsonObject)> built)
    {
        var obj = new SceneObject(runtime, node.Name, parent)
        {
            Tag = node.Tag,
        };
        obj.SetActiveSilently(node.Active);
        var t = obj.Transform;
        t.LocalPosition = node.Position;
        t.Size = node.Size;
        t.LocalScale = node.Scale;
        t.AnchorMin = node.AnchorMin;
        t.AnchorMax = node.AnchorMax;
        if (node.Landscape is { } landscape)
        {
            t.SetArrangedPlacements(new RectPlacement(node.AnchorMin, node.AnchorMax, node.Position, node.Size, node.Scale), landscape, node.LandscapeParts);
        }

        foreach (var settings in node.Components)
        {
            var key = settings["type"]!.GetValue<string>();
            var component = ComponentRegistry.Create(key);
            if (component is null)
            {
                Log.Error($"{node.Name}: unknown component \"{key}\"");
                continue;
            }

            obj.AddComponent(component, deferLifecycle: true);
            built.Add((component, settings));
        }

        foreach (var child in node.Children)
        {
            Build(runtime, child, obj.Transform, built);
        }

        return obj;
    }

    internal static void ApplySettings(List<(Component Component, JsonObject Settings)> built, Func<string, SceneObject?> resolve, string where)
    {
        foreach (var (component, settings) in built)
        {
            var at = where + ": " + component.SceneObject.Name;
            ComponentSettings.Apply(component, settings, resolve, at);
            if (settings["landscape"] is JsonObject landscape)
            {
                component.ArrangedSettings = ArrangedSettings.For(settings, landscape, resolve, at);
                if (component.SceneObject.Runtime.Arrangement == Arrangement.Landscape)
                {
                    component.ArrangedSettings.Apply(component, Arrangement.Landscape);
                }
            }
        }
    }
}
