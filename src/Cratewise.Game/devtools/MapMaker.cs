using System.Globalization;
using Cratewise.Engine;
using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// The level editor of the scene "Map": builds a grid of <see cref="Cube"/> cells of the typed size inside the child
/// "GameArea", lets the palette buttons "1" to "7" choose the brush, and saves the grid as a level file in the
/// package data directory. Besides: "Open" loads a level file into the grid, "Check" runs the move-optimal solver
/// off the main thread ("CancelCheck" stops it) and fills in its counts, and the child "Status" says what the last
/// action did.
/// </summary>
public partial class MapMaker : Component
{
    /// <summary>The largest number of columns or rows a grid may have.</summary>
    public const int MaxGridSize = 64;

    // Where the back button leads: the game, from its loading screen.
    private const string BackScene = "Loading";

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

    // The grid as it was last saved, opened or made empty: anything else is a change that leaving would lose.
    private GridSnapshot? unchanged;
    private GridSnapshot? leaveAsked;

    /// <summary>The line under the buttons: what the last action did.</summary>
    public string StatusText => status?.Content ?? "";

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

    private void Say(string text)
    {
        if (!text.StartsWith("有没保存的改动", StringComparison.Ordinal))
        {
            KeepEditing();
        }

        showProgress = false;
        status?.Content = text;
    }
}
