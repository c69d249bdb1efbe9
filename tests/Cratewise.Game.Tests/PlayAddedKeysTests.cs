/*
 * Drives the play panel by keys, buttons, game pad and stick, and checks the player's cell and the
 * move count after the requests. The tests build a small board with PlayFixture.Play, whose bottom
 * row is y = 0, and keep crates away from the path unless a win is wanted, so a step changes one
 * coordinate by one. Restart loads the level anew, and PlayingLevel is null until that is done, so
 * the tests wait for it before they send more input. Keys go through PressKeys, which holds them
 * for one frame and then releases them, so two calls in a row count as two presses.
 */
using System.Numerics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

/// <summary>Redo, the play screen's added keys and the game pad, each making the request of its button or key.</summary>
public sealed class PlayAddedKeysTests
{
    private const string Controls = PlayFixture.PanelPath + "/Controls/";

    [Fact]
    public void RedoMakesTheUndoneMovesAgainNewestUndoFirstAndANewMoveEmptiesIt()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@     $.");
        for (var i = 0; i < 3; i++)
        {
            PlayFixture.PressKeys(host, Key.D);
        }

        // Three moves brought the player to x = 3; plain Z and then Ctrl+Z take back one each,
        // leaving x = 1 with a count of 1.
        PlayFixture.PressKeys(host, Key.Z);
        PlayFixture.PressKeys(host, Key.LeftControl, Key.Z);
        Assert.Equal(((1, 0), 1), (game.PlayerPosition, game.MoveCount));

        // The move from 1 to 2 was undone last, so it is made again first; the button then makes
        // the one from 2 to 3, and another Y finds nothing left.
        PlayFixture.PressKeys(host, Key.Y);
        Assert.Equal(((2, 0), 2, "当前: 2步"), (game.PlayerPosition, game.MoveCount, PlayFixture.Counter(host)));
        host.Click(Controls + "Redo");
        Assert.Equal(((3, 0), 3), (game.PlayerPosition, game.MoveCount));
        PlayFixture.PressKeys(host, Key.Y);
        Assert.Equal(((3, 0), 3), (game.PlayerPosition, game.MoveCount));

        // A move of the player's own drops what was undone.
        PlayFixture.PressKeys(host, Key.Z);
        PlayFixture.PressKeys(host, Key.A);
        // Z went back to x = 2 and A stepped to x = 1. A redo that had survived A would move the
        // player off that cell.
        PlayFixture.PressKeys(host, Key.Y);
        Assert.Equal((1, 0), game.PlayerPosition);

        // So does a move after a restart (redo right after it takes the restart back).
        PlayFixture.PressKeys(host, Key.Z);
        Assert.True(game.Board!.CanRedo);
        PlayFixture.PressKeys(host, Key.R);
        host.StepUntil(() => game.PlayingLevel is not null);
        PlayFixture.PressKeys(host, Key.D);
        PlayFixture.PressKeys(host, Key.Y);
        Assert.Equal(((1, 0), 1, "当前: 1步"), (game.PlayerPosition, game.MoveCount, PlayFixture.Counter(host)));
    }

    [Theory]
    [InlineData(true, Key.Y)]
    [InlineData(true, Key.LeftControl, Key.Y)]
    [InlineData(true, Key.LeftControl, Key.LeftShift, Key.Z)]
    [InlineData(true, Key.RightControl, Key.RightShift, Key.Z)]
    [InlineData(false, Key.Z)]
    [InlineData(false, Key.RightControl, Key.Z)]
    public void EachUndoAndRedoChordMakesOneRequest(bool redo, params Key[] chord)
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@    $.");
        PlayFixture.PressKeys(host, Key.D);
        PlayFixture.PressKeys(host, Key.D);
        // Two moves and one undo leave the player at x = 1 with one move to undo and one to redo,
        // so both directions show: redo ends at 2, undo at 0. A chord that asked for both would
        // end at 1 again.
        PlayFixture.PressKeys(host, Key.Backspace);

        PlayFixture.PressKeys(host, chord);

        Assert.Equal(redo ? (2, 0) : (0, 0), game.PlayerPosition);
        Assert.Equal(redo ? 2 : 0, game.MoveCount);
    }

    [Fact]
    public void TheRedoButtonIsGreyedWhileThereIsNothingToRedo()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@   $.");
        var redo = host.Get<Button>(Controls + "Redo")!;
        // A step lets the button take up the state of the redo list before it is read; the later
        // checks step first for the same reason.
        host.Step();
        Assert.False(redo.Interactable);
        Assert.Equal(SelectionState.Disabled, redo.State);

        host.Click(Controls + "Redo");
        Assert.Equal((0, 0), game.PlayerPosition);

        PlayFixture.PressKeys(host, Key.D);
        PlayFixture.PressKeys(host, Key.Backspace);
        host.Step();
        Assert.True(redo.Interactable);
        host.Click(Controls + "Redo");
        host.Step();
        Assert.Equal((1, 0), game.PlayerPosition);
        // The only undone move has been made again, so the button is greyed once more.
        Assert.False(redo.Interactable);
    }

    [Fact]
    public void RRestartsAndMOrF10OpensTheMenuBehindWhichNoKeyActsAndEscClosesItWithoutAnUndo()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@   $.");
        PlayFixture.PressKeys(host, Key.D);
        PlayFixture.PressKeys(host, Key.R);
        host.StepUntil(() => game.PlayingLevel is not null);
        Assert.Equal(((0, 0), 0), (game.PlayerPosition, game.MoveCount));

        foreach (var key in new[] { Key.M, Key.F10 })
        {
            // One real move per pass is made before the menu opens, so the second pass has a
            // history that a leaked Z or R would spoil.
            PlayFixture.PressKeys(host, Key.D);
            PlayFixture.PressKeys(host, key);
            Assert.True(MenuGame.IsOpen(host, "PanelMenu"));
            PlayFixture.PressKeys(host, Key.Z);
            PlayFixture.PressKeys(host, Key.R);
            PlayFixture.PressKeys(host, Key.D);
            // Esc has to close the menu and nothing more: taken as an undo by the board, it would
            // remove the move just made.
            PlayFixture.PressKeys(host, Key.Escape);
            host.Step();
            Assert.False(MenuGame.IsOpen(host, "PanelMenu"));
        }

        // Two passes with one D each give x = 2 and a count of 2, so nothing pressed behind the
        // menu was counted.
        Assert.Equal(((2, 0), 2), (game.PlayerPosition, game.MoveCount));
    }

    [Fact]
    public void AfterTheWinTheAddedKeysDoNothing()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@$.");
        PlayFixture.PressKeys(host, Key.D);
        Assert.True(game.IsWin);

        foreach (var key in new[] { Key.Z, Key.Y, Key.R, Key.M })
        {
            PlayFixture.PressKeys(host, key);
        }

        // Extra frames give a restart or a menu that one of the keys might have set off time to
        // show.
        host.Step(3);
        Assert.Equal(((1, 0), 1), (game.PlayerPosition, game.MoveCount));
        Assert.False(MenuGame.IsOpen(host, "PanelMenu"));
    }

    [Fact]
    public void TheGamePadMovesUndoesRedoesRestartsAndOpensTheMenu()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "     ", " @   ", "    $.");

        // The four presses walk a square: (1,1) to (2,1), (2,2), (1,2) and back to (1,1). The
        // position alone would look untouched, so the count of 4 is checked with it.
        host.PressPad(GamePadButton.DPadRight);
        host.PressPad(GamePadButton.DPadUp);
        host.PressPad(GamePadButton.DPadLeft);
        host.PressPad(GamePadButton.DPadDown);
        Assert.Equal(((1, 1), 4), (game.PlayerPosition, game.MoveCount));

        // B takes back the last step, down from (1,2), and Y makes it again.
        host.PressPad(GamePadButton.B);
        Assert.Equal((1, 2), game.PlayerPosition);
        host.PressPad(GamePadButton.Y);
        Assert.Equal(((1, 1), 4), (game.PlayerPosition, game.MoveCount));

        host.PressPad(GamePadButton.X);
        host.StepUntil(() => game.PlayingLevel is not null);
        Assert.Equal(((1, 1), 0), (game.PlayerPosition, game.MoveCount));

        host.PressPad(GamePadButton.Start);
        Assert.True(MenuGame.IsOpen(host, "PanelMenu"));
        host.PressPad(GamePadButton.DPadRight);
        // Start closes the menu it opened; the DPadRight before it must not have moved the player
        // behind the menu.
        host.PressPad(GamePadButton.Start);
        host.Step();
        Assert.False(MenuGame.IsOpen(host, "PanelMenu"));
        Assert.Equal((1, 1), game.PlayerPosition);
    }

    [Fact]
    public void TheStickMovesOncePerPushPastTheDeadZoneAlongItsStrongerAxis()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "      ", "      ", "  @   ", "     $.");

        // Neither axis gets past the dead zone, so five frames of this make no move.
        host.HoldStick(new Vector2(0.3f, 0.2f), 5);
        Assert.Equal((2, 1), game.PlayerPosition);

        // The x axis is the stronger one, so the push goes right; twenty frames held still make a
        // single step, not a run.
        host.HoldStick(new Vector2(0.9f, 0.4f), 20);
        Assert.Equal((3, 1), game.PlayerPosition);

        // Here y outweighs x, so the player goes up although the stick also leans left.
        host.HoldStick(new Vector2(-0.2f, 0.8f), 3);
        Assert.Equal((3, 2), game.PlayerPosition);

        // Swinging from right to up without resting counts as a new push.
        host.Platform.Queued.Enqueue(new InputSnapshot { LeftStick = new Vector2(-1f, 0f) });
        // Left leads from (3,2) to (2,2) and down to (2,1), with no frame at rest between them.
        // With the earlier steps right and up that makes 4 moves.
        host.Platform.Queued.Enqueue(new InputSnapshot { LeftStick = new Vector2(0f, -1f) });
        host.Step(3);
        Assert.Equal(((2, 1), 4), (game.PlayerPosition, game.MoveCount));
    }

    [Fact]
    public void AStickTremblingAtTheDeadZonesEdgeOrHeldPushesOnce()
    {
        using var host = TestHost.Start();
        var game = PlayFixture.Play(host, 1, "@      ", "      $.");

        // The values dip as low as 0.35 between pushes. That is not near enough to rest to start a
        // new push, so the later 0.8 adds no move.
        foreach (var x in new[] { 0.55f, 0.45f, 0.6f, 0.4f, 0.52f, 1f, 0.35f, 0.8f })
        {
            host.Platform.Queued.Enqueue(new InputSnapshot { LeftStick = new Vector2(x, 0f) });
        }

        // Each queued snapshot serves one frame, so eight steps use up the eight values.
        host.Step(8);
        Assert.Equal(1, game.MoveCount);

        // Back near its rest, the stick pushes again.
        host.HoldStick(new Vector2(0.1f, 0f));
        // After the rest at 0.1 the stick is free to push again, and thirty frames held give one
        // step, from x = 1 to x = 2.
        host.HoldStick(new Vector2(0.9f, 0f), 30);
        Assert.Equal(((2, 1), 2), (game.PlayerPosition, game.MoveCount));
    }
}
