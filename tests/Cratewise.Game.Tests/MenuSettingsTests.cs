/*
 * Checks the settings panel that opens over a running level: its two sound switches and its Close,
 * Restart and Return buttons. Each test starts at the selection, plays level 1, opens the panel
 * through the WindowManager and clicks by object path. Results are read from three places that
 * must agree: the fields of GameManager, the stored Preferences and the sound sources themselves.
 * Tests on leaving a level also compare the progress file, which may change through a win but not
 * through the menu alone.
 */
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

public sealed class MenuSettingsTests
{
    private const string Menu = MenuGame.Works + "PanelMenu/MenuBg/";

    /// <summary>
    /// The rows show that a switch is on for any stored value tried here other than 0: 3 turns the
    /// music switch on just as 1 does.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    [InlineData(3, 1, true, true)]
    public void TogglesStartFromTheSettingsWithoutWritingThem(int bgm, int btnSound, bool musicOn, bool soundOn)
    {
        using var host = MenuGame.StartAtSelection(out _);
        MenuGame.Play(host, 1);
        // Set in memory only, so the keys are still absent from Preferences and the check below
        // notices if opening the panel writes them.
        GameManager.Instance.IsOpenBgm = bgm;
        GameManager.Instance.IsOpenBtnSound = btnSound;
        var musicPlaying = GameManager.Instance.BGM!.IsPlaying;

        OpenMenu(host);

        Assert.Equal(musicOn, host.Get<Toggle>(Menu + "BgMusicSwitch")!.IsOn);
        Assert.Equal(soundOn, host.Get<Toggle>(Menu + "BtnMusciSwitch")!.IsOn);
        Assert.False(Preferences.HasKey("BGM") || Preferences.HasKey("BtnSound"));
        Assert.Equal((bgm, btnSound), (GameManager.Instance.IsOpenBgm, GameManager.Instance.IsOpenBtnSound));
        // Placing the switches must not act like a player's click. With the field at 0 the switch
        // shows off, yet the music source has to go on exactly as it was before the panel opened.
        Assert.Equal(musicPlaying, GameManager.Instance.BGM.IsPlaying);
    }

    [Fact]
    public void MusicOffStopsAtOnceAndStaysOffAtTheNextStart()
    {
        using var host = MenuGame.StartAtSelection(out _);
        MenuGame.Play(host, 1);
        OpenMenu(host);
        Assert.True(GameManager.Instance.BGM!.IsPlaying);

        host.Click(Menu + "BgMusicSwitch");

        Assert.False(GameManager.Instance.BGM.IsPlaying);
        // The default of -1 tells a stored 0 from a missing key, so this fails if the click
        // changed the field without storing it.
        Assert.Equal((0, 0), (Preferences.GetInt("BGM", -1), GameManager.Instance.IsOpenBgm));

        // After a restart the setting can come only from Preferences, which is why the field, the
        // music and later the switch are checked again.
        host.Restart("Enter");
        host.Step();
        Assert.Equal(0, GameManager.Instance.IsOpenBgm);
        Assert.False(GameManager.Instance.BGM!.IsPlaying);
        host.Click(MenuGame.Works + "PanelStart/StartBtn");
        MenuGame.Play(host, 1);
        OpenMenu(host);
        Assert.False(host.Get<Toggle>(Menu + "BgMusicSwitch")!.IsOn);

        // Switching on has to start the music in the same click, without another restart or panel.
        host.Click(Menu + "BgMusicSwitch");
        Assert.True(GameManager.Instance.BGM.IsPlaying);
        Assert.Equal((1, 1), (Preferences.GetInt("BGM", -1), GameManager.Instance.IsOpenBgm));
    }

    [Fact]
    public void ButtonSoundSwitchStopsAndStartsTheButtonSoundSource()
    {
        using var host = MenuGame.StartAtSelection(out _);
        MenuGame.Play(host, 1);
        OpenMenu(host);
        var sound = GameManager.Instance.BtnSound!;
        // Started by hand so that there is something to stop; otherwise the check after the first
        // click would hold without the switch doing anything.
        sound.Play();

        host.Click(Menu + "BtnMusciSwitch");
        Assert.False(sound.IsPlaying);
        Assert.Equal((0, 0), (Preferences.GetInt("BtnSound", -1), GameManager.Instance.IsOpenBtnSound));

        host.Click(Menu + "BtnMusciSwitch");
        Assert.True(sound.IsPlaying);
        Assert.Equal((1, 1), (Preferences.GetInt("BtnSound", -1), GameManager.Instance.IsOpenBtnSound));
    }

    [Fact]
    public void CloseGoesOnWithTheSameBoard()
    {
        using var host = MenuGame.StartAtSelection(out _);
        var game = MenuGame.Play(host, 1);
        // Makes one move first, so that a board kept as it was differs from one loaded anew, whose
        // count would be 0.
        PressRight(host, game);
        var moves = game.MoveCount;
        OpenMenu(host);

        host.Click(Menu + "CloseBtn");
        host.Step();

        Assert.False(MenuGame.IsOpen(host, "PanelMenu"));
        // The same panel object must still be open: closing the menu resumes the level and does
        // not build it again.
        Assert.Same(game, WindowManager.Instance.Get<PanelGame>());
        Assert.Equal(moves, game.MoveCount);
    }

    [Fact]
    public void RestartReloadsTheLevelFromItsStartAndLeavesTheProgressAlone()
    {
        using var host = MenuGame.StartAtSelection(out _);
        var game = MenuGame.Play(host, 1);
        var start = game.PlayerPosition;
        PressRight(host, game);
        // Read after the move and before the menu opens, so a difference later can come only from
        // the menu or its button.
        var stored = File.ReadAllText(MenuGame.ProgressPath(host));
        OpenMenu(host);

        host.Click(Menu + "RestartBtn");
        host.Step();

        var again = WindowManager.Instance.Get<PanelGame>()!;
        // Restart replaces the play panel with a new one, so the old reference must not be used
        // for the checks below. The new panel loads its level over some frames, hence the wait.
        Assert.NotSame(game, again);
        host.StepUntil(() => again.PlayingLevel is not null);
        Assert.Equal((1, 0, start), (again.PlayingLevel!.levelIndex, again.MoveCount, again.PlayerPosition));
        Assert.False(MenuGame.IsOpen(host, "PanelMenu"));
        Assert.Equal(stored, File.ReadAllText(MenuGame.ProgressPath(host)));
    }

    [Fact]
    public void ReturnShowsTheSelectionAndLeavesTheProgressAlone()
    {
        using var host = MenuGame.StartAtSelection(out _);
        var game = MenuGame.Play(host, 1);
        PressRight(host, game);
        var stored = File.ReadAllText(MenuGame.ProgressPath(host));
        OpenMenu(host);

        host.Click(Menu + "ReturnBtn");
        host.Step();

        Assert.Equal((false, false, true), (MenuGame.IsOpen(host, "PanelMenu"), MenuGame.IsOpen(host, "PanelGame"), MenuGame.IsOpen(host, "PanelLevel")));
        Assert.Equal(stored, File.ReadAllText(MenuGame.ProgressPath(host)));
    }

    [Theory]
    [InlineData("ReturnBtn")]
    [InlineData("RestartBtn")]
    public void LeavingThroughTheMenuAfterAWinKeepsTheWinAndNoPlayPanelHidesBeneathTheWinPanel(string button)
    {
        using var host = MenuGame.StartAtSelection(out _);
        MenuGame.Play(host, 1);
        // The win is staged without playing: the level's best is 20 and the player needed 25, so
        // the record stored for level 1 is 25 and level 2 becomes current.
        GameManager.Instance.Level = new Level { levelIndex = 1, bestCount = 20 };
        WindowManager.Instance.Open<PanelWin>()!.RefreshField(25);
        OpenMenu(host);

        host.Click(Menu + button);
        host.Step();

        Assert.False(MenuGame.IsOpen(host, "PanelWin"));
        Assert.Equal([(1, 25), (2, 0)], MenuGame.StoredStates(host).Take(2));
        if (button == "ReturnBtn")
        {
            Assert.Equal("Level/pass", host.Get<Image>(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_1")!.Sprite!.Path);
        }
        else
        {
            // After Restart one play panel may remain and nothing else. A second one in this list
            // would be the won level left running under the new one; children no longer alive are
            // filtered out first.
            Assert.Equal(["PanelGame"], UIRoot.worksStation!.Children.Where(c => c.SceneObject.IsAlive).Select(c => c.Name));
        }
    }

    [Fact]
    public void TheMenuTakesThePointerFromThePlayPanel()
    {
        using var host = MenuGame.StartAtSelection(out _);
        var game = MenuGame.Play(host, 1);
        OpenMenu(host);
        var ui = host.Host.Runtime.UI;

        var playButtons = game.GetTransform()!.SceneObject.GetComponentsInChildren<Button>();
        // Assert.All passes on an empty list, so without this line the test would prove nothing if
        // the panel had no buttons.
        Assert.NotEmpty(playButtons);
        // Asks the UI what lies at the centre of each play button; with the menu on top the answer
        // must be something other than that button.
        Assert.All(playButtons, b => Assert.NotSame(b, ui.HitTest(b.Transform.WorldRect.Center)));
    }

    private static void OpenMenu(TestHost host)
    {
        WindowManager.Instance.Open<PanelMenu>();
        host.Step();
    }

    /// <summary>
    /// Tries D, A, W and S in turn and stops at the first that counts as a move, so the direction
    /// depends on the board. Call it with MoveCount at 0: with moves already made it would return
    /// after the first key even if that one was blocked.
    /// </summary>
    private static void PressRight(TestHost host, PanelGame game)
    {
        foreach (var key in new[] { Cratewise.Engine.Input.Key.D, Cratewise.Engine.Input.Key.A, Cratewise.Engine.Input.Key.W, Cratewise.Engine.Input.Key.S })
        {
            host.PressKey(key);
            if (game.MoveCount > 0)
            {
                return;
            }
        }

        Assert.Fail("the figure could not move");
    }
}
