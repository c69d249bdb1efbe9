/*
 * Plays tiny boards in a test host and checks what one CheckMove request does to the board, the
 * move count, the sound and the win. Rows use Sokoban characters: @ player, $ box, . goal, # wall,
 * + player on a goal, * box on a goal. Each test starts its host first, then reaches the game
 * through PlayFixture and the static managers. A refused request still plays the sound and runs
 * the win test.
 */
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class PlayRulesTests
{
    /// <summary>
    /// Goals stay put under what crosses them: in "@*." the box goes from one goal to the next and
    /// the player steps onto the first, giving " +*". A wall behind the box or the edge of the
    /// board refuses the move.
    /// </summary>
    [Theory]
    [InlineData("@*.", 1, 0, " +*")]
    [InlineData("+$ ", 1, 0, ".@$")]
    [InlineData("@$#", 1, 0, "@$#")]
    [InlineData("@ ", -1, 0, "@ ")]
    public void ARequestOnThePanelChangesTheBoardAndWhatItDraws(string before, int dx, int dy, string after)
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, before);

        game.CheckMove(dx, dy);

        Assert.Equal([after], PlayFixture.Rows(game));
        Assert.Equal([after], PlayFixture.DrawnRows(host, after.Length, 1));
    }

    /// <summary>
    /// Rows are listed top first while y counts up from the bottom, so dy 1 goes to the previous
    /// row and the last row is y 0.
    /// </summary>
    [Fact]
    public void UpIsTowardsTheTopRowAndPushesThere()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, " ", "$", "@", " ");

        game.CheckMove(0, 1);
        Assert.Equal(["$", "@", " ", " "], PlayFixture.Rows(game));
        // The box is on the top row now, so this push is refused.
        game.CheckMove(0, 1);
        Assert.Equal(["$", "@", " ", " "], PlayFixture.Rows(game));
        game.CheckMove(0, -1);
        game.CheckMove(0, -1);
        Assert.Equal(["$", " ", " ", "@"], PlayFixture.Rows(game));
        Assert.Equal((0, 0), game.PlayerPosition);
    }

    [Fact]
    public void EveryRequestPlaysTheMoveSoundWhenSwitchedOnAndStopsItWhenOff()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@#", "$.");
        var audio = host.Platform.HeadlessAudio;
        GameManager.Instance.IsOpenBtnSound = 1;

        game.CheckMove(1, 0);
        game.CheckMove(1, 0);

        Assert.Equal(["Audio/Move", "Audio/Move"], audio.Played);
        GameManager.Instance.IsOpenBtnSound = 0;
        game.CheckMove(1, 0);
        Assert.Equal(2, audio.Played.Count);
        Assert.True(audio.Voices[^1].Stopped);
        Assert.Same(GameManager.Instance.BtnSound, host.Get<Cratewise.Engine.Audio.AudioSource>(PlayFixture.PanelPath + "/Audio_BtnSound"));
    }

    [Fact]
    public void TheLastLooseBoxOnAGoalWinsAndEveryLaterRequestHandsTheCounterToTheSameWinPanel()
    {
        using var host = TestHost.Start();
        var info = PlayFixture.FreshProgress();
        var game = PlayFixture.Play(host, 1, "@ $.", "  $.");

        // Two moves put the upper box on its goal; left, down and right then push the lower one
        // home, five in all.
        game.CheckMove(1, 0);
        game.CheckMove(1, 0);
        Assert.False(game.IsWin);
        Assert.Null(WindowManager.Instance.Get<PanelWin>());
        game.CheckMove(-1, 0);
        game.CheckMove(0, -1);
        Assert.False(game.IsWin);
        game.CheckMove(1, 0);

        Assert.True(game.IsWin);
        var win = WindowManager.Instance.Get<PanelWin>();
        Assert.NotNull(win);
        Assert.Equal(5, game.MoveCount);
        Assert.Equal((1, 5, 1), (info.levelDatas[0].levelIndex, info.levelDatas[0].historyCount, info.levelDatas[0].levelType));

        // A refused request still runs the win test: the same panel hears the counter again, which it did not raise.
        game.CheckMove(1, 0);
        Assert.Same(win, WindowManager.Instance.Get<PanelWin>());
        Assert.Equal(5, game.MoveCount);
    }

    [Fact]
    public void ABoxPushedOffItsGoalUndoesTheWinTestAndGoalsWithoutBoxesDoNotCount()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@* .");

        game.CheckMove(1, 0);
        Assert.Equal([" +$."], PlayFixture.Rows(game));
        Assert.False(game.IsWin);
        // The first goal is left empty, yet this wins because no loose box remains.
        game.CheckMove(1, 0);
        Assert.Equal([" .@*"], PlayFixture.Rows(game));
        Assert.True(game.IsWin);
    }

    [Fact]
    public void ABoardWithoutLooseBoxesIsWonByItsFirstRequestEvenARefusedOne()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "#@*");

        // No box is loose from the start, but the win is noticed only once a request runs the
        // test.
        Assert.False(game.IsWin);
        game.CheckMove(-1, 0);

        Assert.True(game.IsWin);
        Assert.NotNull(WindowManager.Instance.Get<PanelWin>());
    }
}
