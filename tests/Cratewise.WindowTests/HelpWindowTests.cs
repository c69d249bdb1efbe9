using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>
/// The help in the real window, judged by the pixels the X server shows: the hint's arrow on level 1, the mark
/// on a crate pushed into a corner, and the computer's solution playing over the preview of a passed level.
/// </summary>
public sealed class HelpWindowTests
{
    private static readonly Rgb White = new(0xFF, 0xFF, 0xFF);
    private static readonly Rgb Wood = new(0xDA, 0x8E, 0x3E);

    // Level 1 is 9 by 5 cells of 80 canvas units, centred on the board area.
    private const int Columns = 9;
    private const int Rows = 5;

    [Fact]
    public void AHintShowsItsArrowOnLevelOneAndACratePushedIntoACornerIsMarked()
    {
        using var game = DesktopProcess.Start();
        game.WaitForLog("window 540x960");
        WaitForStartPanel(game);
        FromStartToLevelOne(game);

        // The figure stands on cell 4:2 and the first move of the solution pushes the crate on 5:2 to the right:
        // the arrows lie in the right halves of both cells.
        var figureArrow = (Cell(4, 2).X + 10, Cell(4, 2).Y);
        var crateArrow = (Cell(5, 2).X + 10, Cell(5, 2).Y);
        var before = Screen.Grab(game);
        var whiteBefore = before.Count(figureArrow, 8, 8, White, 24) + before.Count(crateArrow, 8, 8, White, 24);
        Press(game, "h");
        WaitFor(game, "the hint's arrows on the figure and the crate", s =>
            s.Count(figureArrow, 8, 8, White, 24) > 40 && s.Count(crateArrow, 8, 8, White, 24) > 40
            && s.Count(figureArrow, 8, 8, White, 24) + s.Count(crateArrow, 8, 8, White, 24) > whiteBefore + 80);
        Screen.Grab(game).Keep("help-hint");

        // The crate goes right, then down onto the bottom row (dead at once), then right into the corner.
        foreach (var key in new[] { "Right", "Up", "Right", "Down" })
        {
            Press(game, key);
        }

        WaitFor(game, "the dead mark on the crate on the bottom row", s => Marked(s, 6, 1) && !Marked(s, 7, 1));
        foreach (var key in new[] { "Left", "Down", "Right" })
        {
            Press(game, key);
        }

        WaitFor(game, "the dead mark on the crate in the corner", s => Marked(s, 7, 1) && !Marked(s, 6, 1));
        Screen.Grab(game).Keep("help-dead-crate");

        // From here the level is lost: the hint says so and offers the undos back to the last position that can
        // be won (before the crate went down), and the marks go with them.
        Press(game, "h");
        var note = Canvas(0, -300);
        WaitFor(game, "the note that the level can no longer be won, with its undo button", s => s.Count(note, 180, 50, Cream) > 8000 && s.Count(Canvas(0, -350), 80, 20, Teal) > 1500);
        Screen.Grab(game).Keep("help-no-solution");
        Click(game, Canvas(0, -350));
        WaitFor(game, "the crate back above the bottom row, unmarked", s => !Marked(s, 6, 1) && !Marked(s, 7, 1) && s.Count(Cell(6, 2), 12, 12, Wood) > 150 && s.Count(note, 180, 50, Cream) < 500);
        Press(game, "Down");
        WaitFor(game, "the mark on the crate pushed down again", s => Marked(s, 6, 1));

        // The settings menu's switch turns the warnings off: the mark is gone when the menu closes.
        Click(game, MenuButton);
        var warnings = At("PanelMenu", "HelpBg/DeadCrateSwitch");
        WaitFor(game, "the settings menu with the dead-crate switch on", s => s.Count(warnings, 40, 20, Teal) > 300);
        Screen.Grab(game).Keep("help-settings");
        Click(game, warnings);
        WaitFor(game, "the dead-crate switch off", s => s.Count(warnings, 40, 20, Teal) < 100);
        Click(game, At("PanelMenu", "MenuBg/CloseBtn"));
        WaitFor(game, "the board without the mark", s => OnBoard(s) && !Marked(s, 6, 1));
        Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
    }

    [Fact]
    public void ThePreviewOfAPassedLevelPlaysTheComputersSolution()
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-help-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);
        var entries = Enumerable.Range(1, 60).Select(i => $"{{ \"levelIndex\": {i}, \"historyCount\": {(i == 1 ? 7 : 0)}, \"levelType\": {(i == 1 ? 1 : i == 2 ? 2 : 4)} }}");
        var stored = "{ \"levelDatas\": [ " + string.Join(", ", entries) + " ] }";
        File.WriteAllText(Progress(data), stored);
        try
        {
            using var game = DesktopProcess.StartIn(data, new Dictionary<string, string>());
            game.WaitForLog("window 540x960");
            WaitForStartPanel(game);
            Click(game, StartButton);
            WaitFor(game, "the level selection with level 1 passed", s => IsPassed(s, 1) && IsCurrent(s, 2));
            Click(game, LevelButton(1));
            var watch = At("PanelPreview", "Buttons/WatchBtn");
            WaitFor(game, "the preview of level 1 offering its solution", s => s.Count(Rank, 36, 36, Gold) > 600 && s.Count(watch, 30, 30, Teal) > 1200);
            Screen.Grab(game).Keep("help-preview-watch");

            Click(game, watch);
            var board = At("PanelSolution", "GameArea");
            WaitFor(game, "the solution player with the board", s => s.Count(At("PanelSolution", "Controls/PlayBtn"), 40, 40, Teal) > 2000 && s.Count(board, 180, 100, Coral) > 60);
            var first = Screen.Grab(game);
            WaitFor(game, "the figure moving on the player's board", s => Moved(first, s, board), 10);
            Thread.Sleep(1200);
            Screen.Grab(game).Keep("help-solution-player");
            Assert.Equal(stored, File.ReadAllText(Progress(data)));
            Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }


    // The left side of the striped coral frame and the cross badge in the top-right corner of the dead mark:
    // the crate's wood is far from coral, and the coral figure beside the crate stays clear of both places.
    private static bool Marked(Screen s, int x, int y)
    {
        var (cx, cy) = Cell(x, y);
        return s.Count((cx - 16, cy), 2, 14, Coral, 28) > 10 && s.Count((cx + 10, cy - 10), 5, 5, Coral, 28) > 6;
    }

    private static (int X, int Y) Cell(int x, int y)
    {
        var (ax, ay) = TemplatePosition("PanelGame", "GameArea");
        return Canvas(ax + (80 * x) - (40 * (Columns - 1)), ay + (80 * y) - (40 * (Rows - 1)));
    }

    // Where the coral figure is drawn changes between two pictures of the player's board.
    private static bool Moved(Screen before, Screen after, (int X, int Y) board)
    {
        for (var dx = -180; dx <= 180; dx += 20)
        {
            for (var dy = -100; dy <= 100; dy += 20)
            {
                var at = (board.X + dx, board.Y + dy);
                if (Math.Abs(before.Count(at, 10, 10, Coral) - after.Count(at, 10, 10, Coral)) > 60)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
