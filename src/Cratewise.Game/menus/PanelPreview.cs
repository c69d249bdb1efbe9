using Cratewise.Engine.Scenes;
using System.Globalization;
using System.Numerics;
using Ad.Google;
using Ad.Tool;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.UI;
using Cratewise.Levels.Model;

/// <summary>
/// The level preview over the level selection: a level's number, the computer's best count, its rank and a
/// small picture of the start position, with paging, start and escape by a rewarded ad. The shown level's
/// number is the game state's <see cref="GameManager.LoadIndex"/>; every close saves the progress.
/// </summary>
public class PanelPreview : BaseWindow, IMenuKeys
{
    private const string GridTemplatePath = "Prefab/PreviewGrid";
    private const int CellSpacing = 50;
    private const int FramePadding = 24;

    private static readonly Color Transparent = new(0f, 0f, 0f, 0f);

    private readonly SolutionOffer solutionOffer = new();
    private Level? level;

    // The start position of the shown level, read with it.
    private Board? startBoard;
    private Text? levelTitel;

    // The newest BuildPreview; a file that arrives for an older one is dropped, so the picture always
    // belongs to the level in the title.
    private int buildTicket;

    public PanelPreview()
    {
        windowName = "PanelPreview";
    }

    /// <summary>The level shown; none while its file is being read.</summary>
    public Level? ShownLevel => level;

    /// <summary>The "watch the solution" button.</summary>
    public SolutionOffer SolutionOffer => solutionOffer;


    public override void Init()
    {
        base.Init();
        levelTitel = transform?.Find("LevelTitel")?.SceneObject.GetComponent<Text>();
        solutionOffer.Attach(transform);
        if (transform is not null)
        {
            SkipAdButton.Attach(transform);
        }
    }

    public override void OnDisable() => Progress.Save();

    public override void RegisterUIEvent() => BindButtons(
        ("CloseBtn", _ => BackToSelection()),
        ("LastLevelBtn", _ => ShowPrevious()),
        ("NextLevelBtn", _ => ShowNext()),
        ("StartBtn", _ => StartLevel()),
        ("EscapeBtn", _ => AdManager.Instance.ShowAdReward("r1", OnEscapeAdState)));

    /// <summary>Shows level <paramref name="index"/>: the title at once, the rest when its file arrives.</summary>
    public void BuildPreview(int index)
    {
        level = null;
        solutionOffer.Hide();
        GameManager.Instance.LoadIndex = index;
        if (levelTitel is not null)
        {
            levelTitel.Content = "LEVEL " + index.ToString(CultureInfo.InvariantCulture);
        }

        var ticket = ++buildTicket;
        Tools.Instance.LoadLevel(index, (read, start) => OnLevelRead(ticket, read, start));
        ShowEscapeForCurrentLevel();
    }

    /// <summary>
    /// Offers the ad escape only for the current level: watching the whole ad for a passed or escaped level would
    /// grant nothing. The button is hidden there (<see cref="OnEscapeAdState"/> still changes no state for it).
    /// </summary>
    private void ShowEscapeForCurrentLevel()
    {
        var current = Progress.Entry(GameManager.Instance.LoadIndex) is { levelType: LevelState.Current };
        foreach (var button in buttonList.Where(b => b.IsAlive && b.SceneObject.Name == "EscapeBtn"))
        {
            button.SceneObject.SetActive(current);
        }
    }

    /// <summary>The local position of preview cell (<paramref name="X"/>, <paramref name="Y"/>): 50 units apart, centred.</summary>
    public Vector3 CorrectPosition(int X, int Y)
    {
        var x = (CellSpacing * X) - (CellSpacing / 2 * level!.xAxis) + (CellSpacing / 2);
        var y = (CellSpacing * Y) - (CellSpacing / 2 * level.yAxis) + (CellSpacing / 2);
        return new Vector3(x, y, 0f);
    }

    /// <summary>The level file's entry for a cell (the last one when several name it); none outside the board.</summary>
    public Point? GetPoint(int X, int Y) =>
        startBoard is { } start && start.IsInside(X, Y) ? new Point(X, Y, LevelReading.ToGridType(start[X, Y])) : null;

    public bool IsOdd(int num) => (num & 1) == 1;

    /// <summary>The difficulty rank of a best move count.</summary>
    public static string Rank(int bestCount) => bestCount switch
    {
        <= 30 => "A",
        <= 50 => "S",
        <= 70 => "SS",
        _ => "SSS",
    };

    /// <summary>What the rank says, in words: the span of the computer's best counts that gives it.</summary>
    public static string RankRange(int bestCount) => bestCount switch
    {
        <= 30 => "电脑最佳 30 步以内",
        <= 50 => "电脑最佳 31 到 50 步",
        <= 70 => "电脑最佳 51 到 70 步",
        _ => "电脑最佳 70 步以上",
    };

    /// <summary>What the rewarded ad of the escape button reports; a closed preview ignores it.</summary>
    internal void OnEscapeAdState(AdState state)
    {
        if (!IsOpen)
        {
            return;
        }

        switch (state)
        {
            case AdState.AdSucceed:
                Progress.Skip(GameManager.Instance.LoadIndex);
                BackToSelection();
                break;
            case AdState.AdDefeated:
                WindowManager.Instance.Close<PanelPreview>();
                break;

            // Closed before its end, the ad grants nothing, and the player is back on the preview they left.
            case AdState.AdExit:
                break;
            default:
                break;
        }
    }

    private void OnLevelRead(int ticket, Level read, Board start)
    {
        if (!IsOpen || ticket != buildTicket)
        {
            return;
        }

        level = read;
        startBoard = start;
        DrawPreview(level);
        solutionOffer.Show(read.levelIndex, start);
    }

    private void DrawPreview(Level shown)
    {
        var template = Resources.Load<Template>(GridTemplatePath);
        var gameArea = transform?.Find("GameArea");
        if (template is null || gameArea is null)
        {
            Log.Error("未找到预览：" + (template is null ? GridTemplatePath : "GameArea"));
            return;
        }

        SetText("BestCount", "电脑最佳: " + shown.bestCount.ToString(CultureInfo.InvariantCulture) + "步");
        SetText("Rank/Value", Rank(shown.bestCount));
        SetText("Rank/Range", RankRange(shown.bestCount));
        ShowOwnRecord();
        foreach (var child in gameArea.Children)
        {
            GameManager.Instance.DeleteObj(child.SceneObject);
        }

        if (transform?.Find("Frame") is { } frame)
        {
            var scale = gameArea.LocalScale;
            frame.Size = new Vector2(
                (shown.xAxis * CellSpacing * scale.X) + (2 * FramePadding),
                (shown.yAxis * CellSpacing * scale.Y) + (2 * FramePadding));
        }

        var floor = Resources.Load<Sprite>("Sprite/ROAD");
        var floorB = Resources.Load<Sprite>("Sprite/ROAD_B");
        for (var x = 0; x < shown.xAxis; x++)
        {
            for (var y = 0; y < shown.yAxis; y++)
            {
                var cell = template.Instantiate(gameArea);
                var position = CorrectPosition(x, y);
                cell.Transform.LocalPosition = new Vector2(position.X, position.Y);
                var bg = cell.Transform.Find("Bg")?.SceneObject.GetComponent<Image>();
                var model = cell.Transform.Find("Model")?.SceneObject.GetComponent<Image>();
                if (bg is null || model is null)
                {
                    continue;
                }

                var value = LevelReading.ToGridType(startBoard![x, y]);
                bg.Sprite = IsOdd(x + y) ? floorB : floor;
                if (value == GridType.ROAD)
                {
                    model.Color = Transparent;
                }
                else if (value == GridType.NULL)
                {
                    bg.Color = Transparent;
                    model.Color = Transparent;
                }
                else
                {
                    model.Color = Color.White;
                }

                model.Sprite = Resources.Load<Sprite>("Sprite/" + value);
            }
        }
    }

    // The player's own record beside the computer's, once the level has one.
    private void ShowOwnRecord()
    {
        var record = Progress.Entry(GameManager.Instance.LoadIndex)?.historyCount ?? 0;
        if (transform?.Find("MyBest") is not { } label)
        {
            return;
        }

        label.SceneObject.SetActive(record > 0);
        SetText("MyBest", "我的最佳: " + record.ToString(CultureInfo.InvariantCulture) + "步");
    }

    private void ShowPrevious()
    {
        var game = GameManager.Instance;
        game.LoadIndex -= 1;
        Log.Info(game.LoadIndex.ToString(CultureInfo.InvariantCulture));
        if (game.LoadIndex <= 0)
        {
            game.LoadIndex = 1;
            return;
        }

        BuildPreview(game.LoadIndex);
        Log.Info("加载上一个配置文件");
    }

    private void ShowNext()
    {
        var game = GameManager.Instance;
        if (game.LoadIndex < 0 || game.LoadIndex >= Progress.LevelCount || Progress.IsLocked(game.LoadIndex + 1))
        {
            return;
        }

        game.LoadIndex += 1;
        BuildPreview(game.LoadIndex);
    }

    private static void StartLevel()
    {
        var index = GameManager.Instance.LoadIndex;
        if (Progress.IsLocked(index))
        {
            return;
        }

        WindowManager.Instance.Close<PanelPreview>();
        WindowManager.Instance.Close<PanelLevel>();
        WindowManager.Instance.Open<PanelGame>()?.Load(index);
    }

    private static void BackToSelection()
    {
        WindowManager.Instance.Close<PanelPreview>();
        WindowManager.Instance.Close<PanelLevel>();
        WindowManager.Instance.Open<PanelLevel>();
    }

    private void SetText(string path, string content)
    {
        if (transform?.Find(path)?.SceneObject.GetComponent<Text>() is { } label)
        {
            label.Content = content;
        }
    }

    /// <summary>← and → page to the previous and next level.</summary>
    public MenuKeyMap KeyMap(Transform root)
    {
        var previous = MenuKeyMap.Press(root, "Buttons/LastLevelBtn");
        var next = MenuKeyMap.Press(root, "Buttons/NextLevelBtn");
        Tooltips.Attach(
            root,
            ("Buttons/LastLevelBtn", ControlTexts.PreviousLevel),
            ("Buttons/NextLevelBtn", ControlTexts.NextLevel),
            ("CloseBtn", ControlTexts.Close),
            ("Rank", ControlTexts.Difficulty));
        return new MenuKeyMap
        {
            Back = MenuKeyMap.Press(root, "CloseBtn"),
            Confirm = MenuKeyMap.Press(root, "Buttons/StartBtn"),
            Arrows = (dx, _) => (dx < 0 ? previous : dx > 0 ? next : null)?.Invoke(),
        };
    }
}
