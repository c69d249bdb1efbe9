using System.Text.Json.Nodes;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.Components;

/// <summary>A component's template settings that differ between the two arrangements, applied again at each change.</summary>
internal sealed class ArrangedSettings
{
    private readonly JsonObject portrait;
    private readonly JsonObject landscape;
    private readonly Func<string, SceneObject?> resolve;
    private readonly string where;

    private ArrangedSettings(JsonObject portrait, JsonObject landscape, Func<string, SceneObject?> resolve, string where)
    {
        this.portrait = portrait;
        this.landscape = landscape;
        this.resolve = resolve;
        this.where = where;
    }

    /// <summary>The landscape keys with their upright values from <paramref name="settings"/>; a key without one is logged and left out.</summary>
    public static ArrangedSettings For(JsonObject settings, JsonObject landscape, Func<string, SceneObject?> resolve, string where)
    {
        var upright = new JsonObject();
        var wide = new JsonObject();
        foreach (var (key, value) in landscape)
        {
            if (settings[key] is not { } given)
            {
                Diagnostics.Log.Error($"{where}: the landscape setting \"{key}\" has no upright value beside it");
                continue;
            }

            upright[key] = given.DeepClone();
            wide[key] = value?.DeepClone();
        }

        return new ArrangedSettings(upright, wide, resolve, where);
    }

    public void Apply(Component component, Arrangement arrangement) =>
        ComponentSettings.Apply(component, arrangement == Arrangement.Landscape ? landscape : portrait, resolve, where);
}
