using System.Numerics;
using System.Text.Json.Nodes;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.Resources;

/// <summary>One node of a template or scene file: an object with its rectangle, components and children.</summary>
public sealed class TemplateNode
{
    /// <summary>
    /// The initial values here and below match the defaults in Parse, so a node made in code equals
    /// one read from JSON that omits the same fields. Change both together.
    /// </summary>
    public string Name { get; init; } = "Object";

    public bool Active { get; init; } = true;

    public string Tag { get; init; } = "Untagged";

    public Vector2 Position { get; init; }

    public Vector2 Size { get; init; } = new(100f, 100f);

    public Vector2 Scale { get; init; } = Vector2.One;

    public Vector2 AnchorMin { get; init; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; init; } = new(0.5f, 0.5f);

    /// <summary>
    /// The node's rectangle in the landscape arrangement ("landscape", beside "rect", with the same keys; a key
    /// left out keeps its value from "rect", an anchor preset sets both anchors and, when they differ, a size of
    /// zero); none where the node sits the same in both arrangements.
    /// </summary>
    public RectPlacement? Landscape { get; init; }

    /// <summary>The parts of the rectangle "landscape" gives; the others are shared by both arrangements.</summary>
    public RectParts LandscapeParts { get; init; }

    /// <summary>
    /// Component settings in file order; each carries its stable key under "type". A component's "landscape"
    /// object holds settings that differ in the landscape arrangement; each of its keys must be given outside
    /// it too, as the upright value.
    /// </summary>
    public IReadOnlyList<JsonObject> Components { get; init; } = [];

    public IReadOnlyList<TemplateNode> Children { get; init; } = [];

    /// <summary>Reads a node; <paramref name="where"/> names the file for error messages.</summary>
    public static TemplateNode Parse(JsonObject json, string where)
    {
        var name = json["name"]?.GetValue<string>() ?? "Object";
        var at = where + ": " + name;
        var portrait = ReadRect(json["rect"] as JsonObject, new RectPlacement(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 100f), Vector2.One), at);
        RectPlacement? landscape = json["landscape"] switch
        {
            null => null,
            JsonObject rect => ReadRect(rect, portrait, at + " (landscape)"),
            _ => throw new InvalidDataException($"{at}: \"landscape\" must be an object of rectangle keys"),
        };
        var components = new List<JsonObject>();
        if (json["components"] is JsonArray list)
        {
            foreach (var c in list)
            {
                if (c is not JsonObject obj || obj["type"] is null)
                {
                    throw new InvalidDataException($"{at}: every component needs a \"type\"");
                }

                components.Add(obj);
            }
        }

        var children = new List<TemplateNode>();
        if (json["children"] is JsonArray kids)
        {
            foreach (var k in kids)
            {
                children.Add(Parse(k as JsonObject ?? throw new InvalidDataException($"{at}: children must be objects"), where));
            }
        }

        return new TemplateNode
        {
            Name = name,
            Active = json["active"]?.GetValue<bool>() ?? true,
            Tag = json["tag"]?.GetValue<string>() ?? "Untagged",
            Position = portrait.Position,
            Size = portrait.Size,
            Scale = portrait.Scale,
            AnchorMin = portrait.AnchorMin,
            AnchorMax = portrait.AnchorMax,
            Landscape = landscape,
            LandscapeParts = json["landscape"] is JsonObject given ? PartsOf(given) : RectParts.None,
            Components = components,
            Children = children,
        };
    }

    private static RectParts PartsOf(JsonObject rect)
    {
        var parts = RectParts.None;
        if (rect["anchor"] is not null || rect["anchorMin"] is not null || rect["anchorMax"] is not null)
        {
            // A preset may set the size too (stretched anchors start from no added size).
            parts |= RectParts.Anchors | (rect["anchor"] is not null ? RectParts.Size : RectParts.None);
        }

        parts |= rect["position"] is not null ? RectParts.Position : RectParts.None;
        parts |= rect["size"] is not null ? RectParts.Size : RectParts.None;
        parts |= rect["scale"] is not null ? RectParts.Scale : RectParts.None;
        return parts;
    }

    private static RectPlacement ReadRect(JsonObject? rect, RectPlacement start, string at)
    {
        if (rect is null)
        {
            return start;
        }

        var (anchorMin, anchorMax, position, size, scale) = start;
        if (rect["anchor"] is JsonValue preset)
        {
            (anchorMin, anchorMax) = AnchorPreset(preset.GetValue<string>(), at);
            if (anchorMin != anchorMax)
            {
                size = Vector2.Zero;
            }
        }

        anchorMin = ReadVector(rect["anchorMin"], anchorMin, at);
        anchorMax = ReadVector(rect["anchorMax"], anchorMax, at);
        position = ReadVector(rect["position"], position, at);
        size = ReadVector(rect["size"], size, at);
        scale = ReadVector(rect["scale"], scale, at);
        return new RectPlacement(anchorMin, anchorMax, position, size, scale);
    }

    /// <summary>
    /// X runs from 0 at the left to 1 at the right, and y from 0 at the bottom to 1 at the top.
    /// Names are case-sensitive.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) AnchorPreset(string name, string at) => name switch
    {
        "center" => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        "top" => (new(0.5f, 1f), new(0.5f, 1f)),
        "bottom" => (new(0.5f, 0f), new(0.5f, 0f)),
        "left" => (new(0f, 0.5f), new(0f, 0.5f)),
        "right" => (new(1f, 0.5f), new(1f, 0.5f)),
        "topLeft" => (new(0f, 1f), new(0f, 1f)),
        "topRight" => (new(1f, 1f), new(1f, 1f)),
        "bottomLeft" => (new(0f, 0f), new(0f, 0f)),
        "bottomRight" => (new(1f, 0f), new(1f, 0f)),
        "stretch" => (new(0f, 0f), new(1f, 1f)),
        "stretchTop" => (new(0f, 1f), new(1f, 1f)),
        "stretchBottom" => (new(0f, 0f), new(1f, 0f)),
        _ => throw new InvalidDataException($"{at}: unknown anchor \"{name}\""),
    };

    internal static Vector2 ReadVector(JsonNode? node, Vector2 fallback, string at)
    {
        // A field that is absent or JSON null keeps the fallback; anything else must be an array
        // of exactly two items.
        if (node is null)
        {
            return fallback;
        }

        if (node is JsonArray { Count: 2 } pair)
        {
            return new Vector2(pair[0]!.GetValue<float>(), pair[1]!.GetValue<float>());
        }

        throw new InvalidDataException($"{at}: expected [x, y] but found {node.ToJsonString()}");
    }
}
