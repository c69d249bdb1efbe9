using System.Globalization;
using System.Numerics;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Storage;
using Cratewise.Engine.UI;
using Cratewise.Levels.Model;

/// <summary>
/// The help on the play panel, drawn over the board from the template "Prefab/PlayHelp": the hint button (and
/// key H) with its arrows and note, and the dead-crate marks. It never changes the board: a hint is only drawn,
/// marks never block a move, and the one button that acts (take the undos) asks the panel for ordinary undos.
/// The panel tells it when a board is built and after every redraw.
/// </summary>
public sealed class PlayHelp
{
    private const string TemplatePath = "Prefab/PlayHelp";
    private const string MarkTemplatePath = "Prefab/HelpMark";
    private const double ThinkingDelay = 0.3;

    private static readonly string[] ArrowSprites = ["Sprite/HintUp", "Sprite/HintDown", "Sprite/HintLeft", "Sprite/HintRight"];

    // The help of the play panel built last; the settings menu redraws its marks when the switch changes.
    private static PlayHelp? attached;

    private readonly HintService hints = new();
    private readonly List<SceneObject> deadMarks = [];

    // Scratch for the dead-crate check that runs after every redraw, kept so that a move allocates nothing.
    private readonly List<(int X, int Y)> foundDead = [];
    private readonly HashSet<(int, int)> freezePath = [];
    private Transform? layer;
    private Transform? marks;
    private WindowRoutineHost? host;
    private SceneObject? note;
    private Text? noteText;
    private SceneObject? undoButton;
    private Text? undoText;
    private SceneObject? figureArrow;
    private SceneObject? crateArrow;
    private Action? undo;

    private BoardPlay? board;
    private Board? start;
    private DeadCrates? dead;
    private BoardView? view;

    // The board revision the shown hint or note belongs to; any change of the board takes them away.
    private int shownRevision = -1;
    private int requests;
    private int undos;

    /// <summary>The newest hint answer shown, none after the board changed.</summary>
    public HintAnswer? Shown { get; private set; }

    /// <summary>True while a hint request runs.</summary>
    public bool Busy => hints.Busy;

    /// <summary>The dead crates marked on the board now.</summary>
    public IReadOnlyList<(int X, int Y)> MarkedCrates { get; private set; } = [];

    /// <summary>The dead-crate marks are shown unless the player turned them off in the settings menu.</summary>
    public static bool WarningsOn => Preferences.GetInt(PreferenceKeys.DeadCrateWarnings, 1) != 0;

    /// <summary>Sets the settings menu's warning switch from the preference and hands its changes to <paramref name="onChanged"/>.</summary>
    public static void BindWarningsSwitch(Toggle? toggle, Action<bool> onChanged)
    {
        if (toggle is not null)
        {
            toggle.SetIsOnWithoutNotify(WarningsOn);
            toggle.OnValueChanged.AddListener(onChanged);
        }
    }

    /// <summary>Stores the warning switch and redraws the marks of an open play panel at once.</summary>
    public static void SetWarnings(bool on)
    {
        Preferences.SetInt(PreferenceKeys.DeadCrateWarnings, on ? 1 : 0);
        if (attached is { layer.SceneObject.IsAlive: true } help)
        {
            help.Refresh();
        }
    }

    /// <summary>The layer of the marks over the board; none before the help objects are built.</summary>
    public Transform? Marks => marks;

    /// <summary>Builds the help objects on <paramref name="panel"/>; <paramref name="undoOnce"/> is the panel's own undo.</summary>
    public void Attach(Transform panel, Action undoOnce)
    {
        undo = undoOnce;
        var template = Resources.Load<Template>(TemplatePath);
        if (template is null)
        {
            Log.Error("未找到提示：" + TemplatePath);
            return;
        }

        var root = template.Instantiate(panel);
        attached = this;
        layer = root.Transform;
        host = root.AddComponent<WindowRoutineHost>();
        marks = layer.Find("Marks");
        note = layer.Find("HintNote")?.SceneObject;
        noteText = layer.Find("HintNote/Text")?.SceneObject.GetComponent<Text>();
        undoButton = layer.Find("HintNote/UndoBtn")?.SceneObject;
        undoText = layer.Find("HintNote/UndoBtn/Text")?.SceneObject.GetComponent<Text>();
        layer.Find("HintBtn")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() => RequestHint());
        undoButton?.GetComponent<Button>()?.OnClick.AddListener(TakeUndos);
    }

    /// <summary>A fresh board was built: the old hint goes, the dead cells are worked out for the level, the marks redrawn.</summary>
    public void OnBoardBuilt(BoardPlay built, Board levelStart, BoardView boardView, Transform gameArea)
    {
        hints.Cancel();
        board = built;
        view = boardView;
        if (!Equals(start, levelStart) || dead is null)
        {
            start = levelStart;
            dead = new DeadCrates(levelStart);
        }

        if (marks is not null)
        {
            marks.LocalPosition = gameArea.LocalPosition;
            marks.LocalScale = gameArea.LocalScale;
            marks.Size = gameArea.Size;
        }

        ClearHint();
        Refresh();
    }

    /// <summary>After every redraw: a changed board loses its hint (and a running request), and the marks follow the crates.</summary>
    public void Refresh()
    {
        if (board is null)
        {
            return;
        }

        if (board.Revision != shownRevision)
        {
            hints.Cancel();
            ClearHint();
        }

        ShowDeadMarks();
    }

    /// <summary>Asks for the next move of an optimal solution from the current position.</summary>
    public void RequestHint()
    {
        if (board is null || start is null || dead is null || layer is null)
        {
            return;
        }

        ClearHint();
        shownRevision = board.Revision;
        var asked = board;
        var mine = ++requests;
        hints.Request(asked, start, dead, answer =>
        {
            if (board == asked && mine == requests && layer is { SceneObject.IsAlive: true })
            {
                Show(answer);
            }
        });

        if (hints.Busy && host is { IsAlive: true })
        {
            host.StartRoutine(ThinkingLater(mine));
        }
    }

    /// <summary>A short note in the hint's place (a refused click on the board); it takes the hint away.</summary>
    public void ShowBrief(string text)
    {
        hints.Cancel();
        ClearHint();
        ShowNote(text, null);
    }

    /// <summary>Takes a short note of <see cref="ShowBrief"/> away again, if it is still the one shown.</summary>
    public void HideBrief(string text)
    {
        if (Shown is null && note is { ActiveSelf: true } && noteText?.Content == text)
        {
            HideNote();
        }
    }

    /// <summary>Leaving the panel: a running request is cancelled and its answer dropped.</summary>
    public void Close() => hints.Cancel();

    private IEnumerator<Wait?> ThinkingLater(int mine)
    {
        yield return Wait.RealSeconds(ThinkingDelay);
        if (mine == requests && hints.Busy && Shown is null)
        {
            ShowNote(HelpTexts.Thinking, null);
        }
    }

    private void Show(HintAnswer answer)
    {
        Shown = answer;
        HideNote();
        switch (answer.Kind)
        {
            case HintKind.Move:
                var (px, py) = board!.Player;
                var (dx, dy) = answer.Step;
                figureArrow = Arrow(px, py, answer.Step, "HintArrow");
                crateArrow = answer.Pushes ? Arrow(px + dx, py + dy, answer.Step, "HintCrateArrow") : null;
                break;
            case HintKind.NoSolution:
                undos = answer.Undos ?? 0;
                ShowNote(answer.Undos is null ? HelpTexts.NoSolutionRestart : HelpTexts.NoSolution, answer.Undos);
                break;
            case HintKind.GaveUp:
                ShowNote(HelpTexts.GaveUp, null);
                break;
            default:
                break;
        }
    }

    private void TakeUndos()
    {
        if (board is null || undos <= 0 || board.Revision != shownRevision)
        {
            return;
        }

        var count = Math.Min(undos, board.MoveCount);
        undos = 0;
        for (var i = 0; i < count && board.CanUndo; i++)
        {
            undo?.Invoke();
        }
    }

    private SceneObject? Arrow(int x, int y, (int Dx, int Dy) step, string name)
    {
        var direction = Array.IndexOf(Directions.Steps, step);
        var arrow = Mark(x, y, name);
        if (arrow?.GetComponent<Image>() is { } image && direction >= 0)
        {
            image.Sprite = Resources.Load<Sprite>(ArrowSprites[direction]);
        }

        return arrow;
    }

    private SceneObject? Mark(int x, int y, string name)
    {
        if (marks is null || view is null || Resources.Load<Template>(MarkTemplatePath) is not { } template)
        {
            return null;
        }

        var mark = template.Instantiate(marks);
        mark.Name = name;
        mark.Transform.LocalPosition = view.CellPosition(x, y);
        mark.Transform.Size = view.CellSize;
        return mark;
    }

    private void ShowDeadMarks()
    {
        if (WarningsOn && board is not null && dead is not null)
        {
            dead.FindInto(board, foundDead, freezePath);
        }
        else
        {
            foundDead.Clear();
        }

        if (SameCells(foundDead, MarkedCrates))
        {
            return;
        }

        var found = foundDead.ToArray();

        foreach (var old in deadMarks)
        {
            SceneObject.Destroy(old);
        }

        deadMarks.Clear();
        foreach (var (x, y) in found)
        {
            if (Mark(x, y, "Dead " + x.ToString(CultureInfo.InvariantCulture) + ":" + y.ToString(CultureInfo.InvariantCulture)) is { } mark)
            {
                deadMarks.Add(mark);
            }
        }

        MarkedCrates = found;
    }

    private static bool SameCells(List<(int X, int Y)> a, IReadOnlyList<(int X, int Y)> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }

        return true;
    }

    private void ShowNote(string text, int? undoCount)
    {
        if (note is null)
        {
            return;
        }

        note.SetActive(true);
        if (noteText is not null)
        {
            noteText.Content = text;
            noteText.Transform.LocalPosition = new Vector2(0f, undoCount is > 0 ? 50f : 0f);
        }

        undoButton?.SetActive(undoCount is > 0);
        if (undoText is not null && undoCount is > 0)
        {
            undoText.Content = HelpTexts.TakeUndos(undoCount.Value);
        }
    }

    private void HideNote() => note?.SetActive(false);

    private void ClearHint()
    {
        Shown = null;
        undos = 0;
        HideNote();
        SceneObject.Destroy(figureArrow);
        SceneObject.Destroy(crateArrow);
        figureArrow = null;
        crateArrow = null;
    }
}
