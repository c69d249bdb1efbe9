using Cratewise.Engine.Scenes;
using System.Globalization;
using System.Numerics;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Routines;
using Cratewise.Engine.UI;
using Cratewise.Levels.Model;

/// <summary>
/// The solution player over the level preview: the computer's checked solution of a level plays on a copy of
/// its start position, with pause, single steps and a faster speed. Keys (see <see cref="MenuKeys"/>): Esc or
/// Backspace close it, Space or Enter pause and play, → steps, + and − change the speed; on the game pad B, A,
/// the D-pad's right and the right and left shoulders. It has a board of its own and touches
/// nothing of the game: not the progress, not the record, not the play panel's counter.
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

    public PanelSolution() => windowName = "PanelSolution";

    /// <summary>The copy of the board the solution plays on; none before <see cref="Show"/>.</summary>
    public BoardPlay? Board => board;

    /// <summary>The moves of the solution played so far.</summary>
    public int Played => played;

    public string Solution => solution;

    public bool Playing => playing;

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
        var template = Resources.Load<Template>(GridTemplatePath);
        var gameArea = transform?.Find("GameArea");
        if (template is null || gameArea is null)
        {
            Log.Error("未找到棋盘：" + (template is null ? GridTemplatePath : "GameArea"));
            return;
        }

        start = levelStart;
        solution = checkedSolution;
        SetText("LevelText", "LEVEL " + index.ToString(CultureInfo.InvariantCulture));
        board = new BoardPlay(levelStart);
        view.Measure(template);
        BoardView.Clear(gameArea);
        view.Build(gameArea, template, board);
        if (transform?.Find("Frame") is { } frame)
        {
            var scale = gameArea.LocalScale;
            frame.Size = new Vector2(
                (levelStart.Width * view.CellSize.X * scale.X) + (2 * FramePadding),
                (levelStart.Height * view.CellSize.Y * scale.Y) + (2 * FramePadding));
        }

        var root = transform!.SceneObject;
        host = root.GetComponent<WindowRoutineHost>() ?? root.AddComponent<WindowRoutineHost>();
        Restart();
    }

    public override void OnDisable() => host?.StopRoutine(player);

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
        playing = false;
        Advance();
    }

    private void Faster()
    {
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
        if (change == 0)
        {
            return false;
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
