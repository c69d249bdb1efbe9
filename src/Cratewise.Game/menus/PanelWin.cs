using Cratewise.Engine.Scenes;
using System.Globalization;
using Ad.Tool;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.UI;

/// <summary>
/// Opens over the play panel when a level is won: shows the moves of this win, the best known count (the
/// player's record or the computer's count, whichever is smaller) and the player's own record, records the win in
/// the progress held by <see cref="GameManager"/> and saves it when the panel closes.
/// </summary>
public class PanelWin : BaseWindow, IMenuKeys
{
    private Text? moveCount;
    private Text? historyCount;
    private Text? ownBestCount;
    // An unearned star is a dark slate, opaque: over the gold medal it stands out more than three to one.
    internal static readonly Color EmptyStar = new(0x4E / 255f, 0x5A / 255f, 0x66 / 255f, 1f);

    private int index;
    private LoadedCollection? playedCollection;
    private WinReveal? reveal;

    public PanelWin() => windowName = "PanelWin";

    public override void Init()
    {
        base.Init();
        moveCount = transform?.Find("WinInfo/MoveCount")?.SceneObject.GetComponent<Text>();
        historyCount = transform?.Find("WinInfo/HistoryCount")?.SceneObject.GetComponent<Text>();
        ownBestCount = transform?.Find("WinInfo/OwnBestCount")?.SceneObject.GetComponent<Text>();
        HoldForCelebration();

        // A level editor's test play is the designer's own check, not a level won: its win leads back to the
        // editor without an ad in between.
        if (GameManager.Instance.PlayingCollection is not { IsTestPlay: true })
        {
            AdManager.Instance.ShowAdInterstitial("i1");
        }
    }

    /// <summary>True once the panel's card is on screen, after the won board has been celebrated.</summary>
    public bool IsShown => reveal?.IsShown ?? true;

    /// <summary>Puts the card on screen at once.</summary>
    public void ShowNow() => reveal?.ShowNow();

    public override void OnEnable()
    {
    }

    /// <summary>Fills the panel for the level just won with the moves of the win and records the win.</summary>
    public void RefreshField(int moveCount)
    {
        index = GameManager.Instance.LoadIndex;
        SetText(this.moveCount, moveCount);
        var before = Progress.Entry(index)?.historyCount ?? 0;
        if (Progress.RecordMoves(index, moveCount) is not { } record)
        {
            // Without an entry for the level there is no record to compare with or to update.
            Log.Error("关卡不在进度中：" + index.ToString(CultureInfo.InvariantCulture));
            return;
        }

        ShowHowWell(moveCount, before > 0 && moveCount < before);
        SetText(historyCount, record);
        SetText(ownBestCount, record);
        if (GameManager.Instance.Level is { } level && level.bestCount < record)
        {
            SetText(historyCount, level.bestCount);
        }

        UpdatePlayerData();

        // The win is the player's as soon as it is shown: written now, it survives a window closed while
        // the panel or its ad is up. The close writes the record again.
        Progress.Save();
    }

    /// <summary>
    /// Fills the panel for a won collection level and records the win in the collection progress: its moves, pushes
    /// and solution. Stars only where the level's file states a proven best count; the best known count shown is
    /// the smaller of the player's record and the count the file states.
    /// </summary>
    public void RefreshCollection(LoadedCollection collection, int levelIndex, Cratewise.Levels.Model.Board start, string moves, int shownMoves)
    {
        playedCollection = collection;
        index = levelIndex;
        SetText(moveCount, shownMoves);
        var before = CollectionRecords.Of(collection.Levels[levelIndex].Key);
        var record = collection.IsTestPlay ? null : CollectionProgress.Instance.RecordWin(start, moves);
        var stated = collection.Levels[levelIndex].Best;
        var count = Cratewise.Levels.Collections.LevelNotation.Count(moves).Moves;
        for (var i = 1; i <= 3; i++)
        {
            var star = transform?.Find("WinInfo/Badge/Star" + i.ToString(CultureInfo.InvariantCulture))?.SceneObject;
            star?.SetActive(stated is { Proven: true });
            if (stated is { Proven: true } proven && star?.GetComponent<Image>() is { } image)
            {
                image.Color = i <= Stars(count, proven.Moves) ? Color.White : EmptyStar;
            }
        }

        transform?.Find("WinInfo/NewRecord")?.SceneObject.SetActive(before.Solved && count < before.Moves);
        var own = record?.BestMoves ?? shownMoves;
        SetText(historyCount, stated is { } best ? Math.Min(best.Moves, own) : own);
        Log.Info("关卡合集的关卡过关：" + Path.GetFileName(collection.File) + " 第 " + (levelIndex + 1).ToString(CultureInfo.InvariantCulture) + " 关，" + moves);
    }

    /// <summary>How many stars <paramref name="moves"/> earn against the computer's best count: 3 equal, 2 within 1.5 times, else 1.</summary>
    public static int Stars(int moves, int bestCount) =>
        moves <= bestCount ? 3 : moves * 2 <= bestCount * 3 ? 2 : 1;

    /// <summary>The medal's stars for this win, and "新纪录" when it beat an earlier record.</summary>
    private void ShowHowWell(int moves, bool newRecord)
    {
        var best = GameManager.Instance.Level?.bestCount ?? moves;
        var stars = Stars(moves, best);
        for (var i = 1; i <= 3; i++)
        {
            if (transform?.Find("WinInfo/Badge/Star" + i.ToString(CultureInfo.InvariantCulture))?.SceneObject.GetComponent<Image>() is { } star)
            {
                star.Color = i <= stars ? Color.White : EmptyStar;
            }
        }

        transform?.Find("WinInfo/NewRecord")?.SceneObject.SetActive(newRecord);
    }

    // Keeps the card, and stops the interstitial from covering the board, while the won board is celebrated.
    private void HoldForCelebration()
    {
        if (transform is null || transform.Find("WinInfo") is not { } card)
        {
            return;
        }

        var hold = BoardMotion.SlideSeconds + BoardMotion.CelebrationSeconds;
        reveal = transform.SceneObject.GetComponent<WinReveal>() ?? transform.SceneObject.AddComponent<WinReveal>();
        reveal.Begin(card, transform.SceneObject.GetComponent<Image>(), hold);
        Cratewise.AdSdk.AdService.HoldFullScreen(hold);
    }

    /// <summary>Marks the won level passed and makes a locked next level current.</summary>
    public void UpdatePlayerData() => Progress.RecordWin(index);

    public override void OnDisable()
    {
        if (playedCollection is null)
        {
            Progress.Save();
        }
    }

    public override void RegisterUIEvent() => BindButtons(
        ("RestartBtn", _ => CollectionRoute(index, fresh: true, () => Replay(index))),
        ("NextRoundBtn", button => CollectionRoute(index + 1, fresh: false, () => NextRound(button), button)),
        ("ReturnBtn", _ => CollectionRoute(-1, fresh: false, Return)));

    // Where the buttons lead from a collection level: its own level again, the next level, or back to its list.
    private void CollectionRoute(int next, bool fresh, Action shipped, Button? button = null)
    {
        if (playedCollection is not { } collection)
        {
            shipped();
            return;
        }

        if (next >= collection.Levels.Count)
        {
            button?.SceneObject.SetActive(false);
            return;
        }

        WindowManager.Instance.Close<PanelGame>();
        WindowManager.Instance.Close<PanelWin>();
        if (next < 0 && collection.IsTestPlay)
        {
            // Back to the level editor under the play screen, which shows no banner.
            AdManager.Instance.HideAdBanner();
            return;
        }

        if (next < 0)
        {
            WindowManager.Instance.Open<PanelCollection>()?.Show(collection, index);
            return;
        }

        WindowManager.Instance.Open<PanelGame>()?.LoadCollectionLevel(collection, next, fresh);
    }

    private static void Replay(int level)
    {
        WindowManager.Instance.Close<PanelGame>();
        WindowManager.Instance.Close<PanelWin>();
        WindowManager.Instance.Open<PanelGame>()?.Load(level);
    }

    private static void NextRound(Button button)
    {
        var game = GameManager.Instance;
        game.LoadIndex += 1;
        var count = game.PlayerInfo?.levelDatas.Count ?? 0;
        if (game.LoadIndex > count)
        {
            game.LoadIndex = count;
            button.SceneObject.SetActive(false);
            return;
        }

        Replay(game.LoadIndex);
    }

    private static void Return()
    {
        WindowManager.Instance.Close<PanelGame>();
        WindowManager.Instance.Close<PanelWin>();
        WindowManager.Instance.Open<PanelLevel>();
    }

    private static void SetText(Text? label, int value)
    {
        if (label is not null)
        {
            label.Content = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public MenuKeyMap KeyMap(Transform root) => new()
    {
        Back = MenuKeyMap.Press(root, "WinInfo/ReturnBtn"),
        Confirm = MenuKeyMap.Press(root, "WinInfo/NextRoundBtn"),
    };
}
