using System.Diagnostics;
using System.Text.Json.Nodes;
using Cratewise.Engine.Json;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

/// <summary>The level editor's scene in a test host, driven the way a designer drives it: typing, clicking, saving.</summary>
internal sealed class EditorSession : IDisposable
{
    public const string Root = "Canvas/Editor";

    private EditorSession(TestHost host)
    {
        Host = host;
    }

    public TestHost Host { get; }

    public MapMaker Maker => Host.Get<MapMaker>(Root)!;

    public string Status => Maker.StatusText;

    public static EditorSession Start()
    {
        var host = TestHost.Start(new TestHostOptions { Scene = "Map" });
        host.Step();
        return new EditorSession(host);
    }

    public InputField Field(string name) => Host.Get<InputField>(Root + "/" + name)!;

    /// <summary>Empties a field and types into it as a player would.</summary>
    public void Type(string field, string text)
    {
        Field(field).Content = "";
        Host.Type(Root + "/" + field, text);
    }

    public void Press(string button) => Host.Click(Root + "/" + PathOf(button));

    /// <summary>Saves a grid the solver has not found solvable: the first press only asks, the second saves.</summary>
    public void SaveUnchecked()
    {
        Press("Build");
        Assert.StartsWith("还没有保存：", Status, StringComparison.Ordinal);
        Press("Build");
    }

    /// <summary>Types the size and presses "Load".</summary>
    public void Build(int width, int height)
    {
        Type("X", width.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Type("Y", height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Press("Load");
    }

    public Cube Cell(int x, int y) => Maker.cubes!.Single(c => c.x == x && c.y == y);

    public void ClickCell(int x, int y) => Host.ClickAt(Cell(x, y).Transform.WorldRect.Center);

    /// <summary>Chooses a palette kind and clicks each cell with it.</summary>
    public void Paint(string palette, params (int X, int Y)[] cells)
    {
        Press(palette);
        foreach (var (x, y) in cells)
        {
            ClickCell(x, y);
        }
    }

    /// <summary>Paints a board given as rows, top row first: # wall, space floor, $ box, . goal, @ player, * box on goal, _ empty.</summary>
    public void Draw(params string[] rows)
    {
        Build(rows[0].Length, rows.Length);
        var byKind = new Dictionary<char, string> { ['#'] = "1", ['$'] = "2", ['.'] = "3", [' '] = "4", ['@'] = "5", ['*'] = "6" };
        foreach (var (symbol, palette) in byKind)
        {
            var cells = new List<(int, int)>();
            for (var r = 0; r < rows.Length; r++)
            {
                for (var x = 0; x < rows[r].Length; x++)
                {
                    if (rows[r][x] == symbol)
                    {
                        cells.Add((x, rows.Length - 1 - r));
                    }
                }
            }

            if (cells.Count > 0)
            {
                Paint(palette, [.. cells]);
            }
        }
    }

    /// <summary>Presses "Check" and runs frames until the solver's answer is back (up to a minute of real time).</summary>
    public void CheckAndWait()
    {
        Press("Check");
        WaitForCheck();
    }

    public void WaitForCheck()
    {
        var clock = Stopwatch.StartNew();
        while (Maker.IsChecking && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Host.Step();
            Thread.Sleep(1);
        }

        Assert.False(Maker.IsChecking, "the solver check did not come back");
    }

    /// <summary>The saved file's JSON, read as text and as the game's record.</summary>
    public (JsonObject Document, Level Level) ReadSaved(string index)
    {
        var text = File.ReadAllText(Application.PackageDataPath + "/level_" + index + ".json");
        return ((JsonObject)JsonText.Parse(text)!, GameRecords.FromJson<Level>(text)!);
    }

    public string[] PackageFiles() => [.. Directory.EnumerateFiles(Host.PackageDataDirectory, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

    private static string PathOf(string button) => button switch
    {
        "1" or "2" or "3" or "4" or "5" or "6" or "7" => "Palette/" + button,
        "SaveMine" or "TestPlay" => "MoreActions/" + button,
        _ => "Actions/" + button,
    };

    public void Dispose() => Host.Dispose();
}
