using System.Globalization;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Storage;
using Cratewise.Engine.UI;

/// <summary>
/// The level selection: loads the progress afresh on every opening, hands it to <see cref="GameManager"/> and
/// shows one button per level drawn by its state; a level that is not locked opens its preview.
/// </summary>
public class PanelLevel : BaseWindow, IMenuKeys
{
    private const string LevelBtnPath = "LevelGroup/LevelBtn";
    private const string LevelsPath = "LevelGroup/Levels";

    private SceneObject? levelBtnObj;

    public PanelLevel() => windowName = "PanelLevel";

    public override void Init()
    {
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom);
        base.Init();
        PlayerInfo? info = new();
        Tools.Instance.LoadPlayerData(ref info);
        var game = GameManager.Instance;
        game.PlayerInfo = info;
        levelBtnObj = transform?.Find(LevelBtnPath)?.SceneObject;
        var container = transform?.Find(LevelsPath);
        game.LevelCount = info.levelDatas.Count;
        var part = Resources.Load<Template>("UI/" + windowName)?.Part(LevelBtnPath);
        if (levelBtnObj is null || container is null || part is null)
        {
            return;
        }

        for (var i = 1; i <= info.levelDatas.Count; i++)
        {
            var levelType = info.levelDatas[i - 1].levelType;
            var number = i;
            var copy = part.Instantiate(container);
            var text = copy.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
            if (text is not null)
            {
                text.Content = number.ToString(CultureInfo.InvariantCulture);
            }

            copy.Name = "level_" + number.ToString(CultureInfo.InvariantCulture);
            ShowState(copy, text, levelType);

            // A locked level still tells its number, small in the corner beside the lock.
            copy.Transform.Find("LockedNumber")?.SceneObject.GetComponent<Text>()?.Content =
                levelType == LevelState.Locked ? number.ToString(CultureInfo.InvariantCulture) : "";
            copy.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                if (levelType != LevelState.Locked && transform is not null)
                {
                    WindowManager.Instance.Open<PanelPreview>()?.BuildPreview(number);
                }
            });
        }

        levelBtnObj.SetActive(false);
        ScrollIndicator.Attach(transform?.Find("LevelGroup")?.SceneObject.GetComponent<ScrollRect>(), transform?.Find("ScrollBar"));
        CoroutinesController.Instance.Open(windowName! + "/stars", ShowStars(container, info), isForce: true);
        var furthest = info.levelDatas.FindLastIndex(d => d.levelType != LevelState.Locked) + 1;
        if (furthest > 0)
        {
            CoroutinesController.Instance.Open(windowName!, ScrollTo(furthest), isForce: true);
        }
    }

    public override void OnDisable()
    {
    }

    public override void RegisterUIEvent() => BindButtons(("BackBtn", _ =>
    {
        WindowManager.Instance.Close<PanelPreview>();
        WindowManager.Instance.Close<PanelLevel>();
        WindowManager.Instance.Open<PanelStart>();
    }));

    /// <summary>
    /// Brings the row of <paramref name="level"/> to the middle of the list, so a player far into the game
    /// does not scroll down to it every time. The grid is laid out during the frame, so this waits one.
    /// </summary>
    private IEnumerator<Wait?> ScrollTo(int level)
    {
        yield return Wait.NextFrame;
        var group = transform?.Find("LevelGroup");
        var scroll = group?.SceneObject.GetComponent<ScrollRect>();
        var grid = transform?.Find(LevelsPath)?.SceneObject.GetComponent<GridLayoutGroup>();
        if (group is null || scroll is null || grid is null)
        {
            yield break;
        }

        var columns = Math.Max(1, grid.ConstraintCount);
        var row = (level - 1) / columns;
        var rowCentre = grid.PaddingTop + (row * (grid.CellSize.Y + grid.Spacing.Y)) + (grid.CellSize.Y / 2f);
        var viewport = group.WorldRect.Size.Y / group.WorldScale.Y;
        scroll.Offset = rowCentre - (viewport / 2f);
    }

    /// <summary>
    /// Gives each passed level its stars, from the record against the computer's best count of its level file. The
    /// files are read one after another in the background; one that cannot be read or used shows no stars (its
    /// preview says what is wrong with it).
    /// </summary>
    private IEnumerator<Wait?> ShowStars(Transform container, PlayerInfo info)
    {
        foreach (var entry in info.levelDatas.Where(d => d.levelType == LevelState.Passed && d.historyCount > 0).ToList())
        {
            var request = FileRequest.Get(Application.PackageDataPath + "/Level/level_" + entry.levelIndex.ToString(CultureInfo.InvariantCulture) + ".json");
            while (!request.IsDone && string.IsNullOrEmpty(request.Error))
            {
                yield return Wait.For(request);
            }

            if (!IsOpen || !container.SceneObject.IsAlive)
            {
                yield break;
            }

            if (string.IsNullOrEmpty(request.Error) && LevelReading.TryRead(request.Text, out var level, out _, out _)
                && container.Find("level_" + entry.levelIndex.ToString(CultureInfo.InvariantCulture) + "/Stars") is { } stars)
            {
                var earned = PanelWin.Stars(entry.historyCount, level.bestCount);
                for (var i = 1; i <= 3; i++)
                {
                    stars.Find("Star" + i.ToString(CultureInfo.InvariantCulture))?.SceneObject.GetComponent<Image>()?.Color = i <= earned ? Color.White : PanelWin.EmptyStar;
                }

                stars.SceneObject.SetActive(true);
            }
        }
    }

    private static void ShowState(SceneObject button, Text? text, int levelType)
    {
        var image = button.GetComponent<Image>();
        var mark = button.Transform.Find("Type")?.SceneObject.GetComponent<Image>();
        switch (levelType)
        {
            case LevelState.Passed or LevelState.Escaped:
                // Passed, or escaped by an ad: the same button, with the mark that says which.
                SetSprite(image, "Level/pass");
                SetSprite(mark, levelType == LevelState.Passed ? "Level/passed" : "Level/esc");
                break;
            case LevelState.Current:
                SetSprite(image, "Level/now");
                mark?.Color = Color.Clear;
                text?.Color = Color.White;
                break;
            case LevelState.Locked:
                SetSprite(image, "Level/lock");
                mark?.Color = Color.Clear;
                text?.Content = "";
                break;
            default:
                break;
        }
    }

    private static void SetSprite(Image? image, string path)
    {
        if (image is not null)
        {
            image.Sprite = Resources.Load<Sprite>(path);
        }
    }

    /// <summary>Esc goes back; the arrows move the focus ring over the levels that are not locked, Enter opens the focused one.</summary>
    public MenuKeyMap KeyMap(Transform root)
    {
        var back = MenuKeyMap.Press(root, "BackBtn");
        Tooltips.Attach(root, ("BackBtn", ControlTexts.Back));
        if (root.Find("LevelGroup/Levels") is not { } levels)
        {
            return new MenuKeyMap { Back = back };
        }

        var ring = new FocusRing(levels, n => !Progress.IsLocked(n), FurthestOpenLevel);
        return new MenuKeyMap { Back = back, Ring = ring, Confirm = ring.Press, Arrows = ring.Move };
    }

    /// <summary>The highest level that is not locked (1 when every level is).</summary>
    private static int FurthestOpenLevel()
    {
        for (var n = Progress.LevelCount; n >= 1; n--)
        {
            if (!Progress.IsLocked(n))
            {
                return n;
            }
        }

        return 1;
    }
}
