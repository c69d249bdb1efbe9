using System.Globalization;
using System.Numerics;
using Cratewise.Engine;
using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Input;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Storage;
using Cratewise.Engine.UI;
using Cratewise.Engine.Platform;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;

/// <summary>
/// The level editor of the scene "Map": builds a grid of <see cref="Cube"/> cells of the typed size inside the child
/// "GameArea", lets the palette buttons "1" to "7" choose the brush, and saves the grid as a level file in the
/// package data directory. Besides: "Open" loads a level file into the grid, "Check" runs the move-optimal solver
/// off the main thread ("CancelCheck" stops it) and fills in its counts, and the child "Status" says what the last
/// action did.
/// </summary>
public class MapMaker : Component
{
    /// <summary>The largest number of columns or rows a grid may have.</summary>
    public const int MaxGridSize = 64;

    private const string CubeTemplatePath = "Prefab/Cube";

    // Where the back button leads: the game, from its loading screen.
    private const string BackScene = "Loading";

    /// <summary>What a cancelled check says; it tells nothing of the grid.</summary>
    private const string CheckCancelled = "已取消求解";

    private static readonly Dictionary<string, GridType> Palette = new(StringComparer.Ordinal)
    {
        ["1"] = GridType.WALL,
        ["2"] = GridType.BOX,
        ["3"] = GridType.END,
        ["4"] = GridType.ROAD,
        ["5"] = GridType.PLAYER,
        ["6"] = GridType.BoxAndEnd,
        ["7"] = GridType.NULL,
    };

    private static readonly Dictionary<GridType, string> KindNames = new()
    {
        [GridType.NULL] = "橡皮（擦掉格子）",
        [GridType.WALL] = "墙",
        [GridType.BOX] = "箱子",
        [GridType.END] = "目标点",
        [GridType.ROAD] = "地面",
        [GridType.PLAYER] = "小人（起点）",
        [GridType.BoxAndEnd] = "目标点上的箱子",
        [GridType.PlayerAndEnd] = "站在目标点上的小人",
    };

    public InputField? input_x;
    public InputField? input_y;
    public InputField? input_index;
    public Button[] buttons = [];
    public List<Cube>? cubes;

    private InputField? input_best;
    private InputField? input_ai;
    private Text? status;
    private Text? brush;
    private Transform? chosen;
    private Button? checkButton;
    private Button? cancelButton;
    private int gridWidth;
    private int gridHeight;
    private CancellationTokenSource? checkCancel;
    private float checkStarted;
    private int checkNumber;
    private GridType[,]? checkedCells;
    private List<Cube>? checkedGrid;
    private bool showProgress;
    private bool painting;
    private Cube? lastPainted;
    private Vector2? lastSample;
    private GridSnapshot? lastChecked;
    private GridSnapshot? saveAsked;
    private GridSnapshot? saveConfirmed;

    // The grid as it was last saved, opened or made empty: anything else is a change that leaving would lose.
    private GridSnapshot? unchanged;
    private GridSnapshot? leaveAsked;

    /// <summary>The line under the buttons: what the last action did.</summary>
    public string StatusText => status?.Content ?? "";

    /// <summary>Whether a solver check is running.</summary>
    public bool IsChecking => checkCancel is not null;

    protected override void Start()
    {
        Localization.Start();
        input_x = Field("X");
        input_y = Field("Y");
        input_index = Field("Index");
        input_best = Field("BestMove");
        input_ai = Field("AI");
        status = Transform.Find("Status")?.SceneObject.GetComponent<Text>();
        buttons = [.. SceneObject.GetComponentsInChildren<Button>()];
        var actions = new Dictionary<string, Action>(StringComparer.Ordinal)
        {
            ["Load"] = BuildEnvironment,
            ["Build"] = SaveLevel,
            ["RefreshBtn"] = Refresh,
            ["Open"] = OpenLevel,
            ["Check"] = StartCheck,
            ["CancelCheck"] = CancelCheck,
            ["SaveMine"] = SaveToMyLevels,
            ["TestPlay"] = TestPlay,
            ["BackBtn"] = Back,
        };
        foreach (var button in buttons)
        {
            var name = button.SceneObject.Name;
            if (Palette.TryGetValue(name, out var kind))
            {
                var pressed = button;
                button.OnClick.AddListener(() => ChooseBrush(kind, pressed));
                continue;
            }

            if (actions.TryGetValue(name, out var action))
            {
                button.OnClick.AddListener(action);
            }

            if (name == "Check")
            {
                checkButton = button;
            }
            else if (name == "CancelCheck")
            {
                cancelButton = button;
            }
        }

        var paletteButton = buttons.FirstOrDefault(b => Palette.ContainsKey(b.SceneObject.Name));
        chosen = paletteButton?.Transform.Parent?.Find("Chosen");
        brush = paletteButton?.Transform.Parent?.Find("Brush")?.SceneObject.GetComponent<Text>();
        ShowBrush(GameManager.Instance.CubeType, buttons.FirstOrDefault(b => Palette.TryGetValue(b.SceneObject.Name, out var k) && k == GameManager.Instance.CubeType), GameManager.Instance.CubeImage is not null);
        SetCheckButtons(running: false);
        if (OpenAtStart is { } opened)
        {
            OpenAtStart = null;
            LoadBoard(opened.Board, opened.Title);
            Log.Info("关卡编辑器已启动，打开关卡合集的关卡");
            return;
        }

        Say("输入列数 X、行数 Y，按“生成网格”；选一种格子（或按数字键 1–7），点击或拖过网格涂上；填好关卡编号后按“保存”");
        Log.Info("关卡编辑器已启动");
    }

    protected override void Update()
    {
        // A test play covers the editor: its board takes the mouse and the keys.
        if (WindowManager.Instance.Find<PanelGame>() is not null)
        {
            return;
        }

        if ((Keyboard.GetKey(Key.LeftControl) || Keyboard.GetKey(Key.RightControl)) && Keyboard.GetKeyDown(Key.V))
        {
            PasteLevel();
            return;
        }

        PaintWhileDragging();
        ChooseBrushByKey();
        if (Keyboard.TakeKeyDown(Key.Escape))
        {
            Back();
        }

        // The progress stays on the status line until another action has something to say.
        if (showProgress && checkCancel is { IsCancellationRequested: false })
        {
            status?.Content = string.Create(CultureInfo.InvariantCulture, $"求解中… {Time.RealSeconds - checkStarted:0.0} 秒（可按“取消”停止）");
        }
    }

    protected override void OnDestroy() => checkCancel?.Cancel();

    /// <summary>Replaces the grid by an empty one of the size typed in "X" and "Y".</summary>
    public void BuildEnvironment()
    {
        if (!ReadSize(out var width, out var height))
        {
            return;
        }

        var template = Resources.Load<Template>(CubeTemplatePath);
        var area = Transform.Find("GameArea");
        if (template is null || area is null)
        {
            Log.Error(template is null ? "未找到格子预制体:" + CubeTemplatePath : "未找到GameArea");
            Say("无法生成网格：缺少 " + (template is null ? CubeTemplatePath : "GameArea"));
            return;
        }

        cubes = [];
        foreach (var child in area.Children.ToArray())
        {
            GameManager.Instance.DeleteObj(child.SceneObject);
        }

        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < height; j++)
            {
                var cell = template.Instantiate();
                cell.Name = string.Create(CultureInfo.InvariantCulture, $"Cube_{i}_{j}");
                cell.Transform.SetParent(area, worldPositionStays: false);
                var position = CorrectPosition(i, j, width, height);
                cell.Transform.LocalPosition = new Vector2(position.X, position.Y);
                var cube = cell.GetComponent<Cube>() ?? cell.AddComponent<Cube>();
                cube.x = i;
                cube.y = j;
                cube.type = GridType.NULL;
                cubes.Add(cube);
            }
        }

        gridWidth = width;
        gridHeight = height;
        FitGrid(area, width, height);
        unchanged = GridSnapshot.Of(cubes);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"网格已生成：{width}×{height}"));
        Say(string.Create(CultureInfo.InvariantCulture, $"已生成 {width}×{height} 的网格（{width * height} 格）"));
    }

    /// <summary>The local position of cell (X, Y) inside "GameArea": 100 units apart, centred, row 0 lowest.</summary>
    public Vector3 CorrectPosition(int X, int Y)
    {
        WholeNumber.TryRead(input_x?.Content, out var width);
        WholeNumber.TryRead(input_y?.Content, out var height);
        return CorrectPosition(X, Y, width, height);
    }

    private static Vector3 CorrectPosition(int x, int y, int width, int height) =>
        new((x * 100) - (width * 50) + 50, (y * 100) - (height * 50) + 50, 0);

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

    private void LoadBoard(Board board, string? title)
    {
        if (board.Width > MaxGridSize || board.Height > MaxGridSize)
        {
            Say("关卡太大，无法打开");
            return;
        }

        input_x!.Content = board.Width.ToString(CultureInfo.InvariantCulture);
        input_y!.Content = board.Height.ToString(CultureInfo.InvariantCulture);
        BuildEnvironment();
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                cubes![(x * gridHeight) + y].SetType(LevelReading.ToGridType(board[x, y]));
            }
        }

        // What was opened is not a change of its own: leaving without painting asks nothing.
        unchanged = GridSnapshot.Of(cubes!);
        Log.Info("已贴入关卡：" + board.Width.ToString(CultureInfo.InvariantCulture) + "×" + board.Height.ToString(CultureInfo.InvariantCulture));
        Say("已贴入关卡" + (string.IsNullOrWhiteSpace(title) ? "" : "“" + title.Trim() + "”") + "，可以修改后存入“我的关卡”");
    }

    // The grid as a level the game can play; false with the reason on the status line when it cannot be played.
    private bool GridLevel(string refused, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CollectionLevel? level)
    {
        level = null;
        if (cubes is null || gridWidth == 0 || gridHeight == 0)
        {
            Say(refused + "：还没有网格，先按“生成网格”");
            return false;
        }

        var grid = new CellType[gridWidth, gridHeight];
        var figures = 0;
        foreach (var cube in cubes)
        {
            grid[cube.x, cube.y] = LevelReading.ToCellType(cube.type);
            figures += cube.type is GridType.PLAYER or GridType.PlayerAndEnd ? 1 : 0;
        }

        if (figures != 1)
        {
            Say(refused + "：" + string.Create(CultureInfo.InvariantCulture, $"要有且只有一个玩家（现在有 {figures} 个）"));
            return false;
        }

        if (!LevelNotation.TryReadBoard(LevelNotation.ToText(Board.FromGrid(grid)), out level, out var problem))
        {
            Say(refused + "：" + problem);
            return false;
        }

        return true;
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

    /// <summary>Starts the solver on the current grid on a worker thread; its result comes back on the main thread.</summary>
    public void StartCheck()
    {
        if (IsChecking)
        {
            return;
        }

        if (cubes is null || cubes.Count == 0)
        {
            Say("没有可检查的网格：先按“生成网格”");
            return;
        }

        var cells = new GridType[gridWidth, gridHeight];
        foreach (var cube in cubes)
        {
            cells[cube.x, cube.y] = cube.type;
        }

        var cancel = new CancellationTokenSource();
        var number = ++checkNumber;
        var queue = MainThread.Queue;
        checkCancel = cancel;
        checkStarted = Time.RealSeconds;
        checkedCells = cells;
        checkedGrid = cubes;
        SetCheckButtons(running: true);
        Say("求解中…");
        showProgress = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"关卡检查开始：{gridWidth}×{gridHeight}"));
        _ = Task.Run(() =>
        {
            LevelCheckResult result;
            try
            {
                result = LevelCheck.Run(cells, cancel.Token);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                result = new LevelCheckResult(false, -1, -1, "", "检查出错：" + e.Message);
            }

            queue.Post(() => FinishCheck(number, result));
        });
    }

    /// <summary>Asks a running solver check to stop.</summary>
    public void CancelCheck()
    {
        if (checkCancel is { } cancel && !cancel.IsCancellationRequested)
        {
            cancel.Cancel();
            Say("正在取消求解…");
        }
    }

    private void FinishCheck(int number, LevelCheckResult result)
    {
        if (!IsAlive || number != checkNumber)
        {
            return;
        }

        checkCancel?.Dispose();
        checkCancel = null;
        SetCheckButtons(running: false);
        var changed = GridChangedSince(checkedGrid, checkedCells);
        if (!changed && checkedGrid is not null && checkedCells is not null && result.Message != CheckCancelled)
        {
            lastChecked = new GridSnapshot(checkedGrid, checkedCells, result.Solved, result.Message);
        }

        checkedCells = null;
        checkedGrid = null;
        if (result.Solved && !changed)
        {
            input_best?.Content = result.Moves.ToString(CultureInfo.InvariantCulture);
            input_ai?.Content = result.Pushes.ToString(CultureInfo.InvariantCulture);
        }

        var message = changed && result.Solved ? result.Message.Replace("（已填入 BestMove 和 AI）", "", StringComparison.Ordinal) + "；检查开始后网格改动过，这是改动前的结果，步数没有填入" : result.Message;
        Log.Info("关卡检查：" + message + (result.Solved ? "，解法：" + result.Solution : ""));
        Say(message);
    }

    /// <summary>
    /// A press that starts on a cell paints every cell the pointer then crosses until the release: the line between
    /// two frames' samples is walked, so a fast move that skips cells between frames leaves no gap.
    /// </summary>
    private void PaintWhileDragging()
    {
        if (cubes is null || Mouse.Position is not { } pointer)
        {
            painting = false;
            lastSample = null;
            return;
        }

        if (Mouse.GetButtonDown(MouseButton.Left))
        {
            lastPainted = null;
            lastSample = pointer;
            painting = CubeAt(pointer) is not null;
        }

        if (!painting || !Mouse.GetButton(MouseButton.Left))
        {
            painting = false;
            return;
        }

        PaintAlong(lastSample ?? pointer, pointer);
        lastSample = pointer;
    }

    private void PaintAlong(Vector2 from, Vector2 to)
    {
        if (cubes is not { Count: > 0 })
        {
            return;
        }

        // Samples a quarter of a cell apart cannot step over a cell the line passes through.
        var cell = cubes[0].Transform.WorldRect.Size;
        var spacing = Math.Max(0.5f, Math.Min(cell.X, cell.Y) / 4);
        var steps = (int)Math.Min(16_384, Math.Ceiling(Vector2.Distance(from, to) / spacing));
        for (var i = 0; i <= steps; i++)
        {
            var point = steps == 0 ? to : Vector2.Lerp(from, to, i / (float)steps);
            if (CubeAt(point) is { } cube && cube != lastPainted)
            {
                cube.OnClick();
                lastPainted = cube;
            }
        }
    }

    /// <summary>The cell under a canvas point, found from the grid's geometry (cells are listed column by column).</summary>
    private Cube? CubeAt(Vector2 point)
    {
        if (cubes is not { Count: > 0 } || cubes.Count != gridWidth * gridHeight)
        {
            return null;
        }

        var first = cubes[0].Transform;
        var pitch = first.WorldRect.Size * (100 / Math.Max(1f, first.Size.X));
        var origin = first.WorldRect.Center - (pitch / 2);
        var column = (int)Math.Floor((point.X - origin.X) / pitch.X);
        var row = (int)Math.Floor((point.Y - origin.Y) / pitch.Y);
        if (column < 0 || row < 0 || column >= gridWidth || row >= gridHeight)
        {
            return null;
        }

        var cube = cubes[(column * gridHeight) + row];
        return cube.IsAlive && cube.SceneObject.ActiveInHierarchy && cube.Transform.WorldRect.Contains(point) ? cube : null;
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

    /// <summary>The digit keys 1 to 7 press the palette button of that name while no field is being typed in.</summary>
    private void ChooseBrushByKey()
    {
        if (new[] { input_x, input_y, input_index, input_best, input_ai }.Any(f => f is { IsFocused: true }))
        {
            return;
        }

        for (var digit = 1; digit <= 7; digit++)
        {
            if (Keyboard.GetKeyDown(Key.Alpha0 + digit))
            {
                var name = digit.ToString(CultureInfo.InvariantCulture);
                if (buttons.FirstOrDefault(b => b.IsAlive && b.SceneObject.Name == name && Palette.ContainsKey(name)) is { } button)
                {
                    ChooseBrush(Palette[name], button);
                }
            }
        }
    }

    private bool GridChangedSince(List<Cube>? grid, GridType[,]? cells) =>
        grid is null || cells is null || !ReferenceEquals(grid, cubes) || grid.Any(c => !c.IsAlive || c.type != cells[c.x, c.y]);

    private void ChooseBrush(GridType kind, Button pressed)
    {
        GameManager.Instance.CubeType = kind;
        GameManager.Instance.CubeImage = pressed.SceneObject.GetComponent<Image>();
        ShowBrush(kind, pressed, shown: true);
    }

    private void ShowBrush(GridType kind, Button? pressed, bool shown)
    {
        var mark = shown && pressed is not null && chosen is not null && pressed.Transform.Parent == chosen.Parent;
        if (chosen is not null)
        {
            chosen.SceneObject.SetActive(mark);
            if (mark)
            {
                chosen.LocalPosition = pressed!.Transform.LocalPosition;
            }
        }

        brush?.Content = "画笔：" + (shown ? KindNames[kind] : "未选择（点上面的格子选择）");
    }

    private void Refresh() => SceneManager.LoadScene("Map");

    /// <summary>Whether the grid holds changes that were not saved.</summary>
    public bool HasUnsavedChanges =>
        cubes is not null && unchanged?.Matches(cubes) != true && cubes.Any(c => c.IsAlive && c.type != GridType.NULL);

    /// <summary>
    /// The back button and Esc: to the game's start screen. With unsaved changes the first press asks (on the
    /// status line) and a second one, with nothing painted or done in between, leaves without them.
    /// </summary>
    public void Back()
    {
        if (HasUnsavedChanges && leaveAsked?.Matches(cubes) != true)
        {
            leaveAsked = GridSnapshot.Of(cubes!);
            Say("有没保存的改动。再按一次“返回”（或 Esc）不保存就离开，或先按“保存”");
            return;
        }

        checkCancel?.Cancel();
        SceneManager.LoadScene(BackScene);
    }

    /// <summary>A press of anything but the back button takes back the question of leaving.</summary>
    private void KeepEditing() => leaveAsked = null;

    private void SetCheckButtons(bool running)
    {
        checkButton?.Interactable = !running;
        checkButton?.Transform.Find("Label")?.SceneObject.GetComponent<Text>()?.Content = running ? "求解中…" : "求解检查";
        cancelButton?.Interactable = running;
    }

    /// <summary>Reads "X" and "Y" for a new grid; says why and leaves the grid alone when they are not usable.</summary>
    private bool ReadSize(out int width, out int height)
    {
        height = 0;
        if (!Read(input_x, "列数 X", "没有生成网格", out width) || !Read(input_y, "行数 Y", "没有生成网格", out height))
        {
            return false;
        }

        if (width < 0 || height < 0 || width > MaxGridSize || height > MaxGridSize)
        {
            var size = string.Create(CultureInfo.InvariantCulture, $"{width}×{height}");
            Log.Info("网格大小超出范围：" + size);
            Say(string.Create(CultureInfo.InvariantCulture, $"没有生成网格：{size} 不行，列数和行数都要在 0 到 {MaxGridSize} 之间"));
            return false;
        }

        return true;
    }

    /// <summary>Reads a field as a whole number; says which field is wrong and why when it is not one.</summary>
    private bool Read(InputField? field, string label, string refused, out int value)
    {
        value = 0;
        if (field is null)
        {
            Log.Error("编辑器缺少输入框：" + label);
            Say("编辑器缺少输入框：" + label);
            return false;
        }

        if (WholeNumber.TryRead(field.Content, out value))
        {
            return true;
        }

        var shown = field.Content.Length == 0 ? "空" : "“" + field.Content + "”";
        Log.Info(label + " 不是整数：" + field.Content);
        Say(refused + "：" + label + " 要填整数（只能是数字，不能有空格），现在是" + shown);
        return false;
    }

    private InputField? Field(string name) => Transform.Find(name)?.SceneObject.GetComponent<InputField>();

    /// <summary>Shrinks the grid's area so a large grid still fits the screen; the cells keep their local positions.</summary>
    private static void FitGrid(Transform area, int width, int height)
    {
        var fit = Math.Min(1f, Math.Min(area.Size.X / Math.Max(1, width * 100), area.Size.Y / Math.Max(1, height * 100)));
        area.LocalScale = new Vector2(fit, fit);
    }

    private void Say(string text)
    {
        if (!text.StartsWith("有没保存的改动", StringComparison.Ordinal))
        {
            KeepEditing();
        }

        showProgress = false;
        status?.Content = text;
    }

    /// <summary>The kinds of a grid's cells at one moment, and what the solver said of it then.</summary>
    private sealed record GridSnapshot(List<Cube> Grid, GridType[,] Cells, bool Solved = false, string Message = "")
    {
        public static GridSnapshot Of(List<Cube> grid)
        {
            var cells = new GridType[grid.Count == 0 ? 0 : grid.Max(c => c.x) + 1, grid.Count == 0 ? 0 : grid.Max(c => c.y) + 1];
            foreach (var cube in grid)
            {
                cells[cube.x, cube.y] = cube.type;
            }

            return new GridSnapshot(grid, cells);
        }

        /// <summary>Whether <paramref name="grid"/> is this snapshot's grid with every cell as it was.</summary>
        public bool Matches(List<Cube>? grid) =>
            grid is not null && ReferenceEquals(grid, Grid) && grid.All(c => c.IsAlive && c.type == Cells[c.x, c.y]);
    }
}
