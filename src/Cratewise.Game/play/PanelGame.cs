using System.Globalization;
using System.Numerics;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Audio;
using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Routines;
using Cratewise.Engine.UI;

/// <summary>
/// The play panel: builds the board of a level from its file, applies the move rules to it, keeps the move
/// history for undo and the move counter, and is driven by its buttons and the keyboard routine "PcController".
/// Between opening and the arrival of the first level file (and during every reload) it has no level: moves
/// then only make their sound, and the old board is neither changed, won nor drawn.
/// </summary>
public class PanelGame : BaseWindow
{
    private const string GridTemplatePath = "Prefab/Grid";
    private const string RoutineName = "PcController";
    private const float FramePadding = 30f;

    // Sprite paths by cell value, in the order of the values.
    private static readonly string[] ModelSprites = Enum.GetValues<GridType>().Select(t => "Sprite/" + t).ToArray();
    private static readonly Color Transparent = new(0f, 0f, 0f, 0f);

    private float gridSizeWidth;
    private float gridSizeHeight;
    private Level? level;
    private Grid[,] grids = new Grid[0, 0];

    // The board's sprites, looked up once per board build: the two floor shades and the content of each cell value.
    private Sprite? floorSprite;
    private Sprite? floorSpriteB;
    private Sprite?[] modelSprites = [];
    private int pX;
    private int pY;
    private Text? levelTilte;
    private Text? moveCountText;
    private Text? bestCount;
    private int markX;
    private int markY;
    private List<MarkData> recordMove = [];
    private bool isWin;
    private AudioSource? btnSound;

    // The newest Load; a file that arrives for an older one is dropped.
    private int loadTicket;

    public PanelGame()
    {
        windowName = "PanelGame";
    }

    /// <summary>The level being played; none while its file is being read.</summary>
    public Level? PlayingLevel => level;

    /// <summary>The number of history entries, which is the move counter.</summary>
    public int MoveCount => recordMove.Count;

    /// <summary>Set by the first request that leaves no loose box; cleared by the next board build.</summary>
    public bool IsWin => isWin;

    /// <summary>The player's cell.</summary>
    public (int X, int Y) PlayerPosition => (pX, pY);

    /// <summary>The current content of cell (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public GridType CellAt(int x, int y) => grids[x, y].gridType;


    /// <summary>The move history, oldest first.</summary>
    internal IReadOnlyList<MarkData> RecordMove => recordMove;

    /// <summary>The player position of the newest snapshot.</summary>
    internal (int X, int Y) Mark => (markX, markY);

    public override void Init()
    {
        base.Init();
        recordMove = [];
        levelTilte = FindChild<Text>("LevelTilte");
        moveCountText = FindChild<Text>("MoveCountText");
        bestCount = FindChild<Text>("BestCount");
        btnSound = FindChild<AudioSource>("Audio_BtnSound");
        GameManager.Instance.BtnSound = btnSound;
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom);
    }

    public override void OnEnable()
    {
    }

    public override void OnDisable()
    {
    }

    public override void Update(float detaTime)
    {
    }

    public override void RegisterUIEvent() => BindButtons(
        ("Up", _ => CheckMove(0, 1)),
        ("Down", _ => CheckMove(0, -1)),
        ("Right", _ => CheckMove(1, 0)),
        ("Left", _ => CheckMove(-1, 0)),
        ("LastStep", _ => BackStep()),
        ("Restart", _ => Restart()),
        ("MenuBtn", _ => WindowManager.Instance.Open<PanelMenu>()));

    /// <summary>Starts reading level <paramref name="index"/>; the board is built when the file arrives.</summary>
    public void Load(int index)
    {
        level = null;
        var ticket = ++loadTicket;
        Tools.Instance.LoadJsonToInit("level_" + index.ToString(CultureInfo.InvariantCulture), text => OnLevelText(ticket, text));
    }

    /// <summary>
    /// Builds the board for <see cref="level"/>: labels, empty history, the cells under "GameArea" and the
    /// keyboard routine. A level the board cannot be built from is logged and nothing is built; the panel is
    /// then without a level.
    /// </summary>
    public void BuildEnvironment()
    {
        if (level is null)
        {
            return;
        }

        var problem = FindBuildProblem(level);
        if (problem is not null)
        {
            Log.Error("关卡无法搭建（level_" + level.levelIndex.ToString(CultureInfo.InvariantCulture) + "）：" + problem);
            level = null;
            return;
        }

        var template = Resources.Load<Template>(GridTemplatePath);
        var gameArea = transform?.Find("GameArea");
        if (template is null || gameArea is null)
        {
            Log.Error("未找到棋盘：" + (template is null ? GridTemplatePath : "GameArea"));
            level = null;
            return;
        }

        SetText(levelTilte, "LEVEL " + level.levelIndex.ToString(CultureInfo.InvariantCulture));
        recordMove.Clear();
        ShowMoveCount();
        isWin = false;
        gridSizeWidth = template.Root.Size.X;
        gridSizeHeight = template.Root.Size.Y;
        CoroutinesController.Instance.Open(RoutineName, PcController(), true);
        SetText(bestCount, "电脑: " + level.bestCount.ToString(CultureInfo.InvariantCulture) + "步");
        foreach (var child in gameArea.Children)
        {
            GameManager.Instance.DeleteObj(child.SceneObject);
        }

        if (transform?.Find("Frame") is { } frame)
        {
            frame.Size = new Vector2((level.xAxis * gridSizeWidth) + (2 * FramePadding), (level.yAxis * gridSizeHeight) + (2 * FramePadding));
        }

        pX = level.playerPoint.x;
        pY = level.playerPoint.y;
        floorSprite = Resources.Load<Sprite>("Sprite/ROAD");
        floorSpriteB = Resources.Load<Sprite>("Sprite/ROAD_B");
        modelSprites = Array.ConvertAll(ModelSprites, Resources.Load<Sprite>);
        grids = new Grid[level.xAxis, level.yAxis];
        for (var x = 0; x < level.xAxis; x++)
        {
            for (var y = 0; y < level.yAxis; y++)
            {
                var cell = template.Instantiate(gameArea);
                var position = CorrectPosition(x, y);
                cell.Transform.LocalPosition = new Vector2(position.X, position.Y);
                cell.Name = "Grid " + x.ToString(CultureInfo.InvariantCulture) + ":" + y.ToString(CultureInfo.InvariantCulture);
                var bg = cell.Transform.Find("Bg")?.SceneObject.GetComponent<Image>();
                var model = cell.Transform.Find("Model")?.SceneObject.GetComponent<Image>();
                grids[x, y] = new Grid(GetPoint(x, y)!.type, x, y, bg, model);
            }
        }

        RenderAllPictures();
    }

    /// <summary>The local position of cell (<paramref name="X"/>, <paramref name="Y"/>): cells touch, the board is centred.</summary>
    public Vector3 CorrectPosition(int X, int Y)
    {
        var w = gridSizeWidth;
        var h = gridSizeHeight;
        var x = (w * X) - ((w * 0.5f * level!.xAxis) - (w * 0.5f));
        var y = (h * Y) - ((h * 0.5f * level.yAxis) - (h * 0.5f));
        return new Vector3(x, y, 0f);
    }

    /// <summary>The level file's entry for a cell; the last one when several name it, none when none does.</summary>
    public Point? GetPoint(int X, int Y) => FindPoint(level!, X, Y);

    public bool IsOdd(int num) => (num & 1) == 1;

    /// <summary>Redraws every cell from its value: a checkerboard floor, then the content on top.</summary>
    public void RenderAllPictures()
    {
        if (level is null)
        {
            return;
        }

        for (var x = 0; x < level.xAxis; x++)
        {
            for (var y = 0; y < level.yAxis; y++)
            {
                var grid = grids[x, y];
                var bg = grid.bg;
                var model = grid.model;
                if (bg is null || model is null)
                {
                    continue;
                }

                bg.Color = Color.White;
                model.Color = Color.White;
                bg.Sprite = IsOdd(x) != IsOdd(y) ? floorSpriteB : floorSprite;
                var value = grid.gridType;
                if (value == GridType.ROAD)
                {
                    model.Color = Transparent;
                }

                if (value == GridType.NULL)
                {
                    bg.Color = Transparent;
                    model.Color = Transparent;
                }

                model.Sprite = modelSprites[(int)value];
            }
        }
    }

    /// <summary>One move request in direction (<paramref name="x"/>, <paramref name="y"/>): walk, push one box, or be refused.</summary>
    public void CheckMove(int x, int y)
    {
        if (btnSound is not null)
        {
            if (GameManager.Instance.IsOpenBtnSound == 1)
            {
                btnSound.Play();
            }
            else
            {
                btnSound.Stop();
            }
        }

        if (level is null)
        {
            return;
        }

        RecordingMove();
        var player = grids[pX, pY];
        var leftBehind = player.gridType == GridType.PlayerAndEnd ? GridType.END : GridType.ROAD;
        var next = CellOrNone(pX + x, pY + y);
        switch (next?.gridType)
        {
            case GridType.ROAD:
                if (player.gridType == GridType.PLAYER)
                {
                    GridMove(player, next);
                }
                else
                {
                    SetData(next, GridType.PLAYER);
                    SetData(player, leftBehind);
                }

                ChangPlayerPosition(x, y);
                break;
            case GridType.END:
                SetData(next, GridType.PlayerAndEnd);
                SetData(player, leftBehind);
                ChangPlayerPosition(x, y);
                break;
            case GridType.BOX or GridType.BoxAndEnd:
                var far = CellOrNone(pX + (2 * x), pY + (2 * y));
                if (far is { gridType: GridType.ROAD or GridType.END })
                {
                    Push(player, next, far, leftBehind);
                    ChangPlayerPosition(x, y);
                }

                break;
            default:
                break;
        }

        Win();
        RenderAllPictures();
    }

    /// <summary>Exchanges the values of two cells.</summary>
    public void GridMove(Grid grid_Old, Grid grid_New) =>
        (grid_Old.gridType, grid_New.gridType) = (grid_New.gridType, grid_Old.gridType);

    public void ChangPlayerPosition(int x, int y)
    {
        pX += x;
        pY += y;
    }

    public void SetData(Grid grid, GridType type) => grid.gridType = type;

    /// <summary>The win test: when no loose box remains, the win panel gets the move counter.</summary>
    public void Win()
    {
        if (level is null)
        {
            return;
        }

        for (var x = 0; x < level.xAxis; x++)
        {
            for (var y = 0; y < level.yAxis; y++)
            {
                if (grids[x, y].gridType == GridType.BOX)
                {
                    return;
                }
            }
        }

        WindowManager.Instance.Open<PanelWin>()?.RefreshField(recordMove.Count);
        isWin = true;
    }

    /// <summary>Takes a snapshot of the player and the boxes when the player has moved since the last one.</summary>
    public void RecordingMove()
    {
        if (level is null || (pX == markX && pY == markY))
        {
            return;
        }

        var mark = new MarkData();
        mark.grid.Add(new Grid(grids[pX, pY].gridType, pX, pY, null, null));
        for (var x = 0; x < level.xAxis; x++)
        {
            for (var y = 0; y < level.yAxis; y++)
            {
                var type = grids[x, y].gridType;
                if (type is GridType.BOX or GridType.BoxAndEnd)
                {
                    mark.grid.Add(new Grid(type, x, y, null, null));
                }
            }
        }

        recordMove.Add(mark);
        markX = pX;
        markY = pY;
        ShowMoveCount();
    }

    /// <summary>Takes back the newest snapshot, or reloads the level when the history is empty.</summary>
    public void BackStep()
    {
        if (recordMove.Count == 0)
        {
            Load(GameManager.Instance.LoadIndex);
            return;
        }

        if (level is null)
        {
            // The history belongs to the board being replaced.
            return;
        }

        var mark = recordMove[^1];
        for (var x = 0; x < level.xAxis; x++)
        {
            for (var y = 0; y < level.yAxis; y++)
            {
                var grid = grids[x, y];
                if (grid.gridType == GridType.BOX)
                {
                    grid.gridType = GridType.ROAD;
                }
                else if (grid.gridType == GridType.BoxAndEnd)
                {
                    grid.gridType = GridType.END;
                }
            }
        }

        var player = grids[pX, pY];
        player.gridType = player.gridType == GridType.PlayerAndEnd ? GridType.END : GridType.ROAD;
        foreach (var entry in mark.grid)
        {
            grids[entry.X, entry.Y].gridType = entry.gridType;
        }

        recordMove.RemoveAt(recordMove.Count - 1);
        pX = mark.grid[0].X;
        pY = mark.grid[0].Y;
        ShowMoveCount();
        RenderAllPictures();
    }

    /// <summary>The keyboard routine: one request per key that went down this frame, until the level is won.</summary>
    public IEnumerator<Wait?> PcController()
    {
        while (!isWin)
        {
            yield return Wait.NextFrame;
            if (!IsOpen)
            {
                yield break;
            }

            // A panel opened over the board (the menu, the win panel) takes the player's attention: keys
            // pressed behind it do not move the board. A full-screen ad holds the keyboard, so it reads no keys then.
            if (HasWindowAbove())
            {
                continue;
            }

            if (Keyboard.GetKeyDown(Key.W) || Keyboard.GetKeyDown(Key.UpArrow))
            {
                CheckMove(0, 1);
            }

            if (Keyboard.GetKeyDown(Key.S) || Keyboard.GetKeyDown(Key.DownArrow))
            {
                CheckMove(0, -1);
            }

            if (Keyboard.GetKeyDown(Key.D) || Keyboard.GetKeyDown(Key.RightArrow))
            {
                CheckMove(1, 0);
            }

            if (Keyboard.GetKeyDown(Key.A) || Keyboard.GetKeyDown(Key.LeftArrow))
            {
                CheckMove(-1, 0);
            }

            if (Keyboard.GetKeyDown(Key.Backspace) || Keyboard.GetKeyDown(Key.Escape) || Keyboard.GetKeyDown(Key.Space))
            {
                BackStep();
            }
        }
    }

    private bool HasWindowAbove()
    {
        var panel = transform!;
        var layer = panel.Parent;
        if (layer is null)
        {
            return false;
        }

        for (var i = panel.GetSiblingIndex() + 1; i < layer.ChildCount; i++)
        {
            if (layer.GetChild(i).SceneObject is { IsAlive: true, ActiveSelf: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Why the board cannot be built from <paramref name="candidate"/>, or none when it can: both axes at least 1,
    /// an entry of a known value for every cell, and the player's cell at "playerPoint" and nowhere else.
    /// </summary>
    internal static string? FindBuildProblem(Level candidate)
    {
        if (candidate.xAxis < 1 || candidate.yAxis < 1)
        {
            return string.Create(CultureInfo.InvariantCulture, $"棋盘大小 {candidate.xAxis}×{candidate.yAxis}");
        }

        if (candidate.points is null || candidate.playerPoint is null)
        {
            return "缺少 points 或 playerPoint";
        }

        var players = 0;
        for (var x = 0; x < candidate.xAxis; x++)
        {
            for (var y = 0; y < candidate.yAxis; y++)
            {
                var point = FindPoint(candidate, x, y);
                if (point is null)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"格子 ({x}, {y}) 没有条目");
                }

                if (!Enum.IsDefined(point.type))
                {
                    return string.Create(CultureInfo.InvariantCulture, $"格子 ({x}, {y}) 的类型 {(int)point.type} 未知");
                }

                if (point.type is GridType.PLAYER or GridType.PlayerAndEnd)
                {
                    players++;
                }
            }
        }

        var start = candidate.playerPoint;
        var onBoard = start.x >= 0 && start.x < candidate.xAxis && start.y >= 0 && start.y < candidate.yAxis;
        if (!onBoard || FindPoint(candidate, start.x, start.y)!.type is not (GridType.PLAYER or GridType.PlayerAndEnd))
        {
            return string.Create(CultureInfo.InvariantCulture, $"playerPoint ({start.x}, {start.y}) 不在玩家所在格子上");
        }

        return players == 1 ? null : string.Create(CultureInfo.InvariantCulture, $"棋盘上有 {players} 个玩家");
    }

    private static Point? FindPoint(Level source, int x, int y)
    {
        Point? found = null;
        foreach (var point in source.points)
        {
            if (point is not null && point.x == x && point.y == y)
            {
                found = point;
            }
        }

        return found;
    }

    private void OnLevelText(int ticket, string text)
    {
        if (!IsOpen || ticket != loadTicket)
        {
            return;
        }

        if (!Tools.TryReadLevel(text, out var read))
        {
            return;
        }

        if (read is null)
        {
            Log.Error("关卡文件无法读取：空内容");
            return;
        }

        level = read;
        BuildEnvironment();
        if (level is not null)
        {
            GameManager.Instance.Level = level;
        }
    }

    // A closed panel's buttons live until the end of the frame; a click that still reaches one does nothing.

    private void Restart()
    {
        if (level is not null)
        {
            Load(level.levelIndex);
        }
    }

    private void Push(Grid player, Grid next, Grid far, GridType leftBehind)
    {
        if (next.gridType == GridType.BOX && far.gridType == GridType.ROAD && player.gridType == GridType.PLAYER)
        {
            GridMove(next, far);
            GridMove(player, next);
            return;
        }

        SetData(far, far.gridType == GridType.END ? GridType.BoxAndEnd : GridType.BOX);
        SetData(next, next.gridType == GridType.BoxAndEnd ? GridType.PlayerAndEnd : GridType.PLAYER);
        SetData(player, leftBehind);
    }

    private Grid? CellOrNone(int x, int y) =>
        x >= 0 && y >= 0 && x < level!.xAxis && y < level.yAxis ? grids[x, y] : null;

    private void ShowMoveCount() =>
        SetText(moveCountText, "当前: " + recordMove.Count.ToString(CultureInfo.InvariantCulture) + "步");

    private T? FindChild<T>(string name)
        where T : Component =>
        transform?.Find(name)?.SceneObject.GetComponent<T>();

    private static void SetText(Text? label, string content)
    {
        if (label is not null)
        {
            label.Content = content;
        }
    }
}
