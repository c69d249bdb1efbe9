using System.Globalization;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Platform;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Files;

/// <summary>
/// The editor's files: saving the grid as a level file of the package data directory and opening one, adding it
/// to the "My levels" collection, pasting a level from the clipboard, and playing the grid at once.
/// </summary>
public partial class MapMaker
{
    private GridSnapshot? saveAsked;
    private GridSnapshot? saveConfirmed;

    /// <summary>Writes the grid and the typed numbers as "level_" + Index + ".json" in the package data directory.</summary>
    public void SaveLevel()
    {
        const string Refused = "没有保存";
        if (!Read(input_index, "关卡编号 Index", Refused, out var index) || !Read(input_x, "列数 X", Refused, out var xAxis) || !Read(input_y, "行数 Y", Refused, out var yAxis)
            || !Read(input_best, "最少步数 BestMove", Refused, out var bestCount) || !Read(input_ai, "推箱次数 AI", Refused, out var ai))
        {
            return;
        }

        var level = new Level { levelIndex = index, xAxis = xAxis, yAxis = yAxis, bestCount = bestCount, AI = ai };
        if (cubes is null)
        {
            Log.Info("还没有网格，未保存");
            Say("没有保存：还没有网格，先按“生成网格”");
            return;
        }

        var players = 0;
        foreach (var cube in cubes)
        {
            var point = new Point(cube.x, cube.y, cube.type);
            level.points.Add(point);
            if (cube.type is GridType.PLAYER or GridType.PlayerAndEnd)
            {
                level.playerPoint = point;
                players++;
            }

            if (cube.type is GridType.BOX or GridType.BoxAndEnd)
            {
                level.boxGroup.Add(point);
            }
        }

        if (!SaveConfirmed())
        {
            return;
        }

        var path = Application.PackageDataPath + "/level_" + input_index!.Content + ".json";
        var full = Path.GetFullPath(path);
        var replaced = File.Exists(path);
        try
        {
            Tools.Instance.SaveJsonData(path, level);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("关卡保存失败：" + full + "（" + e.Message + "）");
            Say("保存失败：" + full + "（" + e.Message + "）");
            return;
        }

        Log.Info((replaced ? "关卡已保存（替换了原文件）：" : "关卡已保存：") + full);
        var note = players == 1 ? "" : players == 0 ? "；注意：没有玩家" : "；注意：有 " + players.ToString(CultureInfo.InvariantCulture) + " 个玩家，以最后一个为准";
        var gameName = "level_" + index.ToString(CultureInfo.InvariantCulture) + ".json";
        if (Path.GetFileName(path) != gameName)
        {
            note += "；注意：游戏读的是 " + gameName;
        }

        unchanged = GridSnapshot.Of(cubes);
        Say((replaced ? "已保存，替换了原文件：" : "已保存：") + full + note + "。移到 Level 文件夹后游戏才会读到");
    }

    /// <summary>Reads the level file numbered in "Index" into the grid: the editor's own save first, else the game's.</summary>
    public void OpenLevel()
    {
        if (!Read(input_index, "关卡编号 Index", "没有打开", out _))
        {
            return;
        }

        var name = "level_" + input_index!.Content + ".json";
        var path = new[] { Application.PackageDataPath + "/" + name, Application.PackageDataPath + "/Level/" + name }.FirstOrDefault(File.Exists);
        if (path is null)
        {
            Say("没有找到 " + name + "（在数据目录和它的 Level 文件夹中都没有）");
            return;
        }

        var full = Path.GetFullPath(path);
        Level? level;
        string? rule;
        try
        {
            // The game's own reader and rules: a file the game would refuse still opens for editing, with the
            // reason on the status line.
            var file = LevelFileFormat.ReadFile(path);
            rule = LevelRules.FirstBreak(file);
            level = LevelReading.ToLevel(file);
        }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("关卡文件无法读取：" + full + "（" + e.Message + "）");
            Say("无法读取 " + full + "：" + e.Message);
            return;
        }

        if (level is null || level.xAxis < 0 || level.yAxis < 0 || level.xAxis > MaxGridSize || level.yAxis > MaxGridSize)
        {
            Say("无法打开 " + full + "：大小不对" + (level is null ? "" : string.Create(CultureInfo.InvariantCulture, $"（{level.xAxis}×{level.yAxis}）")));
            return;
        }

        input_x!.Content = level.xAxis.ToString(CultureInfo.InvariantCulture);
        input_y!.Content = level.yAxis.ToString(CultureInfo.InvariantCulture);
        input_best?.Content = level.bestCount.ToString(CultureInfo.InvariantCulture);
        input_ai?.Content = level.AI.ToString(CultureInfo.InvariantCulture);
        BuildEnvironment();
        foreach (var point in level.points ?? [])
        {
            if (point is not null && point.x >= 0 && point.y >= 0 && point.x < gridWidth && point.y < gridHeight && Enum.IsDefined(point.type))
            {
                cubes![(point.x * gridHeight) + point.y].SetType(point.type);
            }
        }

        Log.Info("已打开关卡：" + full);
        unchanged = cubes is null ? null : GridSnapshot.Of(cubes);
        Say("已打开：" + full + (rule is null ? "" : "；注意：游戏无法使用这个文件（" + rule + "）"));
    }

    /// <summary>Set by the collections screen: a level to open in the editor when its scene starts.</summary>
    public static CollectionLevel? OpenAtStart { get; set; }

    static MapMaker() => EngineStatics.RegisterReset(static () => OpenAtStart = null);

    /// <summary>The file of the "My levels" collection in the data folder's collections.</summary>
    public static string MyLevelsPath => Path.Combine(CollectionLibrary.Folder, "My levels.txt");

    /// <summary>
    /// Adds the grid as a level to the "My levels" collection in the data folder (never to the game's own folders),
    /// unless a level with its board is there already: a changed grid is a new level.
    /// </summary>
    public void SaveToMyLevels()
    {
        if (!GridLevel("没有存入", out var level))
        {
            return;
        }

        var path = MyLevelsPath;
        try
        {
            var text = File.Exists(path) ? NativeFile.ReadAllText(path, CollectionLimits.MaxFileBytes) : "Title: My levels\n\n";
            var known = text.Trim().Length == 0 ? null : TryRead(text);
            if (known is not null && known.Levels.Any(l => l.Key == level.Key))
            {
                Say("“我的关卡”里已有这一关：" + path);
                return;
            }

            var number = (known?.EntryCount ?? 0) + 1;
            var title = WholeNumber.TryRead(input_index?.Content, out var typed) ? typed : number;
            var entry = LevelNotation.ToText(level.Board) + "\nTitle: " + title.ToString(CultureInfo.InvariantCulture) + "\n\n";
            Directory.CreateDirectory(CollectionLibrary.Folder);
            AtomicFile.WriteAllText(path, (text.EndsWith("\n\n", StringComparison.Ordinal) ? text : text.TrimEnd() + "\n\n") + entry, byteOrderMark: false);
            Log.Info("关卡已存入“我的关卡”：" + path + "（第 " + number.ToString(CultureInfo.InvariantCulture) + " 关）");
            Say("已存入“我的关卡”，第 " + number.ToString(CultureInfo.InvariantCulture) + " 关：" + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("关卡存入失败：" + path + "（" + e.Message + "）");
            Say("存入失败：" + path + "（" + e.Message + "）");
        }
    }

    /// <summary>Plays the grid at once over the editor; leaving the play comes back to the editor as it was.</summary>
    public void TestPlay()
    {
        if (!GridLevel("无法试玩", out var level))
        {
            return;
        }

        UIRoot.Init();
        var trial = new LoadedCollection("试玩", "试玩", null, null) { IsTestPlay = true };
        trial.Add([level]);
        trial.Finish();
        WindowManager.Instance.Open<PanelGame>()?.LoadCollectionLevel(trial, 0, fresh: true);
        Log.Info("试玩：" + gridWidth.ToString(CultureInfo.InvariantCulture) + "×" + gridHeight.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Puts the first level of the clipboard's text (one level, or a collection) into the grid to change it.</summary>
    public void PasteLevel()
    {
        if (DesktopShell.ClipboardText is not { Length: > 0 } text || !LevelNotation.TryReadBoard(text, out var level, out var problem))
        {
            Say("剪贴板里没有可用的关卡");
            return;
        }

        _ = problem;
        LoadBoard(level.Board, level.Title);
    }

    private static LevelCollection? TryRead(string text)
    {
        try
        {
            return CollectionReader.ReadText(text, "My levels");
        }
        catch (CollectionFileException)
        {
            return null;
        }
    }

    /// <summary>
    /// A grid that the solver has not found solvable (it said unsolvable, gave up, or has not checked this grid)
    /// is saved only on a second press with the grid unchanged; the first says why on the status line. A grid
    /// saved that way is not asked about again until it changes.
    /// </summary>
    private bool SaveConfirmed()
    {
        if ((lastChecked is { Solved: true } solved && solved.Matches(cubes)) || saveConfirmed?.Matches(cubes) == true)
        {
            return true;
        }

        if (saveAsked?.Matches(cubes) == true)
        {
            saveConfirmed = saveAsked;
            saveAsked = null;
            return true;
        }

        var reason = lastChecked?.Matches(cubes) == true ? "求解器的结果是“" + lastChecked.Message + "”"
            : lastChecked is not null && ReferenceEquals(lastChecked.Grid, cubes) ? "网格在上次检查后改动过，还没有重新检查"
            : "这一关还没有检查过（按“求解检查”）";
        saveAsked = GridSnapshot.Of(cubes!);
        Log.Info("保存前需要确认：" + reason);
        Say("还没有保存：" + reason + "。仍要保存，请再按一次“保存”");
        return false;
    }
}
