using System.Globalization;
using Ad.Tool;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.UI;

/// <summary>
/// Opens over the play panel when a level is won: shows the moves of this win and the record, records the
/// win in the progress held by <see cref="GameManager"/> and saves it when the panel closes.
/// </summary>
public class PanelWin : BaseWindow
{
    private Text? moveCount;
    private Text? historyCount;
    private int index;

    public PanelWin() => windowName = "PanelWin";

    public override void Init()
    {
        base.Init();
        moveCount = transform?.Find("WinInfo/MoveCount")?.SceneObject.GetComponent<Text>();
        historyCount = transform?.Find("WinInfo/HistoryCount")?.SceneObject.GetComponent<Text>();
        AdManager.Instance.ShowAdInterstitial("i1");
    }

    public override void OnEnable()
    {
    }

    /// <summary>Fills the panel for the level just won with the moves of the win and records the win.</summary>
    public void RefreshField(int moveCount)
    {
        index = GameManager.Instance.LoadIndex;
        SetText(this.moveCount, moveCount);
        if (Progress.RecordMoves(index, moveCount) is not { } record)
        {
            // Without an entry for the level there is no record to compare with or to update.
            Log.Error("关卡不在进度中：" + index.ToString(CultureInfo.InvariantCulture));
            return;
        }

        SetText(historyCount, record);
        if (GameManager.Instance.Level is { } level && level.bestCount < record)
        {
            SetText(historyCount, level.bestCount);
        }

        UpdatePlayerData();

        // The win is the player's as soon as it is shown: written now, it survives a window closed while
        // the panel or its ad is up. The close writes the record again.
        Progress.Save();
    }

    /// <summary>Marks the won level passed and makes a locked next level current.</summary>
    public void UpdatePlayerData() => Progress.RecordWin(index);

    public override void OnDisable() => Progress.Save();

    public override void RegisterUIEvent() => BindButtons(
        ("RestartBtn", _ => Replay(index)),
        ("NextRoundBtn", NextRound),
        ("ReturnBtn", _ => Return()));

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
}
