/*
 * Sends keys, game pad buttons and pointer input to a started engine and checks which panels are
 * open, which level is chosen and whether a quit was requested. Each test starts its own host and
 * disposes it at the end. Many begin in MenuGame with the five-level progress "MenuEveryState",
 * whose states 1, 3, 2, 4, 7 leave only level 4 locked; those that need a particular board go
 * through PlayFixture. Results are read from scene objects found by path and from the managers'
 * static instances, often after a further step or wait, because a panel may change a frame after
 * the input.
 */
using System.Numerics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

/// <summary>Esc, Enter, Space, the arrows and the game pad on the menu panels, the quit question and the new buttons.</summary>
public sealed class MenuKeysTests
{
    private const string Works = MenuGame.Works;

    /// <summary>
    /// Each Esc goes back by exactly one panel. On the start screen it acts as a toggle: one press
    /// opens PanelQuit, the next closes it again without requesting a quit.
    /// </summary>
    [Fact]
    public void EscGoesBackFromThePreviewToTheSelectionToTheStartScreenWhereItAsksWhetherToQuit()
    {
        using var host = MenuGame.StartAtSelection(out _, "MenuEveryState");
        host.Click(Works + "PanelLevel/LevelGroup/Levels/level_2");
        host.StepUntil(() => MenuGame.IsOpen(host, "PanelPreview"));

        Press(host, Key.Escape);
        Assert.False(MenuGame.IsOpen(host, "PanelPreview"));
        Assert.True(MenuGame.IsOpen(host, "PanelLevel"));

        Press(host, Key.Escape);
        Assert.False(MenuGame.IsOpen(host, "PanelLevel"));
        Assert.True(MenuGame.IsOpen(host, "PanelStart"));

        Press(host, Key.Escape);
        Assert.True(MenuGame.IsOpen(host, "PanelQuit"));
        Press(host, Key.Escape);
        Assert.False(MenuGame.IsOpen(host, "PanelQuit"));
        Assert.True(MenuGame.IsOpen(host, "PanelStart"));
        Assert.False(host.Host.QuitRequested);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void EnterOrSpacePressesTheMainButtonFromStartToSelectionToPreviewToPlay()
    {
        using var host = MenuGame.Start(out _, "MenuEveryState");
        // With Alt held, Enter must not press the start button, so the start screen stays open.
        // The bare Enter after it does open the selection.
        Press(host, Key.LeftAlt, Key.Enter);
        Assert.True(MenuGame.IsOpen(host, "PanelStart"));
        Press(host, Key.Enter);
        Assert.True(MenuGame.IsOpen(host, "PanelLevel"));

        // The selection's focus starts on the furthest open level.
        PlayFixture.PressKeys(host, Key.Space);
        host.StepUntil(() => MenuGame.IsOpen(host, "PanelPreview"));
        Assert.Equal(5, GameManager.Instance.LoadIndex);

        // Two presses take the preview from 5 to 3, while the ring on the selection makes that
        // move in one because it skips locked level 4. Paging back and moving the focus follow
        // different rules.
        PlayFixture.PressKeys(host, Key.LeftArrow);
        PlayFixture.PressKeys(host, Key.LeftArrow);
        Assert.Equal(3, GameManager.Instance.LoadIndex);

        // As the button: the preview pages on only to an open level, and level 4 is locked.
        PlayFixture.PressKeys(host, Key.RightArrow);
        Assert.Equal(3, GameManager.Instance.LoadIndex);

        PlayFixture.PressKeys(host, Key.LeftArrow);
        PlayFixture.PressKeys(host, Key.Enter);
        host.StepUntil(() => WindowManager.Instance.Get<PanelGame>()?.PlayingLevel is not null);
        Assert.Equal(2, WindowManager.Instance.Get<PanelGame>()!.PlayingLevel!.levelIndex);
    }

    /// <summary>
    /// With states 1, 3, 2, 4, 7 the ring can stand on 1, 2, 3 and 5. It exists from the start but
    /// is hidden, and the first arrow reveals it without moving it.
    /// </summary>
    [Fact]
    public void TheArrowsMoveTheFocusRingOverTheOpenLevelsOnly()
    {
        using var host = MenuGame.StartAtSelection(out _, "MenuEveryState");
        var keys = host.Get<MenuKeys>(Works + "PanelLevel")!;
        var ring = keys.Ring!;
        Assert.False(ring.IsShown);

        // The first arrow shows the ring where it stands: on level 5, the furthest open one.
        PlayFixture.PressKeys(host, Key.RightArrow);
        Assert.True(ring.IsShown);
        Assert.Equal(5, ring.Focused);
        var drawn = host.Find(Works + "PanelLevel/LevelGroup/Levels/level_5/FocusRing")!;
        Assert.True(drawn.ActiveInHierarchy);

        // Level 4 is locked: left from 5 skips it.
        PlayFixture.PressKeys(host, Key.LeftArrow);
        Assert.Equal(3, ring.Focused);
        // Three presses from 3 give 2, then 1, then 1 again: the ring stops at the first level and
        // does not wrap round. Down changes nothing either, since five levels fill a single row.
        PlayFixture.PressKeys(host, Key.LeftArrow);
        PlayFixture.PressKeys(host, Key.LeftArrow);
        PlayFixture.PressKeys(host, Key.LeftArrow);
        Assert.Equal(1, ring.Focused);
        PlayFixture.PressKeys(host, Key.DownArrow);
        Assert.Equal(1, ring.Focused);
        PlayFixture.PressKeys(host, Key.RightArrow);
        Assert.Equal(2, ring.Focused);
        Assert.True(host.Find(Works + "PanelLevel/LevelGroup/Levels/level_2/FocusRing")!.ActiveInHierarchy);

        PlayFixture.PressKeys(host, Key.Enter);
        host.StepUntil(() => MenuGame.IsOpen(host, "PanelPreview"));
        Assert.Equal(2, GameManager.Instance.LoadIndex);
    }

    /// <summary>
    /// All levels are passed, so no locked one disturbs the row arithmetic. A row holds five
    /// levels: 60 minus 11 rows of 5 is 5, and 5 plus 11 rows is 60 again. The progress is saved
    /// before the panel opens, because the panel reads it on opening.
    /// </summary>
    [Fact]
    public void DownAndUpMoveByARowAndScrollTheFocusedLevelIntoView()
    {
        using var host = TestHost.Start();
        var info = PlayFixture.FreshProgress();
        foreach (var entry in info.levelDatas)
        {
            entry.levelType = LevelState.Passed;
        }

        Tools.Instance.SavePlayerData(info);
        WindowManager.Instance.Open<PanelLevel>();
        host.Step(3);
        var ring = host.Get<MenuKeys>(Works + "PanelLevel")!.Ring!;
        var scroll = host.Get<ScrollRect>(Works + "PanelLevel/LevelGroup")!;

        // This first Up is spent on showing the ring at 60, the furthest open level, so the eleven
        // presses in the loop are all real moves.
        PlayFixture.PressKeys(host, Key.UpArrow);
        Assert.Equal(60, ring.Focused);
        for (var i = 0; i < 11; i++)
        {
            PlayFixture.PressKeys(host, Key.UpArrow);
        }

        Assert.Equal(5, ring.Focused);
        host.Step();
        Assert.True(Inside(host, "level_5"), "level 5 is out of view");
        PlayFixture.PressKeys(host, Key.UpArrow);
        Assert.Equal(5, ring.Focused);
        // One press more than the eleven rows need: the twelfth Down must leave the ring on 60.
        for (var i = 0; i < 12; i++)
        {
            PlayFixture.PressKeys(host, Key.DownArrow);
        }

        Assert.Equal(60, ring.Focused);
        host.Step();
        Assert.True(Inside(host, "level_60"), "level 60 is out of view");
        Assert.True(scroll.Offset > 0);
    }

    [Fact]
    public void EnterOnTheWinPanelGoesToTheNextLevelAndEscToTheSelection()
    {
        using var host = TestHost.Start();
        MenuAdRecorder.Install();
        var game = PlayFixture.Play(host, 1, "@$.");
        PlayFixture.PressKeys(host, Key.D);
        host.StepUntil(CardShown, 300);
        // Level 2 has to be in place before Enter loads it as the next level. Its board takes the
        // two CheckMove calls below: the first walks over the gap, the second pushes the box from
        // the third cell onto the goal in the fourth.
        PlayFixture.Write(host, PlayFixture.Level(2, 9, "@ $."));

        PlayFixture.PressKeys(host, Key.Enter);
        host.StepUntil(() => WindowManager.Instance.Get<PanelGame>()?.PlayingLevel?.levelIndex == 2);

        WindowManager.Instance.Get<PanelGame>()!.CheckMove(1, 0);
        WindowManager.Instance.Get<PanelGame>()!.CheckMove(1, 0);
        host.StepUntil(CardShown, 300);
        Press(host, Key.Escape);
        Assert.True(MenuGame.IsOpen(host, "PanelLevel"));
        Assert.False(MenuGame.IsOpen(host, "PanelWin"));
        _ = game;

        // The card's buttons show once the won board has been celebrated.
        bool CardShown() => host.Find(Works + "PanelWin/WinInfo/NextRoundBtn") is { IsAlive: true, ActiveInHierarchy: true };
    }

    /// <summary>
    /// The question is left once by its cancel button and once by Enter, then confirmed by Q. After
    /// the quit the file must still hold the fixture's level states.
    /// </summary>
    [Fact]
    public void TheStartScreenQuitsAfterItsQuestionAndLosesNothing()
    {
        using var host = MenuGame.StartAtSelection(out _, "MenuEveryState");
        var stored = File.ReadAllText(MenuGame.ProgressPath(host));
        host.Click(Works + "PanelLevel/BackBtn");
        host.Step();
        Assert.True(MenuGame.IsOpen(host, "PanelStart"));

        host.Click(Works + "PanelStart/QuitBtn");
        host.Step();
        Assert.True(MenuGame.IsOpen(host, "PanelQuit"));
        host.Click(Works + "PanelQuit/QuitBox/CancelBtn");
        host.Step();
        Assert.False(MenuGame.IsOpen(host, "PanelQuit"));
        Assert.False(host.Host.QuitRequested);

        // Enter presses the main button, which is the safe one; Q quits.
        PlayFixture.PressKeys(host, Key.Escape);
        PlayFixture.PressKeys(host, Key.Enter);
        Assert.False(MenuGame.IsOpen(host, "PanelQuit"));
        Assert.False(host.Host.QuitRequested);
        PlayFixture.PressKeys(host, Key.Escape);
        PlayFixture.PressKeys(host, Key.Q);
        Assert.True(host.Host.QuitRequested);
        Assert.Contains("quit requested", host.LogLines);
        Assert.Equal(MenuGame.ReadProgress(host).levelDatas.Select(d => d.levelType), [1, 3, 2, 4, 7]);
        Assert.NotEmpty(stored);
    }

    /// <summary>
    /// The settings lie over the start screen, and a key may act on the top panel only: Esc closes
    /// the settings without also raising PanelQuit, and Enter closes them without also pressing the
    /// start button, which would open PanelLevel.
    /// </summary>
    [Fact]
    public void TheSettingsOpenFromTheStartScreenWithoutThePlayButtonsAndCloseWithEsc()
    {
        using var host = MenuGame.Start(out _);
        host.Click(Works + "PanelStart/SettingsBtn");
        host.Step();
        Assert.True(MenuGame.IsOpen(host, "PanelMenu"));
        Assert.False(host.Find(Works + "PanelMenu/MenuBg/RestartBtn")!.ActiveInHierarchy);
        Assert.False(host.Find(Works + "PanelMenu/MenuBg/ReturnBtn")!.ActiveInHierarchy);

        host.Click(Works + "PanelMenu/MenuBg/BgMusicSwitch");
        Assert.Equal(0, GameManager.Instance.IsOpenBgm);
        Press(host, Key.Escape);
        Assert.False(MenuGame.IsOpen(host, "PanelMenu"));
        Assert.True(MenuGame.IsOpen(host, "PanelStart"));
        Assert.False(MenuGame.IsOpen(host, "PanelQuit"));

        Press(host, Key.F10);
        Assert.True(MenuGame.IsOpen(host, "PanelMenu"));
        Press(host, Key.Enter);
        Assert.False(MenuGame.IsOpen(host, "PanelMenu"));
        Assert.False(MenuGame.IsOpen(host, "PanelLevel"));
    }

    [Fact]
    public void F1OrAQuestionMarkOpensTheKeysPageOnEveryScreenAndTheSettingsHaveARowForIt()
    {
        using var host = MenuGame.Start(out _);
        Press(host, Key.F1);
        Assert.True(MenuGame.IsOpen(host, "PanelKeys"));
        Press(host, Key.F1);
        Assert.False(MenuGame.IsOpen(host, "PanelKeys"));
        Assert.True(MenuGame.IsOpen(host, "PanelStart"));

        // On the play screen: "?" typed opens it, and the keys behind it do not move the board; Esc closes only it.
        host.Click(Works + "PanelStart/StartBtn");
        host.Step();
        var game = MenuGame.Play(host, 1);
        // The question mark reaches the game as typed text, not as a Key value, so a snapshot
        // carrying it is put in the platform's queue.
        host.Platform.Queued.Enqueue(new InputSnapshot { Typed = "?" });
        host.Step(2);
        Assert.True(MenuGame.IsOpen(host, "PanelKeys"));
        Press(host, Key.D);
        Press(host, Key.Escape);
        Assert.False(MenuGame.IsOpen(host, "PanelKeys"));
        Assert.Equal(0, game.MoveCount);

        // Every row names its keys: the page is read in the player's language.
        host.Click(PlayFixture.PanelPath + "/MenuBtn");
        host.Step();
        host.Click(Works + "PanelMenu/MenuBg/KeysRow");
        host.Step();
        Assert.True(MenuGame.IsOpen(host, "PanelKeys"));
        var rows = host.Find(Works + "PanelKeys/KeysBg")!.Transform.Children.Where(c => c.SceneObject.Name.EndsWith("Row", StringComparison.Ordinal)).ToList();
        // The lower bound also keeps the next check meaningful, because Assert.All passes on an
        // empty list.
        Assert.True(rows.Count >= 12);
        Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r.Find("How")!.SceneObject.GetComponent<Cratewise.Engine.UI.Text>()!.Content)));
        Press(host, Key.Escape);
        Assert.False(MenuGame.IsOpen(host, "PanelKeys"));
        Assert.True(MenuGame.IsOpen(host, "PanelMenu"));
    }

    /// <summary>
    /// A acts as Enter, B as Esc, Start opens the settings as F10 does, and X quits from the
    /// question as Q does.
    /// </summary>
    [Fact]
    public void TheGamePadDrivesTheMenusLikeTheKeys()
    {
        using var host = MenuGame.Start(out _, "MenuEveryState");
        host.PressPad(GamePadButton.A);
        host.Step();
        Assert.True(MenuGame.IsOpen(host, "PanelLevel"));
        var ring = host.Get<MenuKeys>(Works + "PanelLevel")!.Ring!;
        // The d-pad press only reveals the ring at 5, as the first arrow does. The held stick then
        // makes a single step past locked level 4 to 3; if holding it repeated the step within
        // this time, the ring would reach 2 and the check would fail.
        host.PressPad(GamePadButton.DPadLeft);
        host.HoldStick(new Vector2(-1f, 0f), 4);
        Assert.Equal(3, ring.Focused);

        host.PressPad(GamePadButton.A);
        host.StepUntil(() => MenuGame.IsOpen(host, "PanelPreview"));
        host.PressPad(GamePadButton.DPadLeft);
        Assert.Equal(2, GameManager.Instance.LoadIndex);
        host.PressPad(GamePadButton.B);
        host.Step();
        Assert.True(MenuGame.IsOpen(host, "PanelLevel"));
        host.PressPad(GamePadButton.B);
        host.Step();
        Assert.True(MenuGame.IsOpen(host, "PanelStart"));
        host.PressPad(GamePadButton.Start);
        host.Step();
        Assert.True(MenuGame.IsOpen(host, "PanelMenu"));
        host.PressPad(GamePadButton.B);
        host.Step();
        host.PressPad(GamePadButton.B);
        host.Step();
        Assert.True(MenuGame.IsOpen(host, "PanelQuit"));
        host.PressPad(GamePadButton.A);
        host.Step();
        Assert.False(MenuGame.IsOpen(host, "PanelQuit"));
        Assert.False(host.Host.QuitRequested);
        host.PressPad(GamePadButton.B);
        host.Step();
        host.PressPad(GamePadButton.X);
        Assert.True(host.Host.QuitRequested);
    }

    /// <summary>
    /// The capture holds back the pad as well as the keyboard, as the B press shows. The test
    /// object itself acts as the holder and is passed to Release again, after which Esc works at
    /// once.
    /// </summary>
    [Fact]
    public void AFullScreenAdHoldsTheMenuKeysAndThePad()
    {
        using var host = MenuGame.StartAtSelection(out _, "MenuEveryState");
        Keyboard.Capture(this);
        PlayFixture.PressKeys(host, Key.Escape);
        host.PressPad(GamePadButton.B);
        host.Step();
        Assert.True(MenuGame.IsOpen(host, "PanelLevel"));
        Keyboard.Release(this);
        Press(host, Key.Escape);
        Assert.True(MenuGame.IsOpen(host, "PanelStart"));
    }

    /// <summary>
    /// A tooltip needs the pointer to rest for Tooltips.Delay seconds, so time is advanced by the
    /// delay plus a margin of 0.1. It disappears without delay when the pointer leaves.
    /// </summary>
    [Fact]
    public void IconButtonsShowATooltipWhileThePointerRestsOnThem()
    {
        using var host = TestHost.Start();
        PlayFixture.Play(host, 1, "@ $.");
        var tips = host.Get<Tooltips>(PlayFixture.PanelPath)!;
        var undo = host.Find(PlayFixture.PanelPath + "/Controls/LastStep")!.Transform.WorldRect;

        host.PointAt(undo.Center);
        Assert.Null(tips.Shown);
        host.AdvanceRealSeconds(Tooltips.Delay + 0.1);
        Assert.Equal(ControlTexts.Undo, tips.Shown);
        var label = host.Find(PlayFixture.PanelPath + "/Tooltip")!.Transform.WorldRect;
        // Y grows upwards, so the label lies above the button when its bottom exceeds the button's
        // top. The limits -540 and 540 span 1080 units around zero and catch a label that runs off
        // at a side.
        Assert.True(label.Bottom > undo.Top && label.Left >= -540 && label.Right <= 540, $"tooltip at {label}");

        host.PointAt(host.Find(PlayFixture.PanelPath + "/Controls/Redo")!.Transform.WorldRect.Center);
        host.AdvanceRealSeconds(Tooltips.Delay + 0.1);
        Assert.Equal(ControlTexts.Redo, tips.Shown);
        host.PointerLeaves();
        Assert.Null(tips.Shown);
    }

    /// <summary>
    /// Two free cells lie before the box, so D is a plain walk: it must remove the legend without
    /// winning the level.
    /// </summary>
    [Fact]
    public void TheKeysLegendShowsOnTheFirstLevelOpenedUntilTheFirstMoveAndNeverAgain()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@  $.");
        var legend = host.Find(PlayFixture.PanelPath + "/KeysLegend");
        Assert.NotNull(legend);
        Assert.Equal(ControlTexts.Legend, host.Get<Text>(PlayFixture.PanelPath + "/KeysLegend/Text")!.Content);
        host.Step(3);
        Assert.True(legend.IsAlive);

        Press(host, Key.D);
        Assert.False(legend.IsAlive);

        // A closed panel's objects live until the frame ends. Without the step, the later search
        // by path could meet the old panel instead of the new one.
        WindowManager.Instance.Close<PanelGame>();
        host.Step();
        PlayFixture.Play(host, 1, "@  $.");
        Assert.Null(host.Find(PlayFixture.PanelPath + "/KeysLegend"));
        _ = game;
    }

    /// <summary>
    /// Compares top and bottom only, as the list scrolls vertically; touching edges count as
    /// inside. PanelLevel must be open, since the results of Find are used without a null check.
    /// </summary>
    private static bool Inside(TestHost host, string level)
    {
        var view = host.Find(Works + "PanelLevel/LevelGroup")!.Transform.WorldRect;
        var button = host.Find(Works + "PanelLevel/LevelGroup/Levels/" + level)!.Transform.WorldRect;
        return button.Top <= view.Top && button.Bottom >= view.Bottom;
    }

    // A key press and the frame that acts on it.
    private static void Press(TestHost host, params Key[] keys)
    {
        PlayFixture.PressKeys(host, keys);
        host.Step();
    }
}
