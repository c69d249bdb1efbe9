/*
 * Checks what winning a level records and where the buttons of the win panel lead. OpenWin puts
 * the panel up directly, without a board being solved, and the tests then compare its labels, the
 * progress in memory, the stored file and the panels opened next. The win is recorded once the
 * panel has been filled, before a button is clicked. Tests that go on to the play panel or look at
 * it call MenuGame.Play first, so that the win panel lies over it.
 */
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

public sealed class MenuWinTests
{
    private const string Win = MenuGame.Works + "PanelWin/WinInfo/";

    /// <summary>
    /// The record is the smaller of stored and moves, where a stored 0 means no record yet;
    /// HistoryCount shows the smaller of that record and the best known count. With 15 stored, 17
    /// moves and a best of 13, the record stays 15 and the label shows 13. With 0 stored and 25
    /// moves, the record becomes 25, not 0.
    /// </summary>
    [Theory]
    [InlineData(0, 25, 20, 25, "20")]
    [InlineData(25, 30, 20, 25, "20")]
    [InlineData(25, 22, 40, 22, "22")]
    [InlineData(25, 25, 40, 25, "25")]
    [InlineData(0, 25, 40, 25, "25")]
    [InlineData(15, 17, 13, 15, "13")]
    public void TheRecordKeepsTheFewestMovesAndTheLabelShowsTheSmallerOfRecordAndBest(int stored, int moves, int best, int record, string shown)
    {
        using var host = MenuGame.StartAtSelection(out var ads);
        GameManager.Instance.PlayerInfo!.levelDatas[0].historyCount = stored;

        var win = OpenWin(host, 1, best, moves);

        Assert.Equal(moves.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Get<Text>(Win + "MoveCount")!.Content);
        Assert.Equal(shown, host.Get<Text>(Win + "HistoryCount")!.Content);
        Assert.Equal("已知最佳", host.Get<Text>(Win + "HistoryLabel")!.Content);
        Assert.Equal(("你的最佳", record.ToString(System.Globalization.CultureInfo.InvariantCulture)), (host.Get<Text>(Win + "OwnBestLabel")!.Content, host.Get<Text>(Win + "OwnBestCount")!.Content));
        // A first win is no new record and neither is a tie, so of the rows above only 22 moves
        // against 25 shows the mark.
        Assert.Equal(stored > 0 && moves < stored, host.Find(Win + "NewRecord")!.ActiveSelf);
        var entries = GameManager.Instance.PlayerInfo.levelDatas;
        Assert.Equal((1, record), (entries[0].levelType, entries[0].historyCount));
        Assert.Equal(2, entries[1].levelType);
        Assert.Equal(1, Preferences.GetInt("level_1"));
        Assert.Contains("ShowInterstitial i1", ads.Calls);

        // Stored at once, before any button: a window closed now keeps the win.
        Assert.Equal([(1, record), (2, 0)], MenuGame.StoredStates(host).Take(2));
        Assert.NotNull(win);
    }

    /// <summary>
    /// Whichever button is clicked, level 1 is stored as passed with 25 moves, level 2 becomes
    /// current and level 3 stays locked. NextRoundBtn must load level 2 and RestartBtn level 1
    /// again, both with the move count back at 0.
    /// </summary>
    [Theory]
    [InlineData("ReturnBtn", "PanelLevel")]
    [InlineData("RestartBtn", "PanelGame")]
    [InlineData("NextRoundBtn", "PanelGame")]
    public void EveryButtonSavesTheWinBeforeTheNextPanelOpens(string button, string next)
    {
        using var host = MenuGame.StartAtSelection(out _);
        MenuGame.Play(host, 1);
        OpenWin(host, 1, 20, 25);

        host.Click(Win + button);
        host.Step();

        Assert.False(MenuGame.IsOpen(host, "PanelWin"));
        Assert.True(MenuGame.IsOpen(host, next));
        Assert.Equal([(1, 25), (2, 0), (4, 0)], MenuGame.StoredStates(host).Take(3));
        if (next == "PanelGame")
        {
            var game = WindowManager.Instance.Get<PanelGame>()!;
            var expected = button == "NextRoundBtn" ? 2 : 1;
            host.StepUntil(() => game.PlayingLevel is not null);
            Assert.Equal(expected, GameManager.Instance.LoadIndex);
            Assert.Equal(expected, game.PlayingLevel!.levelIndex);
            Assert.Equal(0, game.MoveCount);
        }
        else
        {
            Assert.Equal("Level/pass", host.Get<Image>(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_1")!.Sprite!.Path);
            Assert.Equal("Level/now", host.Get<Image>(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_2")!.Sprite!.Path);
        }
    }

    /// <summary>
    /// The fixture holds the states 1, 3, 2. Winning level 2 turns its 3 into 1 with 31 moves,
    /// while level 3 is already current and keeps its state.
    /// </summary>
    [Fact]
    public void WinningAnEscapedLevelPassesItAndLeavesTheCurrentNextLevelAlone()
    {
        using var host = MenuGame.StartAtSelection(out _, "MenuThreeLevels");
        MenuGame.Play(host, 2);

        OpenWin(host, 2, 20, 31);
        host.Click(Win + "ReturnBtn");

        Assert.Equal([(1, 12), (1, 31), (2, 0)], MenuGame.StoredStates(host));
    }

    /// <summary>
    /// Level 3 is the last of three, so there is nothing to go on to. The file is read after the
    /// win was recorded, and the click must not change it again. RestartBtn still works from the
    /// same panel.
    /// </summary>
    [Fact]
    public void NextAfterTheLastLevelHidesTheButtonAndKeepsThePanelOpen()
    {
        using var host = MenuGame.StartAtSelection(out _, "MenuThreeLevels");
        MenuGame.Play(host, 3);
        OpenWin(host, 3, 20, 40);
        var stored = File.ReadAllText(MenuGame.ProgressPath(host));

        host.Click(Win + "NextRoundBtn");
        host.Step();

        Assert.False(host.Find(Win + "NextRoundBtn")!.ActiveSelf);
        Assert.Equal(3, GameManager.Instance.LoadIndex);
        Assert.True(MenuGame.IsOpen(host, "PanelWin"));
        Assert.True(MenuGame.IsOpen(host, "PanelGame"));
        Assert.Equal(stored, File.ReadAllText(MenuGame.ProgressPath(host)));

        host.Click(Win + "RestartBtn");
        host.Step();

        Assert.Equal([(1, 12), (3, 0), (1, 40)], MenuGame.StoredStates(host));
        var game = WindowManager.Instance.Get<PanelGame>()!;
        host.StepUntil(() => game.PlayingLevel is not null);
        Assert.Equal(3, game.PlayingLevel!.levelIndex);
    }

    /// <summary>
    /// The fixture has levels 1 to 3, so 0, 4 and -2 all miss it. One error is logged and no state
    /// or preference changes, but the panel still shows the moves.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-2)]
    public void ALevelOutsideTheProgressIsLoggedAndRecordsNothing(int index)
    {
        using var host = MenuGame.StartAtSelection(out _, "MenuThreeLevels");
        var before = MenuGame.StoredStates(host);

        OpenWin(host, index, 20, 25);

        Assert.Single(host.Errors, e => e.StartsWith("关卡不在进度中", StringComparison.Ordinal));
        Assert.Equal(before, GameManager.Instance.PlayerInfo!.levelDatas.Select(d => (d.levelType, d.historyCount)));
        Assert.False(Preferences.HasKey("level_" + index));
        Assert.Equal("25", host.Get<Text>(Win + "MoveCount")!.Content);
    }

    [Fact]
    public void TheWinPanelTakesThePointerFromThePlayPanel()
    {
        using var host = MenuGame.StartAtSelection(out _);
        var game = MenuGame.Play(host, 1);
        OpenWin(host, 1, 20, 25);
        var ui = host.Host.Runtime.UI;

        var playButtons = game.GetTransform()!.SceneObject.GetComponentsInChildren<Button>();
        // Assert.All passes on an empty list, so the buttons must be shown to exist first.
        Assert.NotEmpty(playButtons);
        Assert.All(playButtons, b => Assert.NotSame(b, ui.HitTest(b.Transform.WorldRect.Center)));
    }

    /// <summary>
    /// The buttons are collected before the panels close, and no frame is stepped before they are
    /// invoked, since the objects would be gone by then. If a handler still acted, the play panel,
    /// LoadIndex, the selection or the stored music setting would change.
    /// </summary>
    [Fact]
    public void HandlersOfAClosedWinPanelAndMenuDoNothing()
    {
        using var host = MenuGame.StartAtSelection(out _);
        var game = MenuGame.Play(host, 1);
        OpenWin(host, 1, 20, 25);
        WindowManager.Instance.Open<PanelMenu>();
        var winButtons = host.Find(MenuGame.Works + "PanelWin")!.GetComponentsInChildren<Button>();
        var menuButtons = host.Find(MenuGame.Works + "PanelMenu")!.GetComponentsInChildren<Button>();
        var music = host.Get<Toggle>(MenuGame.Works + "PanelMenu/MenuBg/BgMusicSwitch")!;
        WindowManager.Instance.Close<PanelMenu>();
        WindowManager.Instance.Close<PanelWin>();

        // The closed panels' objects live until the end of this frame; a late event must not act on them.
        foreach (var button in winButtons.Concat(menuButtons))
        {
            button.OnClick.Invoke();
        }

        music.IsOn = false;

        Assert.Same(game, WindowManager.Instance.Get<PanelGame>());
        Assert.Equal(1, GameManager.Instance.LoadIndex);
        Assert.Null(host.Find(MenuGame.Works + "PanelLevel"));
        Assert.False(Preferences.HasKey("BGM"));
        Assert.True(GameManager.Instance.BGM!.IsPlaying);
    }

    /// <summary>
    /// LoadIndex and Level are set before the panel opens, so it finds the level it reports on.
    /// RefreshField then passes in the moves, and the wait ends when the panel says it is shown;
    /// its buttons are not clicked earlier. An index outside the progress is allowed.
    /// </summary>
    private static PanelWin OpenWin(TestHost host, int index, int best, int moves)
    {
        GameManager.Instance.LoadIndex = index;
        GameManager.Instance.Level = new Level { levelIndex = index, bestCount = best };
        var win = WindowManager.Instance.Open<PanelWin>()!;
        win.RefreshField(moves);
        host.StepUntil(() => win.IsShown);
        return win;
    }
}
