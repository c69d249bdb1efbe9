using System.Text.Json.Nodes;

namespace Cratewise.Testing.Shared;

/// <summary>
/// Where the panels' widgets lie on the 1080×1920 canvas (origin in the middle, y up), read from their templates:
/// widgets are centred rectangles, so a point is the sum of the positions along its path.
/// </summary>
internal static class TemplateLayout
{
    public static JsonNode Template(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "UI", name + ".json")))!;

    /// <summary>The canvas position of the widget at <paramref name="path"/> in <paramref name="template"/>.</summary>
    public static (float X, float Y) Position(string template, string path)
    {
        JsonNode node = Template(template);
        float x = 0, y = 0;
        foreach (var name in path.Split('/'))
        {
            node = node["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == name)!;
            if (node["rect"]?["position"] is JsonArray position)
            {
                x += position[0]!.GetValue<float>();
                y += position[1]!.GetValue<float>();
            }
        }

        return (x, y);
    }

    /// <summary>The canvas position of level <paramref name="level"/>'s button: the list's grid fills row by row from its top edge, below its top padding.</summary>
    public static (float X, float Y) LevelButton(int level)
    {
        var group = Template("PanelLevel")["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == "LevelGroup")!;
        var (gx, gy) = Position("PanelLevel", "LevelGroup");
        var height = group["rect"]!["size"]![1]!.GetValue<float>();
        var levels = group["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == "Levels")!;
        var grid = levels["components"]!.AsArray().First(c => c!["type"]!.GetValue<string>() == "GridLayoutGroup")!;
        float Get(string key, int i) => grid[key]![i]!.GetValue<float>();
        var columns = grid["constraintCount"]!.GetValue<int>();
        var (cell, gap, gapY) = (Get("cellSize", 0), Get("spacing", 0), Get("spacing", 1));
        var width = (columns * cell) + ((columns - 1) * gap);
        var column = (level - 1) % columns;
        var row = (level - 1) / columns;
        return (
            gx - (width / 2) + (cell / 2) + (column * (cell + gap)),
            gy + (height / 2) - grid["paddingTop"]!.GetValue<float>() - (Get("cellSize", 1) / 2) - (row * (Get("cellSize", 1) + gapY)));
    }
}
