/*
 * Checks how wins and unfinished plays are stored per board, and how the store copes with files it
 * cannot write or read. Boards are parsed from text by the real CollectionReader, and LevelKey.Of
 * turns a board into the key its record is found by. The tests change CollectionProgress.Instance
 * and then usually call host.Restart(), so what they assert afterwards has come back from the file
 * rather than from memory. Tests that prepare a store file write it before they first touch the
 * progress, because that is when it is read.
 */
using System.Text;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;
using Cratewise.Levels.Collections;

namespace Cratewise.Game.Tests;

public sealed class CollectionProgressTests
{
    /// <summary>
    /// Solved by "rRR": one step to reach the crate and two pushes onto the goal, so 3 moves and 2
    /// pushes. A small letter is a step, a capital a push.
    /// </summary>
    private const string Corridor = "#######\n#@ $ .#\n#######";
    private const string Room = "######\n#    #\n#@$  #\n#   .#\n######";

    [Fact]
    public void A_win_is_kept_with_its_moves_pushes_and_solutions_after_a_restart()
    {
        using var host = TestHost.Start();
        var board = Level(Corridor);

        Assert.Null(CollectionProgress.Instance.Find(LevelKey.Of(board)));
        // This leftover play is here so that the win below can be seen to clear it: Unfinished is
        // null after the restart.
        CollectionProgress.Instance.KeepUnfinished(board, "rR", "R");
        // "rlrRR" wastes two steps going back and forth, giving 5 moves with the same 2 pushes.
        Assert.Equal(5, CollectionProgress.Instance.RecordWin(board, "rlrRR")!.BestMoves);
        Assert.NotNull(CollectionProgress.Instance.Find(LevelKey.Of(board))!.FewestMoves);
        // Written without capitals, yet the record later reads "rRR": the moves are replayed on
        // the board and pushes are marked from what happens there.
        CollectionProgress.Instance.RecordWin(board, "rrr");
        // A worse win after a better one must leave the best values alone.
        CollectionProgress.Instance.RecordWin(board, "rlrRR");
        // One push short: the crate stops on the square before the goal, so nothing is recorded,
        // null comes back and an error is logged.
        Assert.Null(CollectionProgress.Instance.RecordWin(board, "rR"));
        Assert.Contains(host.Errors, e => e.Contains("do not solve", StringComparison.Ordinal));

        host.Restart();
        var record = CollectionProgress.Instance.Find(LevelKey.Of(board));

        Assert.NotNull(record);
        Assert.Same(record, CollectionProgress.Instance.Find(LevelKey.Of(board)));
        Assert.Equal((true, 3, 2, "rRR", "rRR"), (record.Solved, record.BestMoves, record.BestPushes, record.FewestMoves, record.FewestPushes));
        Assert.Null(record.Unfinished);
        var bytes = File.ReadAllBytes(StorePath(host));
        Assert.Equal(Encoding.UTF8.GetPreamble(), bytes[..3]);
        // The six spaces are three levels of two-space indent (levels, the board's key, the
        // field), and the line ends are plain "\n" on every platform.
        Assert.Contains("\n      \"fewestMoves\": \"rRR\",\n", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
    }

    [Fact]
    public void Among_wins_with_as_few_pushes_the_one_with_fewer_moves_is_kept()
    {
        using var host = TestHost.Start();
        var board = Level(Room);

        // Down first and in from the left: 7 moves, 3 pushes; right first and down from above: 5 moves, 3 pushes.
        CollectionProgress.Instance.RecordWin(board, "urDldRR");
        CollectionProgress.Instance.RecordWin(board, "RRurD");
        // The 7-move win again, now last, so the order in which wins arrive cannot decide which
        // one is kept.
        CollectionProgress.Instance.RecordWin(board, "urdldrr");

        host.Restart();
        var record = CollectionProgress.Instance.Find(LevelKey.Of(board))!;
        // Both solutions need 3 pushes, so the tie is settled by moves and the 5-move one fills
        // both fields.
        Assert.Equal((5, 3, "RRurD", "RRurD"), (record.BestMoves, record.BestPushes, record.FewestMoves, record.FewestPushes));
    }

    [Fact]
    public void Progress_follows_the_board_across_files_and_orders()
    {
        using var host = TestHost.Start();
        var first = Read("a.txt", "; One\n" + Corridor + "\n\n; Two\n" + Room + "\n");
        // Holds the same two boards in the opposite order, Room indented and Corridor with "-" for
        // floor, so the key may depend on neither the margin nor the floor mark.
        var second = Read("b.txt", "Title: Other pack\n\n  " + Room.Replace("\n", "\n  ", StringComparison.Ordinal) + "\nTitle: Moved\n\n" + Corridor.Replace(" ", "-", StringComparison.Ordinal) + "\n");

        CollectionProgress.Instance.RecordWin(first.Levels[0].Board, "rRR");
        CollectionProgress.Instance.KeepUnfinished(second.Levels[0].Board, "R", string.Empty);
        host.Restart();

        // Index 1 here is the Corridor won as index 0 of a.txt; the Room has only an unfinished
        // play and so does not count as solved.
        Assert.True(CollectionProgress.Instance.IsSolved(second.Levels[1].Key));
        Assert.False(CollectionProgress.Instance.IsSolved(second.Levels[0].Key));
        Assert.Equal("R", CollectionProgress.Instance.Find(first.Levels[1].Key)!.Unfinished!.Moves);
        // Empty moves and empty redo clear the unfinished play, but the record itself stays, which
        // is why Find still returns one and Count is 2.
        CollectionProgress.Instance.KeepUnfinished(first.Levels[1].Board, string.Empty, string.Empty);
        Assert.Null(CollectionProgress.Instance.Find(second.Levels[0].Key)!.Unfinished);
        Assert.Equal(2, CollectionProgress.Instance.Count);
    }

    [Fact]
    public void A_failed_save_keeps_the_win_in_memory_until_a_later_save_writes_it()
    {
        using var host = TestHost.Start();
        var board = Level(Corridor);
        // Makes the save fail at the point where the new file would take the old one's place. The
        // hook is static, so the finally block has to clear it or later saves would fail too.
        AtomicFile.BeforeReplace = _ => throw new IOException("disk full");
        try
        {
            CollectionProgress.Instance.RecordWin(board, "rRR");
            Assert.True(CollectionProgress.Instance.SaveOwed);
            Assert.True(CollectionProgress.Instance.IsSolved(LevelKey.Of(board)));
            Assert.Contains(host.Errors, e => e.Contains("disk full", StringComparison.Ordinal));
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }

        Assert.False(File.Exists(StorePath(host)));
        // Progress on another board triggers the next save, which writes the whole store and with
        // it the Corridor win still owed.
        CollectionProgress.Instance.KeepUnfinished(Level(Room), "R", string.Empty);
        Assert.False(CollectionProgress.Instance.SaveOwed);
        host.Restart();
        Assert.True(CollectionProgress.Instance.IsSolved(LevelKey.Of(board)));
    }

    /// <summary>
    /// The first three texts are broken as a whole, so nothing survives. The other three hold one
    /// good record beside one bad entry (a malformed key, a negative count, a letter that is no
    /// move), and the good one must be kept.
    /// </summary>
    [Theory]
    [InlineData("{ \"levels\": { ")]
    [InlineData("[]")]
    [InlineData("{ \"levels\": 3 }")]
    [InlineData("{ \"levels\": { \"KEEP\": { \"solved\": true, \"bestMoves\": 3, \"bestPushes\": 2, \"fewestMoves\": \"rRR\", \"fewestPushes\": \"rRR\" }, \"nokey\": {} } }")]
    [InlineData("{ \"levels\": { \"KEEP\": { \"solved\": true, \"bestMoves\": 3, \"bestPushes\": 2, \"fewestMoves\": \"rRR\", \"fewestPushes\": \"rRR\" }, \"00000000000000000000000000000000\": { \"bestMoves\": -1 } } }")]
    [InlineData("{ \"levels\": { \"KEEP\": { \"solved\": true, \"bestMoves\": 3, \"bestPushes\": 2, \"fewestMoves\": \"rRR\", \"fewestPushes\": \"rRR\" }, \"00000000000000000000000000000000\": { \"fewestMoves\": \"rx\" } } }")]
    public void A_file_it_cannot_read_whole_is_moved_aside_and_what_it_could_read_is_kept(string content)
    {
        using var host = TestHost.Start();
        var board = Level(Corridor);
        // The key is computed from the board at run time and cannot stand in an attribute, so it
        // is filled in here.
        var text = content.Replace("KEEP", LevelKey.Of(board).Value, StringComparison.Ordinal);
        File.WriteAllText(StorePath(host), text);

        var solved = CollectionProgress.Instance.IsSolved(LevelKey.Of(board));

        Assert.Equal(content.Contains("KEEP", StringComparison.Ordinal), solved);
        // The unreadable file is renamed, not deleted, and its text must still match what was
        // written.
        var kept = Assert.Single(Directory.GetFiles(host.UserDataDirectory, CollectionProgress.FileName + ".unreadable-*"));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Contains(host.Errors, e => e.Contains(kept, StringComparison.Ordinal));
        // A new win must produce a fresh file that holds the salvaged record as well, and that
        // loads after the restart without an error.
        CollectionProgress.Instance.RecordWin(Level(Room), "RRurD");
        host.Restart();
        Assert.Equal(solved, CollectionProgress.Instance.IsSolved(LevelKey.Of(board)));
        Assert.True(CollectionProgress.Instance.IsSolved(LevelKey.Of(Level(Room))));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a file past the size limit")]
    public void A_store_it_cannot_read_at_all_is_neither_moved_nor_written_over(string what)
    {
        using var host = TestHost.Start();
        var path = StorePath(host);
        if (what == "a folder")
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside"), "kept");
        }
        else
        {
            // The declaration's scope ends with this block, so the handle is closed before the
            // store tries to open the file. One byte past MaxBytes is the smallest size that is
            // refused.
            using var file = File.Create(path);
            file.SetLength(CollectionProgress.MaxBytes + 1);
        }

        // The win still counts in memory; only the save stays owed, because writing would destroy
        // something that could not be read.
        Assert.NotNull(CollectionProgress.Instance.RecordWin(Level(Corridor), "rRR"));

        Assert.True(CollectionProgress.Instance.IsSolved(LevelKey.Of(Level(Corridor))));
        Assert.Null(CollectionProgress.Instance.Find(default));
        Assert.True(CollectionProgress.Instance.SaveOwed);
        Assert.Contains(host.Errors, e => e.Contains(path, StringComparison.Ordinal));
        if (what == "a folder")
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
            // GetFiles leaves folders out, so empty means no file was put beside the folder. In
            // the other case the single match is the oversized file itself.
            Assert.Empty(Directory.GetFiles(host.UserDataDirectory, CollectionProgress.FileName + "*"));
        }
        else
        {
            Assert.Equal(CollectionProgress.MaxBytes + 1, new FileInfo(path).Length);
            Assert.Single(Directory.GetFiles(host.UserDataDirectory, CollectionProgress.FileName + "*"));
        }
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_and_unknown_keys_is_read()
    {
        using var host = TestHost.Start();
        var key = LevelKey.Of(Level(Corridor)).Value;
        var json = "{ \"version\": 9, \"later\": [1], \"levels\": { \"" + key + "\": { \"solved\": true, \"bestMoves\": 3, \"bestPushes\": 2, \"fewestMoves\": \"rRR\", \"fewestPushes\": \"rRR\", \"unfinished\": { \"moves\": \"r\", \"redo\": \"R\" } } } }";
        File.WriteAllBytes(StorePath(host), [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(json)]);

        var record = CollectionProgress.Instance.Find(LevelKey.Of(Level(Corridor)))!;

        Assert.Equal(("r", "R", 3), (record.Unfinished!.Moves, record.Unfinished.Redo, record.BestMoves));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Returns the first level's board; the text must hold at least one playable level or the index
    /// throws.
    /// </summary>
    private static Cratewise.Levels.Model.Board Level(string text) => Read("level", text).Levels[0].Board;

    private static LevelCollection Read(string name, string text) => CollectionReader.Read(Encoding.UTF8.GetBytes(text), name);

    private static string StorePath(TestHost host) => Path.Combine(host.UserDataDirectory, CollectionProgress.FileName);
}
