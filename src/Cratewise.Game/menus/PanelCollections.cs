using Ad.Tool;
using Cratewise.AdSdk;
using System.Globalization;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// The collections screen, from the start screen: the game's own 60 levels first (they open the level selection),
/// then the sets that come with the game and the levels of the last days, then every collection of the data folder
/// with its title, author, number of levels and how many are solved, listed as the collections are read. A collection opens its list of levels. Levels dropped on the window or pasted with
/// Ctrl+V arrive here.
/// </summary>
public class PanelCollections : BaseWindow, IMenuKeys
{
    public const string RowsPath = "ListGroup/Rows";
    private const string RowPath = "ListGroup/RowBtn";

    private Action? onChanged;
    private int shownCount = -1;
    private int shownRevision = -1;

    public PanelCollections() => windowName = "PanelCollections";

    public override void Init()
    {
        AdManager.Instance.ShowAdBanner("b1", AdAnchor.Bottom);
        base.Init();
        transform?.Find(RowPath)?.SceneObject.SetActive(false);
        var library = CollectionLibrary.Instance;
        library.Scan();
        onChanged = WhileOpen(Refresh);
        library.Changed += onChanged;
        DailyLevels.Instance.MakeRest();
        DailyLevels.Instance.Changed += onChanged;
        Refresh();
        if (transform is not null)
        {
            transform.SceneObject.AddComponent<PasteKeys>();
        }
    }

    public override void OnDisable()
    {
        if (onChanged is not null)
        {
            CollectionLibrary.Instance.Changed -= onChanged;
            DailyLevels.Instance.Changed -= onChanged;
        }
    }

    public override void RegisterUIEvent() => BindButtons(("BackBtn", _ =>
    {
        WindowManager.Instance.Close<PanelCollections>();
        WindowManager.Instance.Open<PanelStart>();
    }));

    /// <summary>The number of rows listed: the game's own levels and one per collection.</summary>
    public int RowCount => transform?.Find(RowsPath)?.ChildCount ?? 0;

    /// <summary>Lists the rows again when a collection arrived or grew since the last time.</summary>
    public void Refresh()
    {
        var library = CollectionLibrary.Instance;
        var daily = DailyLevels.Instance.Collection;
        var revision = library.Collections.Sum(c => c.Revision) + daily.Revision;
        if (library.Collections.Count == shownCount && revision == shownRevision)
        {
            return;
        }

        (shownCount, shownRevision) = (library.Collections.Count, revision);
        var rows = transform?.Find(RowsPath);
        var part = Resources.Load<Template>("UI/" + windowName)?.Part(RowPath);
        if (rows is null || part is null)
        {
            return;
        }

        BoardView.Clear(rows);
        AddRow(rows, part, 1, "Cratewise", Translation.Of("游戏自带关卡") + " · " + Count(Tools.FirstRunLevelCount, "{0} 关"), OpenShipped);
        var number = 2;
        foreach (var collection in library.BuiltIn.Append(daily).Concat(library.PlayerCollections))
        {
            AddRow(rows, part, number++, collection.ShownTitle, Describe(collection), () => Open(collection));
        }
    }

    /// <summary>The second line of a collection's row: author, levels, solved, problems.</summary>
    public static string Describe(LoadedCollection collection)
    {
        var parts = new List<string>();
        if (collection.Author is { } author)
        {
            parts.Add(author);
        }

        parts.Add(Count(collection.Levels.Count, "{0} 关") + (collection.IsComplete ? "" : "…"));
        parts.Add(Count(CollectionRecords.SolvedCount(collection), "已解 {0}"));
        if (collection.Problems.Count > 0)
        {
            parts.Add(Count(collection.Problems.Count, "{0} 关无法使用"));
        }

        return string.Join(" · ", parts);
    }

    /// <summary><paramref name="text"/> with the number in its "{0}", in the language shown.</summary>
    public static string Count(int n, string text) =>
        Translation.Of(text.Replace("{0}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));

    private void AddRow(Transform rows, Template part, int number, string title, string info, Action open)
    {
        var row = part.Instantiate(rows);
        row.Name = "row_" + number.ToString(CultureInfo.InvariantCulture);
        row.SetActive(true);
        SetText(row.Transform, "Title", title);
        SetText(row.Transform, "Info", info);
        row.GetComponent<Button>()?.OnClick.AddListener(WhileOpen(() =>
        {
            GameSounds.Play(GameSounds.Click);
            open();
        }));
    }

    private static void SetText(Transform row, string path, string content)
    {
        if (row.Find(path)?.SceneObject.GetComponent<Text>() is { } text)
        {
            text.IsTranslated = false;
            text.Content = content;
        }
    }

    private static void OpenShipped()
    {
        WindowManager.Instance.Close<PanelCollections>();
        WindowManager.Instance.Open<PanelLevel>();
    }

    /// <summary>Closes this screen and shows <paramref name="collection"/>'s levels.</summary>
    public static void Open(LoadedCollection collection)
    {
        WindowManager.Instance.Close<PanelCollections>();
        WindowManager.Instance.Open<PanelCollection>()?.Show(collection);
    }

    public MenuKeyMap KeyMap(Transform root)
    {
        var back = MenuKeyMap.Press(root, "BackBtn");
        Tooltips.Attach(root, ("BackBtn", ControlTexts.Back));
        if (root.Find(RowsPath) is not { } rows)
        {
            return new MenuKeyMap { Back = back };
        }

        var ring = new FocusRing(rows, _ => true, () => 1, "row_");
        return new MenuKeyMap { Back = back, Ring = ring, Confirm = ring.Press, Arrows = ring.Move };
    }
}
