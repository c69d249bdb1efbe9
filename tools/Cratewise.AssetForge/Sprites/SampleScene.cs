/*
 * Builds one scene description as a JSON tree and returns it as indented UTF-8 text ending in a
 * newline. Build turns the character rows of SampleBoard.Layout into cell objects, puts them in a
 * canvas list with the header, counters, frame and buttons, then wraps that list in a scene beside
 * a camera. Rect, Stretch, Image and Text return a new node on each call, which matters because a
 * JsonNode can have only one parent and throws when added to a second.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cratewise.AssetForge.Sprites;

/// <summary>
/// A scene for the desktop executable that lays out the sample board the way the play panel does (cells 100
/// units apart, centred, "Bg" floor and "Model" content), with the header, counters and controls of the kit.
/// screenshot-sample-board.sh runs it in a real window and captures it.
/// </summary>
internal static class SampleScene
{
    public static byte[] Build()
    {
        var layout = SampleBoard.Layout;
        var rows = layout.Length;
        // The first row sets the width for the whole board, so a shorter row further down would
        // throw when it is indexed.
        var cols = layout[0].Length;
        var cells = new JsonArray();
        for (var row = 0; row < rows; row++)
        {
            // Row 0 is the top line of the layout but y counts upward, so rows are flipped: of 8
            // rows, row 0 gets y 7 and row 7 gets y 0.
            var y = rows - 1 - row;
            for (var x = 0; x < cols; x++)
            {
                var ch = layout[row][x];
                var content = SampleBoard.Content(ch) ?? "Sprite/ROAD";
                var floorColor = ch == '-' ? "#FFFFFF00" : "#FFFFFF";
                // An alpha of 00 hides an image but keeps its node. '-' hides both floor and
                // content, while a space hides only the content and leaves the floor visible.
                var contentColor = ch is '-' or ' ' ? "#FFFFFF00" : "#FFFFFF";
                // Positions are cell centres around the middle of the board: with 8 columns, x 0
                // lands at 0 - 350 and x 7 at 700 - 350.
                cells.Add(new JsonObject
                {
                    ["name"] = string.Create(CultureInfo.InvariantCulture, $"Grid {x}:{y}"),
                    ["rect"] = Rect((100 * x) - ((50 * cols) - 50), (100 * y) - ((50 * rows) - 50), 100, 100),
                    ["children"] = new JsonArray(
                        Image("Bg", ((x + y) & 1) == 1 ? "Sprite/ROAD_B" : "Sprite/ROAD", Stretch(), floorColor),
                        Image("Model", ch == '-' ? "Sprite/NULL" : content, Stretch(), contentColor)),
                });
            }
        }

        // Frame and GameArea share the centre (0, -20), and the frame is 60 units larger each way,
        // which leaves a 30 unit border on every side of the cells.
        var canvas = new JsonArray(
            Image("Backdrop", "Skin/Background", Stretch()),
            WithChildren(Image("Header", "Skin/PanelHeader", Rect(0, 760, 620, 150)), Text("LevelTilte", "LEVEL 1", Rect(0, 14, 600, 110), 64, "#FFFFFF")),
            WithChildren(
                Image("Counters", "Skin/PanelInset", Rect(0, 560, 800, 120)),
                Text("MoveCountText", "当前: 0步", Rect(-190, 0, 380, 100), 48, "#3B5263"),
                Text("BestCount", "电脑: 9步", Rect(190, 0, 380, 100), 48, "#3B5263")),
            Image("Frame", "Skin/BoardFrame", Rect(0, -20, (cols * 100) + 60, (rows * 100) + 60)),
            new JsonObject { ["name"] = "GameArea", ["rect"] = Rect(0, -20, cols * 100, rows * 100), ["children"] = cells });
        foreach (var (name, x) in new[] { ("IconUndo", -330), ("IconRestart", -110), ("IconMenu", 110), ("IconAdSkip", 330) })
        {
            canvas.Add(Image(name, "Skin/" + name, Rect(x, -560, 180, 180)));
        }

        canvas.Add(Image("Up", "Skin/IconUp", Rect(0, -760, 150, 150)));
        canvas.Add(Image("Left", "Skin/IconLeft", Rect(-170, -800, 150, 150)));
        canvas.Add(Image("Right", "Skin/IconRight", Rect(170, -800, 150, 150)));

        var scene = new JsonObject
        {
            ["objects"] = new JsonArray(
                new JsonObject { ["name"] = "Camera", ["tag"] = "MainCamera", ["components"] = new JsonArray(new JsonObject { ["type"] = "Camera" }) },
                new JsonObject
                {
                    ["name"] = "Canvas",
                    ["rect"] = Stretch(),
                    ["components"] = new JsonArray(new JsonObject { ["type"] = "Canvas" }),
                    ["children"] = canvas,
                }),
        };
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return System.Text.Encoding.UTF8.GetBytes(scene.ToJsonString(options) + "\n");
    }

    private static JsonObject Rect(int x, int y, int w, int h) => new() { ["position"] = new JsonArray(x, y), ["size"] = new JsonArray(w, h) };

    private static JsonObject Stretch() => new() { ["anchor"] = "stretch" };

    private static JsonObject Image(string name, string sprite, JsonObject rect, string color = "#FFFFFF") => new()
    {
        ["name"] = name,
        ["rect"] = rect,
        ["components"] = new JsonArray(new JsonObject { ["type"] = "Image", ["sprite"] = sprite, ["color"] = color, ["raycastTarget"] = false }),
    };

    private static JsonObject Text(string name, string content, JsonObject rect, int size, string color) => new()
    {
        ["name"] = name,
        ["rect"] = rect,
        ["components"] = new JsonArray(new JsonObject { ["type"] = "Text", ["content"] = content, ["fontSize"] = size, ["color"] = color }),
    };

    private static JsonObject WithChildren(JsonObject node, params JsonObject[] children)
    {
        // Sets the children on the node passed in and returns that same node, so calls can be
        // nested inside the canvas list.
        node["children"] = new JsonArray([.. children]);
        return node;
    }
}
