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
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;
using Cratewise.Levels.Collections;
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
    // What the header's ribbon holds in the narrower landscape column, in widths of a Latin letter; a CJK or
    // full-width character takes two.
    private const int MaxTitleWidth = 11;

    private readonly BoardView view = new();
    private readonly PlayHelp help = new();
    private BoardMotion? motion;
    private BoardFit? fit;
    private Level? level;

    // The start position of the level file that arrived last; every build starts a fresh board from it.
    private Board? startBoard;
    private BoardPlay? board;

    // The board as it stood when the restart button (or R) was pressed, until the next move: redo brings it back.
    private BoardPlay? beforeRestart;
    private Text? levelTilte;
    private Text? moveCountText;
    private Text? bestCount;
    private Text? pushCountText;
    private int pushCount;

    // A play of this level left unfinished earlier, offered until it is taken or the first step is made.
    private CollectionPosition? offered;

    // While a solution is replayed its moves are not the player's: they are not kept as an unfinished play.
    private bool replaying;
    private int replayTicket;
    private SceneObject? continueButton;
    private int shownPushCount = -1;

    // The collection level being played; none for the game's own levels.
    private LoadedCollection? playingCollection;

    // The built-in level whose whole title was said last, so a restart does not say it again.
    private LevelKey? titleSaidFor;
    private int playingIndex;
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

    /// <summary>The collection whose level is played; none for the game's own levels.</summary>
    public LoadedCollection? PlayingCollection => playingCollection;

    /// <summary>The index (from 0) of the collection level played.</summary>
    public int PlayingIndex => playingIndex;

    /// <summary>The number of pushes of the play so far.</summary>
    public int PushCount => pushCount;

    /// <summary>How the board is sized to its room; none before the first board.</summary>
    public BoardFit? Fit => fit;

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
        pushCountText = FindChild<Text>("PushCountText");
        continueButton = transform?.Find("ContinueBtn")?.SceneObject;
        continueButton?.SetActive(false);
        btnSound = FindChild<AudioSource>("Audio_BtnSound");
        GameManager.Instance.BtnSound = btnSound;
        if (transform is not null)
        {
            help.Attach(transform, BackStep);
        }

        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom);
        PlayControls.Attach(this, transform);
        transform?.SceneObject.AddComponent<PasteKeys>();
    }

    public override void OnEnable()
    {
    }

    public override void OnDisable()
    {
        help.Close();
        KeepUnfinished();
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
        ("Redo", _ => Redo()),
        ("Restart", _ => Restart()),
        ("ContinueBtn", _ => ContinueOffered()),
        ("MenuBtn", _ => WindowManager.Instance.Open<PanelMenu>()));

    /// <summary>The arrows and redo make the move sound and undo makes none: only the other buttons click.</summary>
    protected override bool ClicksWhenPressed(string buttonName) =>
        buttonName is not ("Up" or "Down" or "Right" or "Left" or "LastStep" or "Redo");

    /// <summary>Starts reading level <paramref name="index"/>; the board is built when the file arrives.</summary>
    public void Load(int index)
    {
        KeepUnfinished();
        playingCollection = null;
        GameManager.Instance.PlayingCollection = null;
        level = null;
        beforeRestart = null;
        var ticket = ++loadTicket;
        Tools.Instance.LoadLevel(index, (read, start) => OnLevelRead(ticket, read, start));
    }

    /// <summary>
    /// Plays level <paramref name="index"/> (from 0) of <paramref name="collection"/> at once: its board is in
    /// memory. A play of it left unfinished is offered to continue, unless <paramref name="fresh"/> asks for the
    /// start position (the kept play is then forgotten).
    /// </summary>
    public void LoadCollectionLevel(LoadedCollection collection, int index, bool fresh = false)
    {
        if (index < 0 || index >= collection.Levels.Count)
        {
            return;
        }

        if (fresh)
        {
            CollectionProgress.Instance.ClearUnfinished(collection.Levels[index].Key);
        }

        KeepUnfinished();
        beforeRestart = null;
        var entry = collection.Levels[index];
        playingCollection = collection;
        playingIndex = index;
        GameManager.Instance.PlayingCollection = collection;
        GameManager.Instance.PlayingCollectionIndex = index;
        var read = new Level { levelIndex = index + 1, xAxis = entry.Board.Width, yAxis = entry.Board.Height };
        level = null;
        OnLevelRead(++loadTicket, read, entry.Board);
        if (level is null)
        {
            return;
        }

        if (levelTilte is not null)
        {
            levelTilte.IsTranslated = false;
            var title = collection.ShownTitleOf(entry);
            var number = PanelCollections.Count(index + 1, "第 {0} 关");
            if (collection.IsBuiltIn && title is not null && Shortened(title) != title)
            {
                // A built-in level's title names what it teaches: said whole over the board, its number on the ribbon.
                levelTilte.Content = number;
                if (titleSaidFor != entry.Key)
                {
                    titleSaidFor = entry.Key;
                    CollectionNotice.Show("第 " + (index + 1).ToString(CultureInfo.InvariantCulture) + " 关：" + entry.Title!.Trim());
                }
            }
            else
            {
                levelTilte.Content = collection.IsTestPlay ? Translation.Of("试玩") : title is not null ? Shortened(title) : number;
            }
        }

        ShowBestKnown();
        Log.Info("关卡合集的关卡：" + Path.GetFileName(collection.File) + " 第 " + (index + 1).ToString(CultureInfo.InvariantCulture) + " 关");
    }

    // A level's own title in the header's room; the whole title stays on the collection's list.
    private static string Shortened(string title)
    {
        var width = 0;
        for (var i = 0; i < title.Length; i++)
        {
            width += CharWidth(title[i]);
            if (width > MaxTitleWidth)
            {
                // Room for the ellipsis: drop characters until one Latin letter's width is free.
                var end = i;
                var kept = width - CharWidth(title[i]);
                while (end > 0 && kept > MaxTitleWidth - 1)
                {
                    end--;
                    kept -= CharWidth(title[end]);
                }

                return title[..end].TrimEnd() + "…";
            }
        }

        return title;
    }

    private static int CharWidth(char c) => c >= '\u2E80' && !char.IsSurrogate(c) ? 2 : 1;

    /// <summary>The play so far as a move string (capitals for pushes), from the history and the figure's cell.</summary>
    public string Moves()
    {
        if (startBoard is null || board is null)
        {
            return "";
        }

        var history = board.History;
        var steps = new List<(int Dx, int Dy)>(history.Count);
        for (var i = 0; i < history.Count; i++)
        {
            var from = history[i].grid[0];
            var (toX, toY) = i + 1 < history.Count ? (history[i + 1].grid[0].X, history[i + 1].grid[0].Y) : board.Player;
            var (dx, dy) = (toX - from.X, toY - from.Y);
            if (Math.Abs(dx) + Math.Abs(dy) == 1)
            {
                steps.Add((dx, dy));
            }
        }

        try
        {
            return LevelNotation.ToMoves(startBoard, steps);
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }

    /// <summary>
    /// Replays a pasted solution of the level being played from its start, when <paramref name="text"/> is one; false
    /// (nothing changes) otherwise.
    /// </summary>
    public bool TryReplay(string text)
    {
        if (level is null || startBoard is null || !LevelNotation.TryReadSolution(startBoard, text.Trim(), out var solution, out _))
        {
            return false;
        }

        KeepUnfinished();
        Reload(fresh: false);
        replaying = true;
        var root = transform!.SceneObject;
        var host = root.GetComponent<WindowRoutineHost>() ?? root.AddComponent<WindowRoutineHost>();
        CoroutinesController.Instance.Open("ReplaySolution", ReplaySteps(solution, ++replayTicket), true, host);
        CollectionNotice.Show("正在播放粘贴的解法");
        return true;
    }

    /// <summary>What Ctrl+C copies: the solution of a won board, else the level in the plain-text notation.</summary>
    public (string Text, bool IsSolution)? CopyText()
    {
        if (startBoard is null || board is null)
        {
            return null;
        }

        if (board.IsWon && Moves() is { Length: > 0 } moves)
        {
            return (moves, true);
        }

        var title = playingCollection is { } c ? c.Levels[playingIndex].Title : "LEVEL " + (level?.levelIndex ?? 0).ToString(CultureInfo.InvariantCulture);
        return (LevelNotation.ToText(startBoard) + "\n" + (string.IsNullOrWhiteSpace(title) ? "" : "Title: " + title.Trim() + "\n"), false);
    }

    /// <summary>
    /// Starts the level being played again from its start; <paramref name="fresh"/> (a start over the player asked
    /// for) also forgets the play so far and any play of it kept from before.
    /// </summary>
    public void Reload(bool fresh)
    {
        if (fresh && startBoard is not null)
        {
            // A start over also ends a solution being replayed.
            replayTicket++;
            replaying = false;
            board = null;
            offered = null;
            CollectionProgress.Instance.ClearUnfinished(LevelKey.Of(startBoard));
        }

        if (playingCollection is { } collection)
        {
            LoadCollectionLevel(collection, playingIndex, fresh);
            return;
        }

        Load(GameManager.Instance.LoadIndex);
    }

    /// <summary>Whether a play of this level left unfinished is offered to continue.</summary>
    public bool OffersContinue => offered is not null;

    /// <summary>Takes the offer: the board goes where the unfinished play left it, with its undo and redo.</summary>
    public void ContinueOffered()
    {
        if (offered is { } position && level is not null && !isWin)
        {
            HideOffer();
            motion?.Finish();
            if (Continue(position))
            {
                Log.Info("继续上次的进度：" + position.Moves.Length.ToString(CultureInfo.InvariantCulture) + " 步");
            }
        }
    }

    // Offers a play of the level just built that was left unfinished, if one is kept.
    private void OfferUnfinished()
    {
        HideOffer();
        if (startBoard is not null && CollectionProgress.Instance.Find(LevelKey.Of(startBoard))?.Unfinished is { } kept)
        {
            offered = kept;
            continueButton?.SetActive(true);
        }
    }

    private void HideOffer()
    {
        offered = null;
        continueButton?.SetActive(false);
    }

    private IEnumerator<Wait?> ReplaySteps(string solution, int ticket)
    {
        try
        {
            foreach (var wait in ReplayStepsOf(solution, ticket))
            {
                yield return wait;
            }
        }
        finally
        {
            if (ticket == replayTicket)
            {
                replaying = false;
            }
        }
    }

    private IEnumerable<Wait?> ReplayStepsOf(string solution, int ticket)
    {
        if (!LevelNotation.TryReadSteps(solution, out var steps))
        {
            yield break;
        }

        // A level of the game's own is read again from its file first.
        while (level is null)
        {
            yield return Wait.NextFrame;
            if (!IsOpen)
            {
                yield break;
            }
        }

        foreach (var (dx, dy) in steps)
        {
            yield return Wait.Seconds(BoardMotion.SlideSeconds);
            if (!IsOpen || level is null || isWin || ticket != replayTicket)
            {
                yield break;
            }

            CheckMove(dx, dy);
        }
    }

    // Puts the board where an unfinished play left it: its moves replayed, and the redo moves replayed and undone.
    private bool Continue(CollectionPosition position)
    {
        if (board is null || !LevelNotation.TryReadSteps(position.Moves, out var moves) || !LevelNotation.TryReadSteps(position.Redo, out var redo))
        {
            return false;
        }

        foreach (var (dx, dy) in moves.Concat(redo))
        {
            board.RecordingMove();
            if (board.Move(dx, dy).Kind == StepKind.Refused)
            {
                // Kept moves that no longer play on this board are dropped, and the board starts afresh.
                Log.Error("上次的进度无法继续：" + position.Moves);
                CollectionProgress.Instance.ClearUnfinished(LevelKey.Of(startBoard!));
                BuildEnvironment();
                return false;
            }
        }

        for (var i = 0; i < redo.Count; i++)
        {
            board.Undo();
        }

        CountPushes();
        ShowMoveCount();
        RenderAllPictures();
        return !board.IsWon;
    }

    /// <summary>
    /// Keeps the play of the level left unfinished, to offer it the next time the level is opened. A board not
    /// played since it was built keeps what was kept before.
    /// </summary>
    public void KeepUnfinished()
    {
        if (replaying || playingCollection is { IsTestPlay: true } || startBoard is null || board is null || level is null || isWin || (!board.CanUndo && !board.CanRedo))
        {
            return;
        }

        CollectionProgress.Instance.KeepUnfinished(startBoard, Moves(), RedoMoves());
    }

    // The redo list as moves from the current position, the next one first.
    private string RedoMoves()
    {
        if (board is null || board.RedoSteps.Count == 0)
        {
            return "";
        }

        var steps = board.RedoSteps.Reverse().ToList();
        try
        {
            return LevelNotation.ToMoves(board.ToBoard(), steps);
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }

    private void ShowBestKnown()
    {
        if (playingCollection is null || startBoard is null)
        {
            return;
        }

        var entry = playingCollection.Levels[playingIndex];
        var record = CollectionRecords.Of(entry.Key);
        if (entry.Best is { Proven: true } proven)
        {
            // A proven best count stands as the computer's, as on the game's own levels.
            SetText(bestCount, PanelCollections.Count(proven.Moves, "电脑: {0}步"));
        }
        else
        {
            var known = entry.Best is { } best ? record.Solved ? Math.Min(best.Moves, record.Moves) : best.Moves : record.Solved ? record.Moves : 0;
            SetText(bestCount, known > 0 ? PanelCollections.Count(known, "已知最佳: {0}步") : Translation.Of("已知最佳: —"));
        }

        bestCount?.IsTranslated = false;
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

        levelTilte?.IsTranslated = true;
        bestCount?.IsTranslated = true;
        SetText(levelTilte, "LEVEL " + level.levelIndex.ToString(CultureInfo.InvariantCulture));
        board = new BoardPlay(startBoard);
        pushCount = 0;
        ShowMoveCount();
        isWin = false;
        view.Measure(template);
        StartKeyboardRoutine();
        SetText(bestCount, "电脑: " + level.bestCount.ToString(CultureInfo.InvariantCulture) + "步");
        BoardView.Clear(gameArea);
        view.Build(gameArea, template, board);
        motion ??= BoardMotion.Create(gameArea);
        motion.Reset(view);
        help.OnBoardBuilt(board, startBoard, view, gameArea);
        fit ??= BoardFit.Attach(gameArea, transform?.Find("Frame"), FramePadding);
        fit.Follow(motion.Transform);
        fit.Follow(help.Marks);
        fit.Fit(level.xAxis, level.yAxis, view.CellSize);
        RenderAllPictures();
        OfferUnfinished();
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

        var win = WindowManager.Instance.Open<PanelWin>();
        if (playingCollection is { } collection && startBoard is not null)
        {
            win?.RefreshCollection(collection, playingIndex, startBoard, Moves(), board.MoveCount);
        }
        else
        {
            win?.RefreshField(board.MoveCount);
            if (startBoard is not null)
            {
                CollectionProgress.Instance.ClearUnfinished(LevelKey.Of(startBoard));
            }
        }

        win?.GetTransform()?.SceneObject.AddComponent<PasteKeys>();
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
            Reload(fresh: true);
            return;
        }

        if (level is null)
        {
            // The history belongs to the board being replaced.
            return;
        }

        motion?.Finish();
        board.Undo();
        CountPushes();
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

            if (Keyboard.GetKeyDown(Key.C) && offered is not null && !Keyboard.GetKey(Key.LeftControl) && !Keyboard.GetKey(Key.RightControl))
            {
                ContinueOffered();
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
        if (result.Kind != StepKind.Refused && offered is not null)
        {
            // The first step starts a new play: the old one is no longer offered.
            HideOffer();
        }

        if (result.Kind == StepKind.Push)
        {
            pushCount++;
            ShowPushCount();
        }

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
            Reload(fresh: true);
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
        CountPushes();
        ShowMoveCount();
        motion?.Reset(view);
        help.OnBoardBuilt(board, startBoard, view, gameArea);
        RenderAllPictures();
    }

    private void ShowMoveCount()
    {
        SetText(moveCountText, "当前: " + MoveCount.ToString(CultureInfo.InvariantCulture) + "步");
        ShowPushCount();
    }

    private void ShowPushCount()
    {
        if (pushCount != shownPushCount)
        {
            shownPushCount = pushCount;
            SetText(pushCountText, "推动: " + pushCount.ToString(CultureInfo.InvariantCulture) + "次");
        }
    }

    private void CountPushes() => pushCount = LevelNotation.Count(Moves()).Pushes;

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
