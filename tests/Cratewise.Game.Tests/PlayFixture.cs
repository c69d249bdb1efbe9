using System.Globalization;
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

/// <summary>
/// Small boards for the play tests, written as rows of characters from the top row down:
/// '#' wall, ' ' floor, '.' goal, '$' box, '*' box on goal, '@' player, '+' player on goal, '-' nothing.
/// </summary>
internal static class PlayFixture
{
    public const string PanelPath = "UIRoot/WorksStation/PanelGame";

    private const string Symbols = "-#$. @*+";

    /// <summary>A level for the rows, every cell listed column by column, as the game's files are.</summary>
    public static Level Level(int index, int bestCount, params string[] rows)
    {
        var level = new Level { levelIndex = index, bestCount = bestCount, xAxis = rows[0].Length, yAxis = rows.Length };
        for (var x = 0; x < level.xAxis; x++)
        {
            for (var y = 0; y < level.yAxis; y++)
            {
                var type = (GridType)Symbols.IndexOf(rows[rows.Length - 1 - y][x], StringComparison.Ordinal);
                var point = new Point(x, y, type);
                level.points.Add(point);
                if (type is GridType.PLAYER or GridType.PlayerAndEnd)
                {
                    level.playerPoint = point;
                }

                if (type is GridType.BOX or GridType.BoxAndEnd)
                {
                    level.boxGroup.Add(point);
                }
            }
        }

        return level;
    }

    /// <summary>Writes <paramref name="level"/> as the package's level file of its index.</summary>
    public static void Write(TestHost host, Level level) => WriteText(host, level.levelIndex, GameRecords.ToJson(level));

    public static void WriteText(TestHost host, int index, string text)
    {
        var folder = Path.Combine(host.PackageDataDirectory, "Level");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "level_" + index.ToString(CultureInfo.InvariantCulture) + ".json"), text);
    }

    /// <summary>Fresh first-run progress in the game state, as the level selection leaves it.</summary>
    public static PlayerInfo FreshProgress(int count = 60)
    {
        var info = new PlayerInfo();
        for (var i = 1; i <= count; i++)
        {
            info.levelDatas.Add(new LevelData(i, 0, i == 1 ? 2 : 4));
        }

        GameManager.Instance.PlayerInfo = info;
        return info;
    }

    /// <summary>Opens the play panel on <paramref name="rows"/> as level <paramref name="index"/> and waits for the board.</summary>
    public static PanelGame Play(TestHost host, int index, params string[] rows)
    {
        Write(host, Level(index, 9, rows));
        if (GameManager.Instance.PlayerInfo is null)
        {
            FreshProgress();
        }

        return OpenLevel(host, index);
    }

    /// <summary>Opens the play panel on shipped level <paramref name="index"/> with first-run progress and waits for its board.</summary>
    public static PanelGame PlayShipped(TestHost host, int index)
    {
        FreshProgress();
        return OpenLevel(host, index);
    }

    private static PanelGame OpenLevel(TestHost host, int index)
    {
        GameManager.Instance.LoadIndex = index;
        var game = WindowManager.Instance.Open<PanelGame>()!;
        game.Load(index);
        host.StepUntil(() => game.PlayingLevel is not null);
        return game;
    }

    /// <summary>The board as rows, from the cell values.</summary>
    public static string[] Rows(PanelGame game)
    {
        var level = game.PlayingLevel!;
        var rows = new string[level.yAxis];
        for (var y = 0; y < level.yAxis; y++)
        {
            var chars = new char[level.xAxis];
            for (var x = 0; x < level.xAxis; x++)
            {
                chars[x] = Symbols[(int)game.CellAt(x, y)];
            }

            rows[level.yAxis - 1 - y] = new string(chars);
        }

        return rows;
    }

    /// <summary>
    /// The board as rows, from what the cell images show once the board has come to rest (a running slide is
    /// finished first): floor only is ' ', nothing drawn is '-'; the figure counts whichever way it faces.
    /// </summary>
    public static string[] DrawnRows(TestHost host, int columns, int rows)
    {
        WindowManager.Instance.Get<PanelGame>()?.Motion?.Finish();
        var result = new string[rows];
        for (var y = 0; y < rows; y++)
        {
            var chars = new char[columns];
            for (var x = 0; x < columns; x++)
            {
                var cell = PanelPath + "/GameArea/Grid " + x.ToString(CultureInfo.InvariantCulture) + ":" + y.ToString(CultureInfo.InvariantCulture);
                var bg = host.Get<Image>(cell + "/Bg")!;
                var model = host.Get<Image>(cell + "/Model")!;
                chars[x] = bg.Color.A == 0 ? '-'
                    : model.Color.A == 0 ? ' '
                    : Symbols[(int)Enum.Parse<GridType>(model.Sprite!.Path["Sprite/".Length..].Split('_')[0])];
            }

            result[rows - 1 - y] = new string(chars);
        }

        return result;
    }

    public static string Counter(TestHost host) => host.Get<Text>(PanelPath + "/MoveCountText")!.Content;

    /// <summary>Holds every key of <paramref name="keys"/> down together for one frame, then releases them.</summary>
    public static void PressKeys(TestHost host, params Key[] keys)
    {
        host.Platform.Queued.Enqueue(new InputSnapshot { Keys = new HashSet<Key>(keys) });
        host.Step();
        host.Step();
    }
}
