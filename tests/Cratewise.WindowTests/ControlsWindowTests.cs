/*
 * Plays level 1 in a real window with keys and mouse, then starts the game again on the same data
 * folder to check that the win was kept. The first run tries push, undo, redo and restart before
 * solving the level by clicks; the second walks back through the menus with Esc and quits. Steps
 * wait for pixels to change before the next input is sent, because the game runs in its own
 * process. The progress file links the two runs, and the second must leave it as it was.
 */
using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>The added controls in the real window: the mouse on the board, redo, Esc back through the menus and quitting.</summary>
public sealed class ControlsWindowTests
{
    private static readonly Rgb Wood = new(0xDA, 0x8E, 0x3E);
    private static readonly Rgb White = new(0xFF, 0xFF, 0xFF);

    // Level 1 is 9 × 5 cells of 80 canvas units, centred on the board area.
    private static (int X, int Y) Cell(int x, int y)
    {
        var (ax, ay) = TemplatePosition("PanelGame", "GameArea");
        // The grid's half size is taken off and half a cell added to reach a cell's centre. Cell
        // (4, 2) gives 320 - 360 + 40 = 0 and 160 - 200 + 40 = 0, the middle of the board; y grows
        // upwards.
        return Canvas(ax + (80 * x) - (40 * 9) + 40, ay + (80 * y) - (40 * 5) + 40);
    }

    /// <summary>
    /// A cell is 40 window pixels wide, so looking 12 pixels to each side of its centre stays clear
    /// of the neighbours.
    /// </summary>
    private static bool CrateAt(Screen s, int x, int y) => s.Count(Cell(x, y), 12, 12, Wood, 40) > 120;

    [Fact]
    public void LevelOneIsSolvedByClicksOnTheBoardAfterAnUndoAndARedoAndEscLeadsBackToAQuitThatKeepsTheWin()
    {
        // The test owns this folder: StartIn leaves it in place when a game is disposed, which
        // lets the second run read what the first stored.
        var data = Path.Combine(Path.GetTempPath(), "cratewise-controls-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);
        try
        {
            using (var game = DesktopProcess.StartIn(data, new Dictionary<string, string>()))
            {
                game.WaitForLog("window 540x960");
                WaitForStartPanel(game);
                Press(game, "Return");
                WaitFor(game, "the level selection", s => IsCurrent(s, 1));
                Click(game, LevelButton(1));
                WaitFor(game, "the preview of level 1", s => s.Count(Rank, 36, 36, Gold) > 600);
                Press(game, "Return");
                WaitFor(game, "the board of level 1", s => OnBoard(s) && CrateAt(s, 5, 2));

                // A push by key, its undo, then the redo button brings it back.
                Press(game, "Right");
                // Both cells are checked, so a picture with the crate in neither place, or still
                // in the old one, does not pass.
                WaitFor(game, "the crate pushed right", s => CrateAt(s, 6, 2) && !CrateAt(s, 5, 2));
                Press(game, "z");
                WaitFor(game, "the push undone", s => CrateAt(s, 5, 2) && !CrateAt(s, 6, 2));
                Click(game, At("PanelGame", "Controls/Redo"));
                WaitFor(game, "the push redone", s => CrateAt(s, 6, 2) && !CrateAt(s, 5, 2));
                // The clicks below count on the crate being at (5, 2), and the 7 moves expected in
                // the store count from the start position.
                Press(game, "BackSpace");
                WaitFor(game, "the start position again", s => CrateAt(s, 5, 2));

                // The mark follows the pointer over the board and goes when the pointer leaves the window.
                game.MovePointer(Cell(2, 2).X, Cell(2, 2).Y);
                // Looking 19 pixels to each side covers nearly the whole cell, so a mark along its
                // border is counted too.
                WaitFor(game, "the hover mark", s => s.Count(Cell(2, 2), 19, 19, White, 20) > 60);
                game.MovePointerOutside();
                WaitFor(game, "no hover mark once the pointer left the window", s => s.Count(Cell(2, 2), 19, 19, White, 20) < 10);

                // Three pushes by clicks alone, crate then target: 1 + 3 + 3 moves, the computer's best.
                foreach (var (crate, target, moved) in new[] { ((5, 2), (6, 2), "first"), ((6, 2), (6, 3), "second"), ((6, 3), (7, 3), "third") })
                {
                    Click(game, Cell(crate.Item1, crate.Item2));
                    Click(game, Cell(target.Item1, target.Item2));
                    // The next click needs the crate at its new cell. After the third push the win
                    // panel may already hide the board, so the panel counts as arrival.
                    WaitFor(game, $"the {moved} push", s => CrateAt(s, target.Item1, target.Item2) || WinShown(s));
                }

                WaitFor(game, "the win panel", WinShown, 30);
                // The panel can be on screen before the file is written, so the store is polled
                // rather than read once.
                WaitUntil(() => StoredEntries(data).FirstOrDefault() == (1, 7), "the win with 7 moves was not stored");
            }

            Assert.Equal([(1, 7), (2, 0), (4, 0)], StoredEntries(data).Take(3));
            var stored = File.ReadAllText(Progress(data));

            using (var game = DesktopProcess.StartIn(data, new Dictionary<string, string>()))
            {
                game.WaitForLog("window 540x960");
                WaitForStartPanel(game);
                Click(game, StartButton);
                // This run has played nothing yet, so the passed mark on level 1 can only come
                // from the stored progress.
                WaitFor(game, "the selection with level 1 passed", s => IsPassed(s, 1) && IsCurrent(s, 2));
                Click(game, LevelButton(2));
                WaitFor(game, "the preview of level 2", s => s.Count(Rank, 36, 36, Gold) > 600);

                Press(game, "Escape");
                // The gold of the preview must be gone as well, so the selection alone is on show
                // before Esc is pressed again.
                WaitFor(game, "the selection again", s => IsCurrent(s, 2) && s.Count(Rank, 36, 36, Gold) < 100);
                Press(game, "Escape");
                WaitFor(game, "the start panel again", s => s.Count(StartButton, 120, 40, Teal) > 8000);
                Press(game, "Escape");
                var question = At("PanelQuit", "QuitBox");
                WaitFor(game, "the quit question", s => s.Count(question, 150, 60, Cream) > 15_000);
                Press(game, "Escape");
                // The second Esc dismisses the question rather than confirming it; the game keeps
                // running.
                WaitFor(game, "the start panel without the question", s => s.Count(question, 150, 60, Cream) < 1000 && s.Count(StartButton, 120, 40, Teal) > 8000);

                Click(game, At("PanelStart", "QuitBtn"));
                WaitFor(game, "the quit question again", s => s.Count(question, 150, 60, Cream) > 15_000);
                // Clicked without moving the pointer off afterwards: there is no window left to move it over.
                var confirm = At("PanelQuit", "QuitBox/ConfirmBtn");
                game.ClickAt(confirm.X, confirm.Y);
                Assert.Equal(0, game.WaitForExit(20));
                Assert.Contains("quit requested", game.ReadLog(), StringComparison.Ordinal);
            }

            // Opening a preview and quitting must not rewrite progress, hence the comparison of
            // the whole text.
            Assert.Equal(stored, File.ReadAllText(Progress(data)));
            Assert.Equal(60, StoredEntries(data).Length);
        }
        finally
        {
            // Both using blocks have ended the game by now, even after a failed check, so no
            // process still writes here.
            Directory.Delete(data, recursive: true);
        }
    }
}
