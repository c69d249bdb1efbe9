/*
 * Writes small level collections to a temporary folder, starts the game with the file's path as
 * its argument and steers it by keys alone. One test wins a level and follows the solved mark from
 * the list to the saved JSON; the other asks for a computed solution and checks that its board
 * moves. Where to look in the list is worked out from the PanelCollection template, so the checks
 * follow most layout changes there. The game is disposed at the end of the try block, before the
 * finally block deletes the folder.
 */
using Cratewise.Testing.Shared;
using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>
/// A collection file named on the command line, as a desktop's "Open with" passes it: the real window shows its
/// levels, plays one by keys and marks it solved, judged by the pixels the X server shows.
/// </summary>
public sealed class CollectionWindowTests
{
    /// <summary>
    /// Floor colour of the level pictures; finding enough of it at a cell's place is how the tests
    /// know that the list is showing.
    /// </summary>
    private static readonly Rgb Floor = new(0x9C, 0xC0, 0xC4);

    /// <summary>
    /// Plays the shortest possible level, so that one key takes the test from the play screen to
    /// the win.
    /// </summary>
    [Fact]
    public void AFileOnTheCommandLineOpensItsLevelsAndAWonLevelIsMarkedSolved()
    {
        // Part of a fresh GUID keeps runs at the same time out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "cratewise-collection-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "rooms.txt");
        // In the first level the player, the box and the goal stand side by side, so a single push
        // to the right wins. The second is there to show that its mark stays off.
        File.WriteAllText(file, "Title: Rooms\n\n#####\n#@$.#\n#####\nTitle: One push\n\n######\n#@   #\n# $ .#\n######\n");
        try
        {
            using var game = DesktopProcess.Start(file);
            game.WaitForLog("关卡合集已读取：");
            Assert.Contains("rooms.txt，关卡 2 个，问题 0 个", game.ReadLog(), StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(game.DataDirectory, "Collections", "rooms.txt")), "the file is kept in the data folder");

            // The list of its levels: two pictures, the first focused, none marked solved.
            WaitFor(game, "the collection's level pictures", s => s.Count(Thumb(0), 40, 40, Floor) > 150 && s.Count(Thumb(1), 40, 40, Floor) > 150);
            var before = Screen.Grab(game);
            // Taken before the win, so that gold already at that spot cannot pass for the mark
            // later.
            Assert.True(before.Count(SolvedMark(0), 10, 10, Gold) < 10, "a level not yet won has no mark; " + before.Keep("collection-before"));

            Press(game, "Return");
            game.WaitForLog("关卡合集的关卡：");
            // The second half of the condition makes sure that the list has gone, not just that a
            // header is drawn.
            WaitFor(game, "the play screen of the collection's first level", s => s.Count(At("PanelGame", "Header"), 140, 30, Coral) > 2000 && s.Count(Thumb(0), 40, 40, Floor) < 50);
            Press(game, "Right");
            game.WaitForLog("关卡合集的关卡过关：");
            WaitFor(game, "the win panel or its ad", s => WinShown(s) || AdShown(s));

            // Esc closes the ad, if it came, and leads from the win panel back to the list.
            var until = DateTime.UtcNow.AddSeconds(20);
            // The number of Esc presses depends on whether an ad came, so the loop looks before
            // each press and stops once the first picture is back.
            while (DateTime.UtcNow < until && Screen.Grab(game).Count(Thumb(0), 40, 40, Floor) < 150)
            {
                Press(game, "Escape");
                Thread.Sleep(800);
            }

            // Checking the second level too rules out a mark put on the whole list.
            WaitFor(game, "the first level marked solved", s => s.Count(SolvedMark(0), 10, 10, Gold) > 40 && s.Count(SolvedMark(1), 10, 10, Gold) < 10);
            Assert.Contains("\"solved\": true", File.ReadAllText(Path.Combine(game.DataDirectory, "collections.json")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Uses a one-level collection and accepts the solution only if the log reports it found and
    /// the picture on screen then changes.
    /// </summary>
    [Fact]
    public void TheComputersSolutionOfALevelTooLargeForTheMoveOptimalSearchIsFoundAndPlays()
    {
        var hall = SampleBoards.WideHall;
        var folder = Path.Combine(Path.GetTempPath(), "cratewise-collection-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "hall.txt");
        File.WriteAllText(file, "Title: Halls\n\n" + hall + "\nTitle: Wide hall\n");
        try
        {
            using var game = DesktopProcess.Start(file);
            WaitFor(game, "the collection's level picture", s => s.Count(Thumb(0), 40, 40, Floor) > 100);
            Press(game, "s");
            WaitFor(game, "the solution player", s => s.Count(At("PanelSolution", "Header"), 150, 30, Coral) > 2000);
            game.WaitForLog("电脑解法：");
            Assert.Contains("电脑解法：Found", game.ReadLog(), StringComparison.Ordinal);

            // The board plays: what the X server shows of it changes from one moment to the next.
            var board = At("PanelSolution", "GameArea");
            var first = Screen.Grab(game);
            Thread.Sleep(1500);
            var later = Screen.Grab(game);
            var changed = 0;
            // Compares a patch of 360 by 100 pixels around the middle of the board, 36,000 in all.
            for (var y = board.Y - 50; y < board.Y + 50; y++)
            {
                for (var x = board.X - 180; x < board.X + 180; x++)
                {
                    // Three bytes per pixel, row after row: in a 540-wide grab, x 10 and y 2 give
                    // (1080 + 10) * 3 = 3270.
                    var i = ((y * first.Width) + x) * 3;
                    // Adds the differences of the first two colour bytes and counts the pixel only
                    // above 60, so 40 + 25 counts and 30 + 30 does not. This keeps faint
                    // differences out.
                    changed += Math.Abs(first.Image.Data[i] - later.Image.Data[i]) + Math.Abs(first.Image.Data[i + 1] - later.Image.Data[i + 1]) > 60 ? 1 : 0;
                }
            }

            Assert.True(changed > 40, "the board did not move: " + changed + " pixels changed; " + later.Keep("collection-solution"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The level cells of the list, four to a row, from the list's template: the picture and its solved mark.
    private static (int X, int Y) Thumb(int index) => Cell(index, 0, 30);

    /// <summary>
    /// Canvas y grows upwards, so 30 - 74 = -44 puts the mark below the cell's centre, 74 units
    /// right of and 74 below the picture's.
    /// </summary>
    private static (int X, int Y) SolvedMark(int index) => Cell(index, 74, 30 - 74);

    /// <summary>
    /// Repeats the grid's layout to find a cell's centre, then adds the offset and converts to
    /// window pixels. Index 5 in four columns is column 1, row 1, both counted from 0.
    /// </summary>
    private static (int X, int Y) Cell(int index, float dx, float dy)
    {
        var template = Template("PanelCollection");
        var (groupX, groupY) = TemplatePosition("PanelCollection", "LevelGroup");
        // Takes the first component of "Levels" as the grid, so the order of components in the
        // template matters.
        var grid = template["children"]!.AsArray().First(c => (string?)c!["name"] == "LevelGroup")!["children"]!.AsArray()
            .First(c => (string?)c!["name"] == "Levels")!["components"]![0]!;
        var size = grid["cellSize"]!.AsArray().Select(v => (float)v!).ToArray();
        var spacing = grid["spacing"]!.AsArray().Select(v => (float)v!).ToArray();
        var columns = (int)grid["constraintCount"]!;
        var top = (float)grid["paddingTop"]!;
        // Written here and not read from the template, so a change of the group's height must be
        // repeated here.
        var groupHeight = 1160f;
        // There is one gap fewer than there are columns: four cells of 200 with gaps of 20 would
        // span 860.
        var width = (columns * size[0]) + ((columns - 1) * spacing[0]);
        var x = groupX - (width / 2) + ((index % columns) * (size[0] + spacing[0])) + (size[0] / 2);
        var y = groupY + (groupHeight / 2) - top - ((index / columns) * (size[1] + spacing[1])) - (size[1] / 2);
        return Canvas(x + dx, y + dy);
    }
}
