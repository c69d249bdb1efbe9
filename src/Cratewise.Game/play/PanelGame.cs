using System.Globalization;
using System.Numerics;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Audio;
using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Routines;
using Cratewise.Engine.UI;
using Cratewise.Levels.Model;

/// <summary>
/// The play panel: shows the board of a level and drives it with its buttons and the keyboard routine
/// "PcController". The board itself (cells, figure, boxes, history, redo) is a <see cref="BoardPlay"/>; the
/// panel keeps the widgets and the wiring, and runs each move request in its fixed order: sound, snapshot,
/// rules, win test, redraw. Between opening and the arrival of the first level file (and during every reload)
/// it has no level: moves then only make their sound, and the old board is neither changed, won nor drawn.
/// </summary>
public class PanelGame : BaseWindow
{
    private const string GridTemplatePath = "Prefab/Grid";
    private const string RoutineName = "PcController";
    private const float FramePadding = 30f;

    private readonly BoardView view = new();
    private readonly PlayHelp help = new();
    private BoardMotion? motion;
    private Level? level;

    // The start position of the level file that arrived last; every build starts a fresh board from it.
    private Board? startBoard;
    private BoardPlay? board;

    // The board as it stood when the restart button (or R) was pressed, until the next move: redo brings it back.
    private BoardPlay? beforeRestart;
    private Text? levelTilte;
    private Text? moveCountText;
    private Text? bestCount;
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

    /// <summary>The board being played; none before the first build. It belongs to the old level during a reload.</summary>
    public BoardPlay? Board => board;

    /// <summary>What moves on screen over the board; none before the first build.</summary>
    public BoardMotion? Motion => motion;

    /// <summary>The hint, its arrows and note, and the dead-crate marks over the board.</summary>
    public PlayHelp Help => help;

    /// <summary>The number of history entries, which is the move counter.</summary>
    public int MoveCount => board?.MoveCount ?? 0;

    /// <summary>Whether redo would do something: an undone move to make again, or a restart to take back.</summary>
    public bool CanRedo => level is not null && (board is { CanRedo: true } || CanTakeBackRestart);

    /// <summary>True right after a restart, before any move: redo then brings back the board from before it.</summary>
    public bool CanTakeBackRestart => beforeRestart is not null && board is { CanUndo: false, CanRedo: false };

    /// <summary>Set by the first request that leaves no loose box; cleared by the next board build.</summary>
    public bool IsWin => isWin;

    /// <summary>The player's cell.</summary>
    public (int X, int Y) PlayerPosition => board?.Player ?? (0, 0);

    /// <summary>The current content of cell (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public GridType CellAt(int x, int y) => board![x, y];

    /// <summary>The picture of the board: its cells and the cell under a point.</summary>
    internal BoardView View => view;

    /// <summary>The move history, oldest first.</summary>
    internal IReadOnlyList<MarkData> RecordMove => board?.History ?? [];

    /// <summary>The player position of the newest snapshot.</summary>
    internal (int X, int Y) Mark => board?.Mark ?? (BoardPlay.NoCell, BoardPlay.NoCell);

    public override void Init()
    {
        base.Init();
        levelTilte = FindChild<Text>("LevelTilte");
        moveCountText = FindChild<Text>("MoveCountText");
        bestCount = FindChild<Text>("BestCount");
        btnSound = FindChild<AudioSource>("Audio_BtnSound");
        GameManager.Instance.BtnSound = btnSound;
        if (transform is not null)
        {
            help.Attach(transform, BackStep);
        }

        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom);
        PlayControls.Attach(this, transform);
    }

    public override void OnEnable()
    {
    }

    public override void OnDisable() => help.Close();

    public override void Update(float detaTime)
    {
    }

    public override void RegisterUIEvent() => BindButtons(
        ("Up", _ => CheckMove(0, 1)),
        ("Down", _ => CheckMove(0, -1)),
        ("Right", _ => CheckMove(1, 0)),
        ("Left", _ => CheckMove(-1, 0)),
        ("LastStep", _ => BackStep()),
        ("Redo", _ => Redo()),
        ("Restart", _ => Restart()),
        ("MenuBtn", _ => WindowManager.Instance.Open<PanelMenu>()));

    /// <summary>The arrows and redo make the move sound and undo makes none: only the other buttons click.</summary>
    protected override bool ClicksWhenPressed(string buttonName) =>
        buttonName is not ("Up" or "Down" or "Right" or "Left" or "LastStep" or "Redo");

    /// <summary>Starts reading level <paramref name="index"/>; the board is built when the file arrives.</summary>
    public void Load(int index)
    {
        level = null;
        beforeRestart = null;
        var ticket = ++loadTicket;
        Tools.Instance.LoadLevel(index, (read, start) => OnLevelRead(ticket, read, start));
    }

    /// <summary>
    /// Builds the board for <see cref="level"/>: labels, a fresh board with an empty history, the cells under
    /// "GameArea" and the keyboard routine. Without its cell template or "GameArea" nothing is built (logged);
    /// the panel is then without a level.
    /// </summary>
    public void BuildEnvironment()
    {
        if (level is null || startBoard is null)
        {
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
        board = new BoardPlay(startBoard);
        ShowMoveCount();
        isWin = false;
        view.Measure(template);
        StartKeyboardRoutine();
        SetText(bestCount, "电脑: " + level.bestCount.ToString(CultureInfo.InvariantCulture) + "步");
        BoardView.Clear(gameArea);
        if (transform?.Find("Frame") is { } frame)
        {
            frame.Size = new Vector2(level.xAxis * view.CellSize.X, level.yAxis * view.CellSize.Y) + new Vector2(2 * FramePadding);
        }

        view.Build(gameArea, template, board);
        motion ??= BoardMotion.Create(gameArea);
        motion.Reset(view);
        help.OnBoardBuilt(board, startBoard, view, gameArea);
        RenderAllPictures();
        FrameReport.Line("board built: level " + level.levelIndex.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The local position of cell (<paramref name="X"/>, <paramref name="Y"/>): cells touch, the board is centred.</summary>
    public Vector3 CorrectPosition(int X, int Y) => new(view.CellPosition(X, Y), 0f);

    /// <summary>The level file's entry for a cell (the last one when several name it); none outside the board.</summary>
    public Point? GetPoint(int X, int Y) =>
        startBoard is { } start && start.IsInside(X, Y) ? new Point(X, Y, LevelReading.ToGridType(start[X, Y])) : null;

    public bool IsOdd(int num) => (num & 1) == 1;

    /// <summary>Redraws every cell from its value: a checkerboard floor, then the content on top.</summary>
    public void RenderAllPictures()
    {
        if (level is not null && board is not null)
        {
            view.Render(board);
            help.Refresh();
        }
    }

    /// <summary>One move request in direction (<paramref name="x"/>, <paramref name="y"/>): walk, push one box, or be refused.</summary>
    public void CheckMove(int x, int y) => Request(x, y, isRedo: false);

    /// <summary>
    /// Makes the newest undone request again, as a move request that keeps the rest of the redo list. Right after
    /// a restart it takes the restart back instead: the board, the counter, the history and the redo list from before it.
    /// </summary>
    public void Redo()
    {
        if (level is null || board is null)
        {
            return;
        }

        if (CanTakeBackRestart)
        {
            TakeBackRestart();
        }
        else if (board.TakeRedo() is { } step)
        {
            Request(step.Dx, step.Dy, isRedo: true);
        }
    }

    /// <summary>Exchanges the values of two cells.</summary>
    public void GridMove(Grid grid_Old, Grid grid_New)
    {
        var old = board![grid_Old.X, grid_Old.Y];
        SetData(grid_Old, board[grid_New.X, grid_New.Y]);
        SetData(grid_New, old);
    }

    public void ChangPlayerPosition(int x, int y) => board!.ShiftPlayer(x, y);

    public void SetData(Grid grid, GridType type)
    {
        board!.SetCell(grid.X, grid.Y, type);
        grid.gridType = type;
    }

    /// <summary>The win test: when no loose box remains, the win panel gets the move counter.</summary>
    public void Win()
    {
        if (level is null || board is null || !board.IsWon)
        {
            return;
        }

        WindowManager.Instance.Open<PanelWin>()?.RefreshField(board.MoveCount);
        isWin = true;
    }

    /// <summary>Takes a snapshot of the player and the boxes when the player has moved since the last one.</summary>
    public void RecordingMove()
    {
        if (level is not null && board is not null && board.RecordingMove())
        {
            ShowMoveCount();
        }
    }

    /// <summary>Takes back the newest snapshot, or reloads the level when the history is empty.</summary>
    public void BackStep()
    {
        if (board is null || !board.CanUndo)
        {
            Load(GameManager.Instance.LoadIndex);
            return;
        }

        if (level is null)
        {
            // The history belongs to the board being replaced.
            return;
        }

        motion?.Finish();
        board.Undo();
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

            if (Keyboard.TakeKeyDown(Key.W) || Keyboard.TakeKeyDown(Key.UpArrow))
            {
                CheckMove(0, 1);
            }

            if (Keyboard.TakeKeyDown(Key.S) || Keyboard.TakeKeyDown(Key.DownArrow))
            {
                CheckMove(0, -1);
            }

            if (Keyboard.TakeKeyDown(Key.D) || Keyboard.TakeKeyDown(Key.RightArrow))
            {
                CheckMove(1, 0);
            }

            if (Keyboard.TakeKeyDown(Key.A) || Keyboard.TakeKeyDown(Key.LeftArrow))
            {
                CheckMove(-1, 0);
            }

            if (Keyboard.TakeKeyDown(Key.Backspace) || Keyboard.TakeKeyDown(Key.Escape) || Keyboard.TakeKeyDown(Key.Space))
            {
                BackStep();
            }

            if (Keyboard.TakeKeyDown(Key.H))
            {
                help.RequestHint();
            }
        }
    }

    /// <summary>
    /// One move request in its fixed order: the move sound, the snapshot, the rules, the win test, the redraw.
    /// A redo replays an undone request and keeps the rest of the redo list.
    /// </summary>
    private void Request(int x, int y, bool isRedo)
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

        if (level is null || board is null)
        {
            return;
        }

        motion?.Finish();
        var wasWon = isWin;
        if (!isRedo && board.CanStep(x, y))
        {
            beforeRestart = null;
        }

        // A step that moves nothing is no move: it costs no snapshot, so neither the counter nor undo sees it.
        if (board.CanStep(x, y))
        {
            RecordingMove();
        }

        var result = board.Move(x, y, isRedo);
        Win();
        view.Facing = (x, y);
        RenderAllPictures();

        // What is drawn follows the state: a slide or nudge (a redo snaps), then the win's celebration.
        if (!isRedo)
        {
            motion?.Show(result, static () => GameSounds.Play(GameSounds.Goal));
        }

        if (isWin && !wasWon)
        {
            motion?.Celebrate(static () => GameSounds.Play(GameSounds.Win));
        }
    }

    private void StartKeyboardRoutine()
    {
        var root = transform!.SceneObject;
        var host = root.GetComponent<WindowRoutineHost>() ?? root.AddComponent<WindowRoutineHost>();
        CoroutinesController.Instance.Open(RoutineName, PcController(), true, host);
    }

    /// <summary>Whether a panel (the menu, the win panel) is open over the board.</summary>
    internal bool HasWindowAbove()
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

    private void OnLevelRead(int ticket, Level read, Board start)
    {
        if (!IsOpen || ticket != loadTicket)
        {
            return;
        }

        level = read;
        startBoard = start;
        BuildEnvironment();
        if (level is not null)
        {
            GameManager.Instance.Level = level;
        }
    }

    // A closed panel's buttons live until the end of the frame; a click that still reaches one does nothing.

    private void Restart()
    {
        if (level is not null && board is not null)
        {
            var played = board.CanUndo || board.CanRedo ? board : beforeRestart;
            Load(level.levelIndex);
            beforeRestart = played;
        }
    }

    private void TakeBackRestart()
    {
        var gameArea = transform?.Find("GameArea");
        if (beforeRestart is not { } played || startBoard is null || gameArea is null)
        {
            return;
        }

        beforeRestart = null;
        motion?.Finish();
        board = played;
        ShowMoveCount();
        motion?.Reset(view);
        help.OnBoardBuilt(board, startBoard, view, gameArea);
        RenderAllPictures();
    }

    private void ShowMoveCount() =>
        SetText(moveCountText, "当前: " + MoveCount.ToString(CultureInfo.InvariantCulture) + "步");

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
