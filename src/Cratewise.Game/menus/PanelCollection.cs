using Ad.Tool;
using Cratewise.AdSdk;
using System.Globalization;
using System.Numerics;
using Cratewise.Engine.Components;
using Cratewise.Engine.Input;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;
using Cratewise.Levels.Collections;

/// <summary>
/// One collection's levels as small pictures with their number, a mark on the solved ones and the best moves and
/// pushes, over the whole list however long: only the rows in view have objects (a few rows of cells, given the
/// levels they show as the list scrolls), and levels still being read join the list as they arrive. The arrows
/// move a focus ring, Enter or a click plays the level, and the focused or pointed level's title, author and
/// comment are shown below the list.
/// </summary>
public class PanelCollection : BaseWindow, IMenuKeys
{
    public const string LevelsPath = "LevelGroup/Levels";
    private const string CellPath = "LevelGroup/LevelCell";
    private const float RingGrow = 20f;

    private LoadedCollection? collection;
    private GridLayoutGroup? grid;
    private ScrollRect? scroll;
    private Transform? levels;
    private Text? detail;
    private Image? ring;
    private int[] shown = [];
    private int shownFirst = -1;
    private int shownRevision = -1;
    private int focused;
    private bool ringShown;
    private int detailFor = -2;

    public PanelCollection() => windowName = "PanelCollection";

    /// <summary>The collection shown; none before <see cref="Show"/>.</summary>
    public LoadedCollection? Collection => collection;

    /// <summary>The index (from 0) of the focused level.</summary>
    public int Focused => focused;

    public override void Init()
    {
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom);
        base.Init();
        transform?.Find(CellPath)?.SceneObject.SetActive(false);
        levels = transform?.Find(LevelsPath);
        grid = levels?.SceneObject.GetComponent<GridLayoutGroup>();
        scroll = transform?.Find("LevelGroup")?.SceneObject.GetComponent<ScrollRect>();
        detail = transform?.Find("Detail/Text")?.SceneObject.GetComponent<Text>();
        detail?.IsTranslated = false;
        if (transform is not null)
        {
            transform.SceneObject.AddComponent<Updater>().Panel = this;
            transform.SceneObject.AddComponent<PasteKeys>();
        }
    }

    public override void RegisterUIEvent() => BindButtons(
        ("BackBtn", _ =>
        {
            WindowManager.Instance.Close<PanelCollection>();
            WindowManager.Instance.Open<PanelCollections>();
        }),
        ("WatchBtn", _ => WatchBest()),
        ("SolveBtn", _ => WatchComputer()),
        ("EditBtn", _ => EditShown()));

    /// <summary>Opens the shown level in the level editor, to change it and keep it in "My levels".</summary>
    public void EditShown()
    {
        if (collection is not { } shownCollection || detailFor < 0 || detailFor >= shownCollection.Levels.Count)
        {
            return;
        }

        MapMaker.OpenAtStart = shownCollection.Levels[detailFor];
        WindowManager.Instance.CloseAll();
        AdManager.Instance.HideAdBanner();

        // The editor's own screen is drawn over what was made before it: the UI root is made again after it,
        // so a test play in the editor comes on top, and the game's scene makes it again on the way back.
        if (UIRoot.transform?.SceneObject is { } root)
        {
            Cratewise.Engine.Scenes.SceneObject.Destroy(root);
        }

        Cratewise.Engine.Scenes.SceneManager.LoadScene("Map");
    }

    /// <summary>Plays the shown level (the one under the pointer, else the focused one) and replays the player's own best solution of it, when it is solved.</summary>
    public void WatchBest()
    {
        if (collection is not { } shownCollection || detailFor < 0 || detailFor >= shownCollection.Levels.Count)
        {
            return;
        }

        var index = detailFor;
        if (CollectionProgress.Instance.Find(shownCollection.Levels[index].Key)?.FewestMoves is not { } solution)
        {
            return;
        }

        focused = index;
        Play(index);
        WindowManager.Instance.Find<PanelGame>()?.TryReplay(solution);
    }

    /// <summary>
    /// Opens the solution player over the list on the shown level (the one under the pointer, else the focused one):
    /// it plays the computer's solution once one is found, and says so when none is.
    /// </summary>
    public void WatchComputer()
    {
        if (collection is not { } shownCollection || detailFor < 0 || detailFor >= shownCollection.Levels.Count || WindowManager.Instance.Find<PanelSolution>() is not null)
        {
            return;
        }

        var level = shownCollection.Levels[detailFor];

        // Where a level comes with its own solution (a built-in set's "Solution:"), it is the first answer to check.
        WindowManager.Instance.Open<PanelSolution>()?.Watch(PanelCollections.Count(detailFor + 1, "第 {0} 关"), level.Board, shipped: level.Solution);
    }

    /// <summary>Shows <paramref name="shownCollection"/>'s levels, with the focus on level <paramref name="focus"/> (from 0).</summary>
    public void Show(LoadedCollection shownCollection, int focus = 0)
    {
        collection = shownCollection;
        focused = Math.Max(0, focus);
        SetText("Header/Text", shownCollection.ShownTitle);
        SetText("Info", Info(shownCollection));
        if (grid is not null)
        {
            grid.CellCount = shownCollection.Levels.Count;
        }

        shownRevision = -1;
        if (focus > 0)
        {
            ringShown = true;
            ScrollIntoView();
        }

        Refresh();
    }

    /// <summary>The level cells that have objects: the level each shows (from 0), or -1 for a hidden cell.</summary>
    public IReadOnlyList<int> ShownLevels => shown;

    /// <summary>Moves the focus by (<paramref name="dx"/>, <paramref name="dy"/>) (y up), showing the ring; the first move only shows it.</summary>
    public void Move(int dx, int dy)
    {
        if (collection is null || collection.Levels.Count == 0)
        {
            return;
        }

        if (ringShown)
        {
            var columns = Columns;
            var target = focused + dx - (dy * columns);
            if (target >= 0 && target < collection.Levels.Count)
            {
                focused = target;
            }
        }

        ringShown = true;
        ScrollIntoView();
        Refresh();
    }

    /// <summary>Plays the focused level.</summary>
    public void PressFocused()
    {
        ringShown = true;
        Play(focused);
    }

    /// <summary>Closes the list and plays level <paramref name="index"/> (from 0) of the collection.</summary>
    public void Play(int index)
    {
        if (collection is not { } shownCollection || index < 0 || index >= shownCollection.Levels.Count)
        {
            return;
        }

        WindowManager.Instance.Close<PanelCollection>();
        WindowManager.Instance.Open<PanelGame>()?.LoadCollectionLevel(shownCollection, index);
    }

    private int Columns => Math.Max(1, grid?.ConstraintCount ?? 1);

    private float RowPitch => (grid?.CellSize.Y ?? 1f) + (grid?.Spacing.Y ?? 0f);

    private float ViewHeight => scroll is null ? 0f : scroll.Transform.WorldRect.Size.Y / scroll.Transform.WorldScale.Y;

    /// <summary>Gives the cells in view the levels they show, when the list scrolled or grew.</summary>
    internal void Refresh()
    {
        if (collection is null || grid is null || levels is null || scroll is null)
        {
            return;
        }

        if (grid.CellCount != collection.Levels.Count)
        {
            grid.CellCount = collection.Levels.Count;
            SetText("Info", Info(collection));
        }

        var columns = Columns;
        var firstRow = Math.Max(0, (int)MathF.Floor((scroll.Offset - grid.PaddingTop) / RowPitch));
        var first = firstRow * columns;
        var rowsInView = (int)MathF.Ceiling(Math.Max(ViewHeight, grid.CellSize.Y) / RowPitch) + 1;
        var cells = rowsInView * columns;
        EnsureCells(cells);
        if (first != shownFirst || collection.Revision != shownRevision)
        {
            shownFirst = first;
            shownRevision = collection.Revision;
            grid.FirstCell = first;
            for (var k = 0; k < cells; k++)
            {
                var index = first + k;
                var cell = levels.GetChild(k);
                if (index >= collection.Levels.Count)
                {
                    cell.SceneObject.SetActive(false);
                    shown[k] = -1;
                    continue;
                }

                cell.SceneObject.SetActive(true);
                if (shown[k] != index)
                {
                    Bind(cell, collection.Levels[index], index);
                    shown[k] = index;
                }
            }
        }

        PlaceRing();
        ShowDetail();
    }

    /// <summary>Shows the marks and counts of the cells in view again (a level was won meanwhile).</summary>
    internal void Rebind()
    {
        Array.Fill(shown, -1);
        shownRevision = -1;
        Refresh();
    }

    private void EnsureCells(int count)
    {
        if (levels is null || levels.ChildCount >= count)
        {
            return;
        }

        var part = Resources.Load<Template>("UI/" + windowName)?.Part(CellPath);
        if (part is null || levels is null)
        {
            return;
        }

        while (levels.ChildCount < count)
        {
            var k = levels.ChildCount;
            var cell = part.Instantiate(levels);
            cell.Name = "cell_" + k.ToString(CultureInfo.InvariantCulture);
            cell.SetActive(true);
            if (cell.Transform.Find("Number")?.SceneObject.GetComponent<Text>() is { } number)
            {
                number.IsTranslated = false;
            }

            cell.GetComponent<Button>()?.OnClick.AddListener(WhileOpen(() =>
            {
                if (k < shown.Length && shown[k] >= 0)
                {
                    GameSounds.Play(GameSounds.Click);
                    focused = shown[k];
                    Play(shown[k]);
                }
            }));
        }

        if (shown.Length < count)
        {
            var grown = new int[count];
            Array.Fill(grown, -1);
            shown.CopyTo(grown, 0);
            shown = grown;
        }
    }

    private static void Bind(Transform cell, CollectionLevel level, int index)
    {
        if (cell.Find("Thumb/Board") is { } area)
        {
            LevelThumbnail.Draw(area, level.Board);
        }

        var record = CollectionRecords.Of(level.Key);
        cell.Find("Thumb/Solved")?.SceneObject.SetActive(record.Solved);
        if (cell.Find("Number")?.SceneObject.GetComponent<Text>() is { } number)
        {
            number.Content = (index + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (cell.Find("Best")?.SceneObject.GetComponent<Text>() is { } best)
        {
            best.Content = record.Solved ? PanelCollections.Count(record.Moves, "{0}步") + " · " + PanelCollections.Count(record.Pushes, "{0}推") : "";
            best.IsTranslated = false;
        }
    }

    private void ScrollIntoView()
    {
        if (scroll is null || grid is null)
        {
            return;
        }

        var row = focused / Columns;
        var top = grid.PaddingTop + (row * RowPitch);
        var bottom = top + grid.CellSize.Y;
        if (top - grid.Spacing.Y < scroll.Offset)
        {
            scroll.Offset = top - grid.Spacing.Y;
        }
        else if (bottom + grid.Spacing.Y > scroll.Offset + ViewHeight)
        {
            scroll.Offset = bottom + grid.Spacing.Y - ViewHeight;
        }
    }

    private void PlaceRing()
    {
        if (levels is null)
        {
            return;
        }

        var k = Array.IndexOf(shown, focused);
        if (!ringShown || k < 0)
        {
            ring?.SceneObject.SetActive(false);
            return;
        }

        var cell = levels.GetChild(k);
        var thumb = cell.Find("Thumb") ?? cell;
        if (ring is not { IsAlive: true })
        {
            var made = new SceneObject("FocusRing");
            ring = made.AddComponent<Image>();
            ring.Sprite = Resources.Load<Sprite>("Skin/FocusRing");
            ring.RaycastTarget = false;
        }

        if (ring.Transform.Parent != thumb)
        {
            ring.Transform.SetParent(thumb, worldPositionStays: false);
        }

        ring.Transform.LocalPosition = Vector2.Zero;
        ring.Transform.Size = thumb.Size + new Vector2(RingGrow);
        ring.Transform.SetAsLastSibling();
        ring.SceneObject.SetActive(true);
    }

    // The level under the pointer, else the focused one.
    private void ShowDetail()
    {
        if (collection is null || detail is null || levels is null)
        {
            return;
        }

        var index = focused;
        for (var k = 0; k < shown.Length && k < levels.ChildCount; k++)
        {
            if (shown[k] >= 0 && levels.GetChild(k).SceneObject.GetComponent<Button>() is { IsPointerOver: true })
            {
                index = shown[k];
                break;
            }
        }

        if (index == detailFor || index >= collection.Levels.Count)
        {
            return;
        }

        detailFor = index;
        detail.Content = Describe(collection, collection.Levels[index], index);
        transform?.Find("Detail/WatchBtn")?.SceneObject.SetActive(CollectionRecords.Of(collection.Levels[index].Key).Solved);
    }

    /// <summary>The lines shown for a level: its number and title, its author, its best counts, its comment.</summary>
    public static string Describe(LoadedCollection shownCollection, CollectionLevel level, int index)
    {
        var head = (index + 1).ToString(CultureInfo.InvariantCulture) + ". " + (shownCollection.ShownTitleOf(level) ?? PanelCollections.Count(index + 1, "第 {0} 关"));
        if (!string.IsNullOrWhiteSpace(level.Author))
        {
            head += " — " + level.Author.Trim();
        }

        var record = CollectionRecords.Of(level.Key);
        var size = level.Board.Width.ToString(CultureInfo.InvariantCulture) + "×" + level.Board.Height.ToString(CultureInfo.InvariantCulture) + " · " + PanelCollections.Count(level.Board.BoxCount, "{0} 个箱子");
        if (level.Best is { } best)
        {
            size += " · " + PanelCollections.Count(best.Moves, best.Proven ? "电脑: {0}步" : "已知最佳: {0}步");
        }

        if (record.Solved)
        {
            size += " · " + Translation.Of("我的最佳") + " " + PanelCollections.Count(record.Moves, "{0}步") + " · " + PanelCollections.Count(record.Pushes, "{0}推");
        }

        var comment = string.IsNullOrWhiteSpace(level.Comment) ? "" : "\n" + Shorten(level.Comment.Trim(), 160);
        return head + "\n" + size + comment;
    }

    private static string Shorten(string text, int length) => text.Length <= length ? text : text[..length] + "…";

    private static string Info(LoadedCollection shown)
    {
        var parts = PanelCollections.Describe(shown);
        var text = shown.IsBuiltIn && shown.Description is { } own ? Translation.Of(own) : shown.Description;
        return text is { } description ? parts + "\n" + Shorten(description.Replace('\n', ' '), 90) : parts;
    }

    private void SetText(string path, string content)
    {
        if (transform?.Find(path)?.SceneObject.GetComponent<Text>() is { } text)
        {
            text.IsTranslated = false;
            text.Content = content;
        }
    }

    /// <summary>Follows the list's scrolling and growth once a frame.</summary>
    internal sealed class Updater : Component
    {
        public PanelCollection? Panel { get; set; }

        protected override void Update() => Panel?.Refresh();
    }

    public MenuKeyMap KeyMap(Transform root)
    {
        Tooltips.Attach(root, ("BackBtn", ControlTexts.Back), ("Detail/WatchBtn", ControlTexts.WatchBest), ("Detail/SolveBtn", ControlTexts.WatchComputer), ("Detail/EditBtn", ControlTexts.EditLevel));
        return new MenuKeyMap
        {
            Back = MenuKeyMap.Press(root, "BackBtn"),
            Confirm = PressFocused,
            Arrows = Move,
            Watch = WatchBest,
            Edit = EditShown,

            // S: the computer's solution of the shown level.
            Own = () =>
            {
                if (!Keyboard.GetKeyDown(Key.S))
                {
                    return false;
                }

                WatchComputer();
                return true;
            },
        };
    }
}
