/*
 * Checks what happens from start-up to the level selection: the start panel, its banner, the music
 * and the stored sound settings. MenuGame.Start hands back a recorder of the ad calls, whose list
 * is compared in full, so an extra or misplaced call fails too. Settings are tested by storing
 * them and restarting the host, since they are read at start-up.
 */
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class MenuStartTests
{
    [Fact]
    public void FirstRunOpensTheStartPanelWithItsBannerAndPlaysMusic()
    {
        using var host = MenuGame.Start(out var ads);

        Assert.True(MenuGame.IsOpen(host, "PanelStart"));
        Assert.Equal(["ShowBanner b1 Bottom"], ads.Calls);
        Assert.Equal(1, GameManager.Instance.IsOpenBgm);
        Assert.Equal(1, GameManager.Instance.IsOpenBtnSound);
        Assert.True(GameManager.Instance.BGM!.IsPlaying);
        Assert.False(File.Exists(MenuGame.ProgressPath(host)), "the progress file is made by the level selection, not at start-up");
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The music plays for exactly 1 among these values; 0, 2 and -1 keep it silent.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void OnlyAStoredMusicSettingOfOneStartsTheMusic(int stored, bool plays)
    {
        using var host = TestHost.Start();
        Preferences.SetInt("BGM", stored);
        Preferences.SetInt("BtnSound", 0);

        host.Restart("Enter");
        host.Step();

        // The field keeps the stored number as it is, so 2 stays 2 and is not turned into on or
        // off.
        Assert.Equal(stored, GameManager.Instance.IsOpenBgm);
        Assert.Equal(0, GameManager.Instance.IsOpenBtnSound);
        Assert.Equal(plays, GameManager.Instance.BGM!.IsPlaying);
    }

    [Fact]
    public void StartButtonHidesTheBannerThenOpensTheSelectionWhichShowsItAgain()
    {
        using var host = MenuGame.Start(out var ads);

        host.Click(MenuGame.Works + "PanelStart/StartBtn");
        host.Step();

        // The order matters: the start screen's banner is hidden before the selection asks for its
        // own.
        Assert.Equal(["ShowBanner b1 Bottom", "HideBanner", "ShowBanner b1 Bottom"], ads.Calls);
        Assert.Null(host.Find(MenuGame.Works + "PanelStart"));
        Assert.True(MenuGame.IsOpen(host, "PanelLevel"));
    }
}
