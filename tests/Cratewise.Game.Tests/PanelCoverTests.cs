/*
 * Checks that a panel on top keeps clicks and keys from the play board or the level selection
 * beneath it. The tests open the lower panel, bring up the one that covers it, send input through
 * the host and then compare state that a leak would change: player position, move count, LoadIndex
 * or which panels are open. Queued keys take effect as the host steps, so the waits between
 * presses matter: the covering panel has to be up before input is aimed at what it hides.
 */
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

/// <summary>A panel opened over another takes every click and key meant for what lies under it.</summary>
public sealed class PanelCoverTests
{
    /// <summary>
    /// Button names are appended directly, so the trailing slash is needed.
    /// </summary>
    private const string Controls = PlayFixture.PanelPath + "/Controls/";

    private static readonly string[] PlayButtons = ["Up", "Down", "Left", "Right", "LastStep", "Restart"];

    [Fact]
    public void BehindTheMenuTheBoardTakesNoClickAndNoKey()
    {
        using var host = MenuGame.StartAtSelection(out _);
        var game = MenuGame.Play(host, 1);
        var start = game.PlayerPosition;
        host.Click(PlayFixture.PanelPath + "/MenuBtn");

        foreach (var button in PlayButtons)
        {
            host.Click(Controls + button);
        }

        PlayFixture.PressKeys(host, Key.D, Key.S);
        // MenuBtn now lies under the menu it opened, so this second click must leave the menu
        // open.
        host.Click(PlayFixture.PanelPath + "/MenuBtn");

        Assert.Equal(start, game.PlayerPosition);
        Assert.Equal(0, game.MoveCount);
        Assert.True(MenuGame.IsOpen(host, "PanelMenu"));
        // The same instance shows that the play panel was not closed and opened anew behind the
        // menu.
        Assert.Same(game, WindowManager.Instance.Get<PanelGame>());
    }

    [Fact]
    public void BehindTheWinPanelTheBoardTakesNoClickAndNoKey()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#@$. ");
        // The player steps from (1,0) to (2,0) and pushes the crate onto the goal at (3,0): a win
        // in one move, which the checks below expect unchanged.
        PlayFixture.PressKeys(host, Key.D);
        Assert.True(game.IsWin);
        host.Step();

        foreach (var button in PlayButtons)
        {
            host.Click(Controls + button);
        }

        // Backspace would undo the winning push and A would step left; either one getting through
        // would disturb the position or the count.
        PlayFixture.PressKeys(host, Key.Backspace, Key.A);
        host.Click(PlayFixture.PanelPath + "/MenuBtn");

        Assert.Equal((2, 0), game.PlayerPosition);
        Assert.Equal(1, game.MoveCount);
        Assert.True(game.IsWin);
        Assert.True(MenuGame.IsOpen(host, "PanelWin"));
        Assert.False(MenuGame.IsOpen(host, "PanelMenu"));
    }

    [Fact]
    public void EscThatClosesTheAdAfterAWinLeavesTheWinPanelOpen()
    {
        using var rig = AdRig.Start();
        var host = rig.Host;
        var game = PlayFixture.Play(host, 1, "#@$. ");
        PlayFixture.PressKeys(host, Key.D);
        host.StepUntil(() => host.Find("TestAds/TestAdInterstitial") is { ActiveInHierarchy: true }, 600);

        PlayFixture.PressKeys(host, Key.Escape);
        host.Step(3);

        // One press may close only the ad. Had the same Esc also reached the win panel, PanelLevel
        // would be open, as the second press further down shows.
        Assert.False(rig.Shows("TestAdInterstitial"));
        Assert.True(MenuGame.IsOpen(host, "PanelWin"));
        Assert.False(MenuGame.IsOpen(host, "PanelLevel"));
        Assert.True(game.IsWin);

        // The next press is the win panel's again.
        host.StepUntil(() => host.Find(MenuGame.Works + "PanelWin/WinInfo/ReturnBtn") is { ActiveInHierarchy: true }, 600);
        PlayFixture.PressKeys(host, Key.Escape);
        host.Step();
        Assert.True(MenuGame.IsOpen(host, "PanelLevel"));
    }

    [Theory]
    [InlineData(Key.Escape, "MenuBtn", false)]
    [InlineData(Key.M, "MenuBtn", false)]
    [InlineData(Key.M, null, true)]
    public void AKeyThatOpensOrClosesAPanelDoesNothingElse(Key key, string? openFirst, bool menuOpens)
    {
        using var host = MenuGame.StartAtSelection(out _);
        var game = MenuGame.Play(host, 1);
        game.CheckMove(1, 0);
        // The count is read after the move instead of being written as a number, so the last check
        // holds for whatever the level allowed.
        var moved = game.MoveCount;
        if (openFirst is not null)
        {
            host.Click(PlayFixture.PanelPath + "/" + openFirst);
            host.Step();
        }

        // Esc closes the menu without undoing behind it; M closes it without opening it again, or opens it and
        // the menu, opened by that press, does not close at once.
        PlayFixture.PressKeys(host, key);
        host.Step(2);

        Assert.Equal(menuOpens, MenuGame.IsOpen(host, "PanelMenu"));
        Assert.Equal(moved, game.MoveCount);
    }

    [Fact]
    public void BehindThePreviewTheSelectionTakesNoClick()
    {
        using var host = MenuGame.StartAtSelection(out _, "MenuEveryState");
        host.Click(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_3");
        host.StepUntil(() => MenuGame.IsOpen(host, "PanelPreview"));
        host.Step(5);

        foreach (var level in new[] { 1, 2, 5 })
        {
            host.Click(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_" + level);
        }

        // LoadIndex still names the level clicked first, so none of the clicks on 1, 2 and 5 chose
        // another level through the preview.
        Assert.Equal(3, GameManager.Instance.LoadIndex);
        Assert.True(MenuGame.IsOpen(host, "PanelPreview"));
        Assert.Equal("LEVEL 3", host.Get<Text>(MenuGame.Works + "PanelPreview/LevelTitel")!.Content);
    }
}
