using System.Text.Json.Nodes;

namespace Cratewise.Testing.Shared;

/// <summary>
/// Where the panels' widgets lie on the 1080×1920 canvas, or side by side on the landscape one (origin in the
/// middle, y up), read from their templates: widgets are centred rectangles, so a point is the sum of the
/// positions along its path, each scaled by the scales above it.
/// </summary>
internal static class TemplateLayout
{
    public static JsonNode Template(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "UI", name + ".json")))!;

    /// <summary>
    /// The canvas position of the widget at <paramref name="path"/> in <paramref name="template"/>; with
    /// <paramref name="landscape"/>, where it lies side by side (its "landscape" position where it has one, scaled
    /// by its parents' scales), on a canvas 1080 units high.
    /// </summary>
    public static (float X, float Y) Position(string template, string path, bool landscape = false)
    {
        JsonNode node = Template(template);
        float x = 0, y = 0, scale = 1;
        foreach (var name in path.Split('/'))
        {
            node = node["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == name)!;
            if (Part(node, "position", landscape) is JsonArray position)
            {
                x += position[0]!.GetValue<float>() * scale;
                y += position[1]!.GetValue<float>() * scale;
            }

            if (Part(node, "scale", landscape) is JsonArray own)
            {
                scale *= own[0]!.GetValue<float>();
            }
        }

        return (x, y);
    }

    // A rectangle's part in the arrangement asked for: its landscape value where it has one.
    private static JsonNode? Part(JsonNode node, string key, bool landscape) =>
        (landscape ? node["landscape"]?[key] : null) ?? node["rect"]?[key];

    /// <summary>
    /// The canvas position of level <paramref name="level"/>'s button: the list's grid fills row by row from its top
    /// edge, below its top padding; with <paramref name="landscape"/>, in the side by side grid.
    /// </summary>
    public static (float X, float Y) LevelButton(int level, bool landscape = false)
    {
        var group = Template("PanelLevel")["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == "LevelGroup")!;
        var (gx, gy) = Position("PanelLevel", "LevelGroup", landscape);
        var levels = group["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == "Levels")!;
        // The list stretches over the group, grown by its own size and shown at its own scale.
        var height = Part(group, "size", landscape)![1]!.GetValue<float>() + (Part(levels, "size", landscape)?[1]?.GetValue<float>() ?? 0f);
        var scale = Part(levels, "scale", landscape)?[0]?.GetValue<float>() ?? 1f;
        var grid = levels["components"]!.AsArray().First(c => c!["type"]!.GetValue<string>() == "GridLayoutGroup")!;
        float Get(string key, int i) => ((landscape ? grid["landscape"]?[key] : null) ?? grid[key])![i]!.GetValue<float>();
        var columns = ((landscape ? grid["landscape"]?["constraintCount"] : null) ?? grid["constraintCount"])!.GetValue<int>();
        var (cell, gap, gapY) = (Get("cellSize", 0), Get("spacing", 0), Get("spacing", 1));
        var width = (columns * cell) + ((columns - 1) * gap);
        var column = (level - 1) % columns;
        var row = (level - 1) / columns;
        return (
            gx + (scale * (-(width / 2) + (cell / 2) + (column * (cell + gap)))),
            gy + (scale * ((height / 2) - grid["paddingTop"]!.GetValue<float>() - (Get("cellSize", 1) / 2) - (row * (Get("cellSize", 1) + gapY)))));
    }
}
