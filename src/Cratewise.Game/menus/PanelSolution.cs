using System.Globalization;
using System.Numerics;
using Cratewise.Engine;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;

/// <summary>
/// The solution player over the level preview: the computer's checked solution of a level plays on a copy of
/// its start position, with pause, single steps and a faster speed. Keys (see <see cref="MenuKeys"/>): Esc or
/// Backspace close it, Space or Enter pause and play, → steps, + and − change the speed; on the game pad B, A,
/// the D-pad's right and the right and left shoulders. It has a board of its own and touches
/// nothing of the game: not the progress, not the record, not the play panel's counter. On a collection level it
/// opens on the start position while the computer looks for a solution (<see cref="Watch"/>), says which kind of
/// solution it plays, and says so honestly when there is none to play.
/// </summary>
public class PanelSolution : BaseWindow, IMenuKeys
{
    private const string GridTemplatePath = "Prefab/Grid";
    private const float FramePadding = 30f;
    private const double StepSeconds = 0.4;
    private const int TopSpeed = 8;

    private readonly BoardView view = new();
    private BoardPlay? board;
    private Board? start;
    private string solution = "";
    private int played;
    private int speed = 1;
    private bool playing;
    private WindowRoutineHost? host;
    private RoutineHandle? player;

    // The search for a collection level's solution, while it runs; closing the player cancels it.
    private IDisposable? request;
    private RoutineHandle? clock;

    public PanelSolution() => windowName = "PanelSolution";

    /// <summary>The copy of the board the solution plays on; none before <see cref="Show"/>.</summary>
    public BoardPlay? Board => board;

    /// <summary>The moves of the solution played so far.</summary>
    public int Played => played;

    public string Solution => solution;

    public bool Playing => playing;

    /// <summary>True while the computer looks for the solution to play.</summary>
    public bool Searching => request is not null;

    /// <summary>The answer of the collection level's search; none before it and for the game's own levels.</summary>
    public SolutionAnswer? Answer { get; private set; }

    /// <summary>How many times faster than the first speed the moves follow each other.</summary>
    public int Speed => speed;

    public override void RegisterUIEvent() => BindButtons(
        ("CloseBtn", _ => WindowManager.Instance.Close<PanelSolution>()),
        ("PlayBtn", _ => PlayOrPause()),
        ("StepBtn", _ => StepOnce()),
        ("FasterBtn", _ => Faster()));

    /// <summary>Plays <paramref name="checkedSolution"/> of level <paramref name="index"/> from <paramref name="levelStart"/>.</summary>
    public void Show(int index, Board levelStart, string checkedSolution)
    {
        ArgumentNullException.ThrowIfNull(levelStart);
        ArgumentNullException.ThrowIfNull(checkedSolution);
        if (Build("LEVEL " + index.ToString(CultureInfo.InvariantCulture), levelStart, fitted: false))
        {
            solution = checkedSolution;
            Restart();
        }
    }

    /// <summary>
    /// Shows the collection level <paramref name="title"/> from <paramref name="levelStart"/> and asks for its solution
    /// (<paramref name="shipped"/>, the level's own, first): the start position stays while the computer looks, the
    /// solution plays when it is found, and a note says when none is.
    /// </summary>
    public void Watch(string title, Board levelStart, string? shipped)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(levelStart);
        if (!Build(title, levelStart, fitted: true))
        {
            return;
        }

        view.Render(board!);
        var started = Time.RealSeconds;
        ShowSearching(0);
        var answered = false;
        var pending = CollectionSolutions.Request(levelStart, shipped, answer =>
        {
            answered = true;
            if (IsOpen && start == levelStart)
            {
                Answered(answer);
            }
        });

        // A kept answer came at once; otherwise the note counts the seconds until it comes.
        if (!answered)
        {
            request = pending;
            clock = host?.StartRoutine(Tick(started));
        }
    }

    // A fitted board (a collection's, which may be far larger than the game's own) lies on a layer of its own inside
    // "GameArea", scaled to fill that room in either arrangement, and the frame follows it.
    private bool Build(string levelText, Board levelStart, bool fitted)
    {
        var template = Resources.Load<Template>(GridTemplatePath);
        var gameArea = transform?.Find("GameArea");
        if (template is null || gameArea is null)
        {
            Log.Error("未找到棋盘：" + (template is null ? GridTemplatePath : "GameArea"));
            return false;
        }

        start = levelStart;
        SetText("LevelText", levelText);
        board = new BoardPlay(levelStart);
        view.Measure(template);
        BoardView.Clear(gameArea);
        var area = gameArea;
        if (fitted)
        {
            var layer = new SceneObject("Board");
            area = layer.Transform;
            area.SetParent(gameArea, worldPositionStays: false);
            area.AnchorMin = Vector2.Zero;
            area.AnchorMax = Vector2.One;
            area.Size = Vector2.Zero;
        }

        view.Build(area, template, board);
        var root = transform!.SceneObject;
        host = root.GetComponent<WindowRoutineHost>() ?? root.AddComponent<WindowRoutineHost>();
        if (fitted)
        {
            BoardFit.Attach(area, null, 0f).Fit(levelStart.Width, levelStart.Height, view.CellSize);
            host.StartRoutine(FollowFrame(area));
        }
        else if (transform?.Find("Frame") is { } frame)
        {
            var scale = gameArea.LocalScale;
            frame.Size = new Vector2(
                (levelStart.Width * view.CellSize.X * scale.X) + (2 * FramePadding),
                (levelStart.Height * view.CellSize.Y * scale.Y) + (2 * FramePadding));
        }

        return true;
    }

    // Keeps the frame around a fitted board as the fit changes (a resize, the other arrangement).
    private IEnumerator<Wait?> FollowFrame(Transform area)
    {
        while (IsOpen && start is not null && transform?.Find("Frame") is { } frame)
        {
            var scale = area.WorldScale / transform.WorldScale;
            var size = new Vector2(
                (start.Width * view.CellSize.X * scale.X) + (2 * FramePadding),
                (start.Height * view.CellSize.Y * scale.Y) + (2 * FramePadding));
            if (frame.Size != size)
            {
                frame.Size = size;
            }

            yield return Wait.NextFrame;
        }
    }

    public override void OnDisable()
    {
        host?.StopRoutine(player);
        host?.StopRoutine(clock);
        request?.Dispose();
        request = null;
    }

    private void Answered(SolutionAnswer answer)
    {
        request = null;
        host?.StopRoutine(clock);
        Answer = answer;
        if (answer.Solved)
        {
            SetText("NoteText", answer.Kind switch
            {
                SolutionKind.Shipped => HelpTexts.ShippedSolution,
                SolutionKind.Optimal => HelpTexts.OptimalSolution,
                _ => HelpTexts.FoundSolution,
            });
            SetControls(true);
            solution = answer.Moves;
            Restart();
            return;
        }

        SetText("NoteText", answer.Kind == SolutionKind.Unsolvable ? HelpTexts.SolutionUnsolvable : HelpTexts.SolutionGaveUp);
        SetText("StepText", "");
    }

    private void ShowSearching(int seconds)
    {
        SetControls(false);
        SetText("StepText", "");
        SetText("NoteText", HelpTexts.SolutionSearching(seconds));
    }

    private IEnumerator<Wait?> Tick(double started)
    {
        while (IsOpen && request is not null)
        {
            yield return Wait.RealSeconds(1);
            if (request is not null)
            {
                SetText("NoteText", HelpTexts.SolutionSearching((int)(Time.RealSeconds - started)));
            }
        }
    }

    // The play controls stand only beside a solution to play.
    private void SetControls(bool shown)
    {
        transform?.Find("Controls")?.SceneObject.SetActive(shown);
        transform?.Find("SpeedText")?.SceneObject.SetActive(shown);
    }

    private bool HasSolution => start is not null && board is not null && request is null && (Answer is null || Answer.Solved);

    private void Restart()
    {
        if (start is null || host is null)
        {
            return;
        }

        board = new BoardPlay(start);
        played = 0;
        host.StopRoutine(player);
        player = host.StartRoutine(Play());
        playing = true;
        Redraw();
    }

    private IEnumerator<Wait?> Play()
    {
        while (IsOpen)
        {
            if (!playing || played >= solution.Length)
            {
                yield return Wait.NextFrame;
                continue;
            }

            yield return Wait.Seconds(StepSeconds / speed);
            if (playing && IsOpen)
            {
                Advance();
            }
        }
    }

    private void PlayOrPause()
    {
        if (!HasSolution)
        {
            return;
        }

        if (played >= solution.Length)
        {
            Restart();
            return;
        }

        playing = !playing;
        Redraw();
    }

    private void StepOnce()
    {
        if (!HasSolution)
        {
            return;
        }

        playing = false;
        Advance();
    }

    private void Faster()
    {
        if (!HasSolution)
        {
            return;
        }

        speed = speed >= TopSpeed ? 1 : speed * 2;
        Redraw();
    }

    /// <summary>The player's own keys beside the shared panel keys: Backspace closes, + and − change the speed.</summary>
    internal bool TakeKeys()
    {
        if (Keyboard.TakeKeyDown(Key.Backspace))
        {
            WindowManager.Instance.Close<PanelSolution>();
            return true;
        }

        var change = Keyboard.TakeKeyDown(Key.Plus) || GamePad.TakeButtonDown(GamePadButton.RightShoulder) ? 2
            : Keyboard.TakeKeyDown(Key.Minus) || GamePad.TakeButtonDown(GamePadButton.LeftShoulder) ? -2
            : 0;
        if (change == 0 || !HasSolution)
        {
            return change != 0;
        }

        speed = change > 0 ? Math.Min(TopSpeed, speed * 2) : Math.Max(1, speed / 2);
        Redraw();
        return true;
    }

    /// <summary>One move of the solution on the copy; a move the board refuses or misreads stops the player.</summary>
    private void Advance()
    {
        if (board is null || played >= solution.Length)
        {
            return;
        }

        var letter = solution[played];
        var (dx, dy) = Directions.FromLetter(letter);
        var result = board.Move(dx, dy);
        if (result.Pushed != char.IsUpper(letter) || !result.Moved)
        {
            Log.Error("解法与棋盘不符：" + played.ToString(CultureInfo.InvariantCulture));
            solution = solution[..played];
        }
        else
        {
            played++;
        }

        if (played >= solution.Length)
        {
            playing = false;
        }

        Redraw();
    }

    private void Redraw()
    {
        if (board is not null)
        {
            view.Render(board);
        }

        SetText("StepText", played >= solution.Length && solution.Length > 0
            ? HelpTexts.SolutionDone
            : HelpTexts.SolutionStep(played, solution.Length));
        SetText("SpeedText", HelpTexts.SolutionSpeed(speed));
        if (transform?.Find("Controls/PlayBtn")?.SceneObject.GetComponent<Image>() is { } icon)
        {
            icon.Sprite = Resources.Load<Sprite>(playing ? "Skin/IconPause" : "Skin/IconPlay");
        }
    }

    private void SetText(string path, string content)
    {
        if (transform?.Find(path)?.SceneObject.GetComponent<Text>() is { } label)
        {
            label.Content = content;
        }
    }

    /// <summary>→ steps once; the speed and pause keys are the panel's own (<see cref="TakeKeys"/>).</summary>
    public MenuKeyMap KeyMap(Transform root)
    {
        var step = MenuKeyMap.Press(root, "Controls/StepBtn");
        Tooltips.Attach(
            root,
            ("CloseBtn", ControlTexts.Close),
            ("Controls/PlayBtn", ControlTexts.PlayPause),
            ("Controls/StepBtn", ControlTexts.StepOnce),
            ("Controls/FasterBtn", ControlTexts.Faster));
        return new MenuKeyMap
        {
            Back = MenuKeyMap.Press(root, "CloseBtn"),
            Confirm = MenuKeyMap.Press(root, "Controls/PlayBtn"),
            Arrows = (dx, _) => (dx > 0 ? step : null)?.Invoke(),
            Own = TakeKeys,
        };
    }
}
