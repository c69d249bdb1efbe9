/*
 * Tests the sokoban board model without an engine, on boards written as rows of symbols. Play
 * turns rows into a board and Rows turns a board back, so expectations are plain strings. A
 * request is always two calls, RecordingMove for the snapshot and then Move for the rule, and the
 * move counter is checked against a separately kept count of moves that took effect. The last test
 * plays seeded random games on shipped levels and lets the solver finish them.
 */
using System.Globalization;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Testing.Shared;

namespace Cratewise.Game.Tests;

/// <summary>The board model alone: the step rule, the history that is the move counter, undo, redo and walking paths.</summary>
public sealed class BoardPlayTests
{
    /// <summary>
    /// The position of a symbol is its CellType number, so '$' at index 2 reads and writes as
    /// (CellType)2. Changing the order breaks both Play and Rows.
    /// </summary>
    private const string Symbols = "-#$. @*+";

    /// <summary>
    /// Each case is the row before, the step, the row after and whether it moved. In "@$." the
    /// player leaves floor behind and the box lands on the goal, giving " @*". Refused cases repeat
    /// the starting row, since a refusal must change nothing.
    /// </summary>
    public static TheoryData<string, int, int, string, bool> Steps => new()
    {
        // Walking.
        { "@ ", 1, 0, " @", true },
        { "@.", 1, 0, " +", true },
        { "+ ", 1, 0, ".@", true },
        { "+.", 1, 0, ".+", true },
        { " @", -1, 0, "@ ", true },

        // Pushing one box.
        { "@$ ", 1, 0, " @$", true },
        { "@$.", 1, 0, " @*", true },
        { "@* ", 1, 0, " +$", true },
        { "@*.", 1, 0, " +*", true },
        { "+$ ", 1, 0, ".@$", true },
        { "+*.", 1, 0, ".+*", true },

        // Refused: blocked next cell, blocked far cell, the board's edge.
        { "@#", 1, 0, "@#", false },
        { "@-", 1, 0, "@-", false },
        { "@$#", 1, 0, "@$#", false },
        { "@$$ ", 1, 0, "@$$ ", false },
        { "@$* ", 1, 0, "@$* ", false },
        { "@$-", 1, 0, "@$-", false },
        { "@$", 1, 0, "@$", false },
        { "@*", 1, 0, "@*", false },
        { "@ ", -1, 0, "@ ", false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void OneStepChangesTheRowAsTheRulesSay(string before, int dx, int dy, string after, bool moves)
    {
        var board = Play(before);
        // Taken before the move, because the expected position is the start plus the step, or the
        // start itself when refused.
        var start = board.Player;

        var result = board.Move(dx, dy);

        Assert.Equal([after], Rows(board));
        Assert.Equal(moves, result.Moved);
        Assert.Equal(moves ? (start.X + dx, start.Y + dy) : start, board.Player);
    }

    [Fact]
    public void TheWinTestCountsLooseBoxesThroughPushesOnAndOffGoalsAndUndo()
    {
        // The box begins on a goal, so the board counts as won. The first push gives " +$." with
        // one loose box, the second " .@*" with none, and the two undos walk back through the same
        // states.
        var board = Play("@* .");
        Assert.True(board.IsWon);
        board.RecordingMove();
        board.Move(1, 0);
        Assert.False(board.IsWon);
        board.RecordingMove();
        board.Move(1, 0);
        Assert.True(board.IsWon);
        board.Undo();
        Assert.False(board.IsWon);
        board.Undo();
        Assert.True(board.IsWon);
    }

    // Letters: u d l r a request (snapshot, then the rule, as the play panel runs it), z undo, y redo,
    // x restart (a fresh board of the same level).
    [Theory]
    [InlineData("r", 1)]
    [InlineData("lr", 1)]
    [InlineData("llr", 1)]
    [InlineData("l", 1)]
    [InlineData("lz", 0)]
    [InlineData("lzr", 1)]
    [InlineData("rl", 2)]
    [InlineData("rlz", 1)]
    [InlineData("rrz", 1)]
    [InlineData("rrzr", 2)]
    [InlineData("rrrzrz", 2)]
    [InlineData("rrzzr", 1)]
    [InlineData("z", 0)]
    [InlineData("zzr", 1)]
    [InlineData("rxr", 1)]
    [InlineData("rrxrr", 2)]
    [InlineData("rzx", 0)]
    [InlineData("rrzzyy", 2)]
    [InlineData("rrzzyr", 2)]
    [InlineData("rrzzryy", 1)]
    [InlineData("rdzdz", 1)]
    public void TheCounterIsTheNumberOfRequestsThatStillStandAfterUndos(string keys, int counter)
    {
        // The upper row is the top, so the player starts at (1, 1) with a wall to the left. An "l"
        // from the start is therefore refused, yet its snapshot counts: "l" gives 1, but "lr" and
        // "llr" also give 1, because the snapshots of refused requests do not pile up.
        string[] rows = ["#@   .", "#  $ #"];
        var board = Play(rows);
        // Counts the moves that took effect and still stand, independently of the board's own
        // history.
        var net = 0;
        foreach (var key in keys)
        {
            switch (key)
            {
                case 'z':
                    var before = board.Player;
                    // Undoing a refused request only drops its snapshot and leaves the player in
                    // place, so net stays. A real move shifts the player by one cell, which makes
                    // the position a sufficient test here.
                    if (board.Undo() && board.Player != before)
                    {
                        net--;
                    }

                    break;
                case 'y':
                    // An empty redo list yields null and the key does nothing. In "rrzzryy" the
                    // new "r" has emptied the list, so both "y" keys are ignored and the counter
                    // stays 1.
                    if (board.TakeRedo() is { } step)
                    {
                        board.RecordingMove();
                        net += board.Move(step.Dx, step.Dy, isRedo: true).Moved ? 1 : 0;
                    }

                    break;
                case 'x':
                    board = Play(rows);
                    net = 0;
                    break;
                default:
                    var (dx, dy) = Directions.FromLetter(key);
                    board.RecordingMove();
                    net += board.Move(dx, dy).Moved ? 1 : 0;
                    break;
            }
        }

        Assert.Equal(counter, board.MoveCount);
        // The counter may exceed net by one at most, when the last snapshot belongs to a refused
        // request.
        Assert.InRange(board.MoveCount - net, 0, 1);
    }

    [Fact]
    public void UndoRestoresTheBoardOfTheSnapshotAndRedoMakesTheUndoneRequestsAgainNewestUndoFirst()
    {
        // The player starts on a goal. The first push gives "#.@*  " and the second takes the box
        // off the goal again, so undo has to restore goal cells under both player and box.
        var board = Play("#+$.  ");
        board.RecordingMove();
        board.Move(1, 0);
        board.RecordingMove();
        board.Move(1, 0);
        Assert.Equal(["#. +$ "], Rows(board));

        board.Undo();
        Assert.Equal(["#.@*  "], Rows(board));
        board.Undo();
        Assert.Equal(["#+$.  "], Rows(board));
        Assert.Equal([(1, 0), (1, 0)], board.RedoSteps);

        board.RecordingMove();
        // The snapshot just taken did not clear the redo list, or TakeRedo would return null here.
        // The isRedo flag keeps the move from clearing it too, which leaves the second step
        // available.
        board.Move(board.TakeRedo()!.Value.Dx, 0, isRedo: true);
        Assert.Equal(["#.@*  "], Rows(board));
        Assert.True(board.CanRedo);

        // A request of the player's own empties the redo list.
        board.RecordingMove();
        board.Move(-1, 0);
        Assert.False(board.CanRedo);
    }

    [Fact]
    public void PathsWalkAroundWallsAndBoxesAndNeverPush()
    {
        var board = Play(
            "#####",
            "#@$ #",
            "# # #",
            "#   #",
            "#####");

        // The box blocks the direct way, so the path goes two down, two right and two up; y grows
        // upwards. The player's own cell gives an empty path, while a box, a wall or a cell off
        // the board gives null.
        Assert.Equal([(0, -1), (0, -1), (1, 0), (1, 0), (0, 1), (0, 1)], board.PathTo(3, 3));
        Assert.Empty(board.PathTo(1, 3)!);
        Assert.Null(board.PathTo(2, 3));
        Assert.Null(board.PathTo(0, 0));
        Assert.Null(board.PathTo(9, 9));

        foreach (var (dx, dy) in board.PathTo(3, 3)!)
        {
            Assert.Equal(StepKind.Walk, board.Move(dx, dy).Kind);
        }
    }

    /// <summary>
    /// Random play with undos, redos and restarts over shipped levels, each game finished by the solver's answer
    /// from wherever the random part left it: at every win the counter is the number of moves that still stand,
    /// and never below the level's proven best.
    /// </summary>
    [Fact]
    public void SeededRandomPlayNeverWinsWithACounterBelowTheMovesThatStandOrTheBestCount()
    {
        var wins = 0;
        foreach (var index in new[] { 1, 2, 3, 5, 8, 13 })
        {
            var path = Path.Combine(Repository.LevelFolder, "level_" + index.ToString(CultureInfo.InvariantCulture) + ".json");
            var file = LevelFileFormat.ReadFile(path);
            var start = file.ToBoard();
            // A fixed seed per level makes a failing game repeatable.
            var random = new Random(index * 7919);
            for (var game = 0; game < 8; game++)
            {
                var board = new BoardPlay(start);
                var net = 0;
                // Both local functions capture the board variable itself, so they act on the new
                // board after a restart. Whoever replaces board must also reset net.
                void Request(int dx, int dy, bool isRedo = false)
                {
                    board.RecordingMove();
                    net += board.Move(dx, dy, isRedo).Moved ? 1 : 0;
                    Assert.InRange(board.MoveCount - net, 0, 1);
                }

                void Undo()
                {
                    var before = board.ToBoard();
                    // Compares whole boards, so an undo that merely drops a refused request's
                    // snapshot does not lower net.
                    if (board.Undo() && !board.ToBoard().Equals(before))
                    {
                        net--;
                    }
                }

                // Makes between 10 and 59 random actions, fewer if the board is won on the way.
                for (var i = random.Next(10, 60); i > 0 && !board.IsWon; i--)
                {
                    var roll = random.Next(100);
                    // Rolls 0 to 19 undo, 20 to 26 redo and 27 to 28 restart. With nothing to
                    // redo, rolls 20 to 26 fall through to the restart branch as well.
                    if (roll < 20)
                    {
                        Undo();
                    }
                    else if (roll < 27 && board.TakeRedo() is { } step)
                    {
                        Request(step.Dx, step.Dy, isRedo: true);
                    }
                    else if (roll < 29)
                    {
                        board = new BoardPlay(start);
                        net = 0;
                    }
                    else
                    {
                        var (dx, dy) = Directions.Steps[random.Next(4)];
                        Request(dx, dy);
                    }
                }

                // Finish from where the random part left off; take moves back while that position is lost.
                var answer = new MoveSolver(board.ToBoard()).Solve(2_000_000, CancellationToken.None);
                // Random pushes can leave a box stuck for good, so moves are taken back until the
                // solver finds an answer or no history is left.
                while (!answer.Solved && board.CanUndo)
                {
                    Undo();
                    answer = new MoveSolver(board.ToBoard()).Solve(2_000_000, CancellationToken.None);
                }

                Assert.True(answer.Solved, $"level {index} game {game}: no way to finish");
                foreach (var letter in answer.Solution)
                {
                    // About one letter in six is preceded by a random detour. It is undone at
                    // once, so the solver's next letter still fits the position. A detour that
                    // happens to win is kept, and the remaining letters are then skipped.
                    if (random.Next(6) == 0)
                    {
                        // A request into whatever is there (often refused), taken back when it moved.
                        var (ndx, ndy) = Directions.Steps[random.Next(4)];
                        Request(ndx, ndy);
                        if (!board.IsWon)
                        {
                            Undo();
                        }
                    }

                    if (!board.IsWon)
                    {
                        var (dx, dy) = Directions.FromLetter(letter);
                        Request(dx, dy);
                    }
                }

                Assert.True(board.IsWon, $"level {index} game {game}: the solver's answer did not win");
                // Exact equality holds here because the winning request moved, so no refused
                // snapshot is left on top.
                Assert.Equal(net, board.MoveCount);
                Assert.True(board.MoveCount >= file.BestCount, $"level {index} game {game}: {board.MoveCount} moves beat the best count {file.BestCount}");
                wins++;
            }
        }

        // Six levels with eight games each; a lower count would mean that games were skipped.
        Assert.Equal(48, wins);
    }

    /// <summary>
    /// Builds a board from rows given top first, while y counts from the bottom: with two rows, y =
    /// 0 reads rows[1]. Each row must be at least as long as the first, or the indexer throws.
    /// </summary>
    internal static BoardPlay Play(params string[] rows)
    {
        var grid = new CellType[rows[0].Length, rows.Length];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[0].Length; x++)
            {
                grid[x, y] = (CellType)Symbols.IndexOf(rows[rows.Length - 1 - y][x], StringComparison.Ordinal);
            }
        }

        return new BoardPlay(Board.FromGrid(grid));
    }

    /// <summary>
    /// The inverse of Play, with the same vertical flip, so a board that has not changed gives back
    /// the rows it was made from.
    /// </summary>
    internal static string[] Rows(BoardPlay board)
    {
        var rows = new string[board.Height];
        for (var y = 0; y < board.Height; y++)
        {
            var chars = new char[board.Width];
            for (var x = 0; x < board.Width; x++)
            {
                chars[x] = Symbols[(int)board[x, y]];
            }

            rows[board.Height - 1 - y] = new string(chars);
        }

        return rows;
    }
}
