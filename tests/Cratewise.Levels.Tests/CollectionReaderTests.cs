/*
 * Feeds level collections to CollectionReader as bytes, text and files, and checks what comes out
 * as levels, problems and remarks. Most cases are built around one tiny room, whose key shows that
 * a different notation still gives the same board. An entry that cannot be played becomes a
 * numbered problem beside the levels that load, while a bad field only adds a remark to its level.
 * A file refused as a whole throws CollectionFileException instead. The writer is tested by a
 * round trip through the reader.
 */
using System.Text;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Text;

namespace Cratewise.Levels.Tests;

public class CollectionReaderTests
{
    /// <summary>
    /// One push to the right wins this room, and it is closed in, so it is valid wherever a test
    /// needs an entry that loads.
    /// </summary>
    private const string Small = "#####\n#@$.#\n#####";

    /// <summary>
    /// The key comes through TextLevelFormat and not through the collection reader, so the reader
    /// is compared with a separately called parser.
    /// </summary>
    private static readonly string SmallKey = LevelKey.Of(TextLevelFormat.ParseSingle(Small)).Value;

    /// <summary>Files that each hold the one level <see cref="Small"/> in another notation or layout.</summary>
    public static TheoryData<string, string> SameLevel => new()
    {
        { "plain", Small },
        { "figure and crate on goals", "######\n#+*$.#\n######" },
        { "run lengths", "5#\n#@$.#\n5#" },
        { "rows split by bars", "5#|#@$.#|5#" },
        { "floor written - and _", "######\n#@-$.#\n#_####\n######" },
        { "tabs before the rows", "\t#####\n\t#@$.#\n\t#####" },
        { "indented rows", "   #####\n   #@$.#\n   #####" },
        { "trailing spaces", "#####   \n#@$.#  \n#####     " },
        { "ragged rows", "  ####\n###  #\n#@$. #\n######" },
        { "CRLF", "#####\r\n#@$.#\r\n#####\r\n" },
        { "CR", "#####\r#@$.#\r#####\r" },
        { "title line above", "; Small one\n" + Small },
        { "fields below", Small + "\nTitle: Small one\nAuthor: Someone\n" },
        { "comment block holding board rows", Small + "\nComment:\n#####\n\n#@ $.#\nComment-End:\n" },
    };

    [Theory]
    [MemberData(nameof(SameLevel))]
    public void Reads_every_notation_and_layout(string what, string text)
    {
        var collection = CollectionReader.Read(Encoding.UTF8.GetBytes(text), what);

        Assert.Empty(collection.Problems);
        var level = Assert.Single(collection.Levels);
        Assert.Equal(1, level.Number);
        // Spare goals are allowed, so this is a range: the row with the figure on a goal has 2
        // crates and 3 goals.
        Assert.InRange(level.Board.BoxCount, 1, level.Board.GoalCount);
        Assert.Equal(level.Key, LevelKey.Of(level.Board));
        // These three rows draw rooms of another shape or content, so their keys cannot equal the
        // small room's. For them the test shows only that one playable level is read without a
        // problem. A new row with a different board must be added here by name.
        if (what is not ("figure and crate on goals" or "floor written - and _" or "ragged rows"))
        {
            Assert.Equal(SmallKey, level.Key.Value);
        }
    }

    [Fact]
    public void Several_levels_keep_their_titles_fields_comments_and_the_header()
    {
        // The layout matters line by line. Text above the first board belongs to the pack, and a
        // title may stand above its board or in a field below. The third board has two crates for
        // one goal, so it is the one to be rejected. The last board follows a loose line and a
        // blank one, which tests that the line stays with the level before it.
        const string text = """
            Title: Test pack
            Author: The packer
            A few small rooms.

            ; One
            #####
            #@$.#
            #####
            Author: First author
            Comment:
            Push it right.
            Comment-End:

            #######
            #@ $ .#
            #######
            Title: Two
            A comment line
            Comment: short

            Three
            ######
            #@$$.#
            ######

            ; Four

            #######
            #@ $. #
            #######
            One line after the board

            #####
            #@$.#
            #####
            """;
        var collection = CollectionReader.Read(Encoding.UTF8.GetBytes(text), "pack.txt");

        Assert.Equal(("Test pack", "The packer", "A few small rooms."), (collection.Title, collection.Author, collection.Description));
        // A rejected entry keeps its place in the numbering, so number and index drift apart:
        // Levels[2] is number 4.
        Assert.Equal([1, 2, 4, 5], collection.Levels.Select(l => l.Number));
        Assert.Equal(("Four", "One line after the board"), (collection.Levels[2].Title, collection.Levels[2].Comment));
        // The loose line above the last board went to level 4 as its comment, so it must not also
        // serve as a title here.
        Assert.Null(collection.Levels[3].Title);
        Assert.Equal(("One", "First author", "Push it right."), (collection.Levels[0].Title, collection.Levels[0].Author, collection.Levels[0].Comment));
        // The Comment field's text comes before the loose line although it stands later in the
        // file. The missing author stays null and is not filled in from the pack's.
        Assert.Equal(("Two", null, "short\nA comment line"), (collection.Levels[1].Title, collection.Levels[1].Author, collection.Levels[1].Comment));
        var problem = Assert.Single(collection.Problems);
        Assert.Equal(3, problem.Number);
        Assert.Contains("2 boxes but only 1 goals", problem.Reason, StringComparison.Ordinal);
        // Four levels and one problem: the count covers entries read, not just those that can be
        // played.
        Assert.Equal(5, collection.EntryCount);
    }

    [Theory]
    [InlineData("#####\n# $.#\n#####", "no figure")]
    [InlineData("######\n#@$.@#\n######", "second figure")]
    [InlineData("######\n#@$$.#\n######", "2 boxes but only 1 goals")]
    [InlineData("#####\n#@$. \n#####", "not closed in")]
    [InlineData("####\n#@.#\n####", "no box")]
    [InlineData("#1", "run length is not followed")]
    public void A_level_that_cannot_be_played_is_a_problem_with_its_number_and_the_others_load(string bad, string reason)
    {
        // The bad entry stands between two good ones, so the test shows both that reading goes on
        // after it and that its number, 2, is used up.
        var text = Small + "\n\n" + bad + "\n\n" + Small + "\n";
        var collection = CollectionReader.Read(Encoding.UTF8.GetBytes(text), "mixed");

        Assert.Equal([1, 3], collection.Levels.Select(l => l.Number));
        var problem = Assert.Single(collection.Problems);
        Assert.Equal(2, problem.Number);
        Assert.Contains(reason, problem.Reason, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Boards_past_fifty_cells_a_side_or_a_hundred_crates_are_problems()
    {
        // Builds a walled room with the figure in the first inner cell and crates already on goals
        // in the cells after it, row by row. Crates and goals thus match in number, leaving size
        // or crate count as the thing to object to. The closing blank line separates it from the
        // next room.
        static string Room(int width, int height, int crates)
        {
            var rows = new List<string> { new('#', width) };
            for (var y = 1; y < height - 1; y++)
            {
                var inner = new char[width - 2];
                for (var x = 0; x < inner.Length; x++)
                {
                    // Numbers the inner cells from 0 along the rows. In a room 20 wide the inner
                    // rows hold 18, so the second starts at cell 18 and crate 101 lies in the
                    // sixth, at x = 11.
                    var cell = ((y - 1) * inner.Length) + x;
                    inner[x] = cell == 0 ? '@' : cell <= crates ? '*' : ' ';
                }

                rows.Add("#" + new string(inner) + "#");
            }

            rows.Add(new string('#', width));
            return string.Join('\n', rows) + "\n\n";
        }

        // The first room sits exactly on the limits of 50 by 50 cells and 100 crates and must
        // load. Each of the next three passes one limit by one. The last has a row of three
        // million walls, which is reported as far larger than allowed, without its exact size.
        var text = Room(50, 50, 100) + Room(51, 5, 1) + Room(5, 51, 1) + Room(20, 20, 101) + new string('#', 3_000_000) + "\n#@$.#\n\n";
        var collection = CollectionReader.Read(Encoding.UTF8.GetBytes(text), "limits");

        Assert.Equal([1], collection.Levels.Select(l => l.Number));
        Assert.Equal([2, 3, 4, 5], collection.Problems.Select(p => p.Number));
        Assert.Contains("51×5 cells", collection.Problems[0].Reason, StringComparison.Ordinal);
        Assert.Contains("5×51 cells", collection.Problems[1].Reason, StringComparison.Ordinal);
        Assert.Contains("101 crates", collection.Problems[2].Reason, StringComparison.Ordinal);
        Assert.Contains("far larger than 50×50", collection.Problems[3].Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void The_encoding_is_told_by_the_bytes()
    {
        // The snowman has no place in Latin-1, so a wrong guess at the encoding cannot give the
        // expected title.
        var text = "Title: Café ☃\n\n" + Small + "\nTitle: Été\n";
        // UTF-8 appears both without and with its byte order mark, while both UTF-16 orders carry
        // theirs.
        byte[][] files =
        [
            Encoding.UTF8.GetBytes(text),
            [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)],
            [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
            [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)],
        ];
        foreach (var bytes in files)
        {
            var collection = CollectionReader.Read(bytes, "encoded");
            Assert.Equal(("Café ☃", "Été"), (collection.Title, collection.Levels[0].Title));
        }

        // In Latin-1 the é is one byte, 0xE9, followed here by a line feed. That is not valid
        // UTF-8, so the reader has to take the bytes another way to give back "Café".
        var latin1 = CollectionReader.Read(Encoding.Latin1.GetBytes("Title: Café\n\n" + Small + "\n"), "latin-1");
        Assert.Equal("Café", latin1.Title);
        Assert.Equal(SmallKey, latin1.Levels[0].Key.Value);
    }

    [Fact]
    public void The_xml_form_is_read_by_content_whatever_the_name()
    {
        // The name passed below ends in .txt, so only the content can reveal the XML. The declared
        // entity is never used, and its presence alone must not make the pack fail. The second
        // level has two crates and no goal and is the one expected to be a problem.
        const string xml = """
            <?xml version="1.0" encoding="ISO-8859-1"?>
            <!DOCTYPE Pack [ <!ENTITY big "xxxxxxxxxxxxxxxxxxxxxxxx"> ]>
            <Pack>
              <Title>Xml pack</Title>
              <Description>Rooms in XML</Description>
              <LevelCollection Copyright="The packer">
                <Level Id="First" Width="5" Height="3" Copyright="First author">
                  <L>#####</L>
                  <L>#@$.#</L>
                  <L>#####</L>
                </Level>
                <Level Id="Broken"><L>#####</L><L>#@$$#</L><L>#####</L></Level>
                <Level Id="Indented">
                  <L>  ####</L>
                  <L>###  #</L>
                  <L>#@$. #</L>
                  <L>######</L>
                </Level>
              </LevelCollection>
            </Pack>
            """;
        var collection = CollectionReader.Read(Encoding.UTF8.GetBytes(xml), "pack.txt");

        Assert.Equal(("Xml pack", "The packer", "Rooms in XML"), (collection.Title, collection.Author, collection.Description));
        Assert.Equal([1, 3], collection.Levels.Select(l => l.Number));
        Assert.Equal(("First", "First author", SmallKey), (collection.Levels[0].Title, collection.Levels[0].Author, collection.Levels[0].Key.Value));
        Assert.Equal("Indented", collection.Levels[1].Title);
        Assert.Equal(2, Assert.Single(collection.Problems).Number);
    }

    [Theory]
    [InlineData("<Pack><LevelCollection><Level><L>#####</L><L>#@$.#</L><L>#####</L></Level><Level><L>#</Pack>", 2, "cannot be read further")]
    [InlineData("<!DOCTYPE a SYSTEM \"http://example.invalid/a.dtd\"><a>&ext;</a>", 1, "cannot be read further")]
    [InlineData("<!DOCTYPE a [<!ENTITY b \"bbbbbbbbbb\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]><a>&c;</a>", 1, "cannot be read further")]
    public void Broken_or_entity_laden_xml_ends_in_a_problem_without_fetching_or_expanding(string xml, int number, string reason)
    {
        var collection = CollectionReader.Read(Encoding.UTF8.GetBytes(xml), "bad.xml");

        var problem = Assert.Single(collection.Problems);
        Assert.Equal(number, problem.Number);
        Assert.Contains(reason, problem.Reason, StringComparison.Ordinal);
        // What was complete before the break is kept. In the first row the second level is cut
        // off, so level 1 remains and the problem is number 2; in the other rows nothing precedes
        // it.
        Assert.Equal(number - 1, collection.Levels.Count);
    }

    /// <summary>"Best:" and "Solution:" lines below the board <c>#@ $ .#</c> (one walk, two pushes to the right).</summary>
    public static TheoryData<string, string, string?, string?, string?> BestAndSolution => new()
    {
        { "both fields", "Best: 3 moves, 2 pushes, proven\nSolution: rRR", "3 moves, 2 pushes, proven", "rRR", null },
        { "best known, singular words", "Best: 1 move, 1 push, best known", "1 moves, 1 pushes, best known", null, null },
        { "any case, fields above the board too", "best: 3 MOVES, 2 pushes, Proven\nsolution: rRR", "3 moves, 2 pushes, proven", "rRR", null },
        { "best without its counts", "Best: 3 moves, proven", null, null, "\"Best: 3 moves, proven\" is not" },
        { "best with a word not known", "Best: 3 moves, 2 pushes, optimal", null, null, "is not" },
        { "more pushes than moves", "Best: 2 moves, 3 pushes, proven", null, null, "is not" },
        { "solution stopping short", "Solution: rR", null, null, "does not end on a won board" },
        { "solution walking into the wall", "Solution: lrRR", null, null, "does not replay (Move 1 ('l')" },
        { "solution pushing in small letters", "Solution: rrr", null, null, "does not replay (Move 2 ('r') is not a legal walk" },
        { "solution with other letters", "Solution: r R R", null, null, "holds letters other than" },
    };

    [Theory]
    [MemberData(nameof(BestAndSolution))]
    public void Best_and_solution_are_fields_of_the_level_and_a_bad_one_is_set_aside_with_a_remark(
        string what, string fields, string? best, string? solution, string? remark)
    {
        // The figure needs one step to reach the crate, and the crate two pushes to reach the
        // goal, so "rRR" is the win. "rrr" fails at its second letter, where a push is written as
        // a walk.
        const string Board = "#######\n#@ $ .#\n#######";
        // The row's name decides the layout: a name containing "above" puts the fields before the
        // board. Renaming that row would silently drop the case.
        var text = what.Contains("above", StringComparison.Ordinal) ? fields + "\n" + Board + "\nTitle: Walk\n" : Board + "\nTitle: Walk\n" + fields + "\n";
        var level = Assert.Single(CollectionReader.Read(Encoding.UTF8.GetBytes(text), what).Levels);

        // A refused field must leave no trace elsewhere: the title stands, and the faulty line is
        // not kept as a comment.
        Assert.Equal(("Walk", null), (level.Title, level.Comment));
        // Comparing the printed form also shows the normalising: "1 move, 1 push" comes back as "1
        // moves, 1 pushes".
        Assert.Equal(best, level.Best?.ToString());
        Assert.Equal(solution, level.Solution);
        if (remark is null)
        {
            Assert.Empty(level.Remarks);
        }
        else
        {
            Assert.Contains(remark, Assert.Single(level.Remarks), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_writer_writes_best_and_solution_back()
    {
        // The text is already in the writer's own form, including the field order, the plural "1
        // moves" and the comment block, because it is compared whole below. A change to the
        // writer's layout needs the same change here.
        const string text = "Title: Pack\n\n#######\n#@ $ .#\n#######\nTitle: Walk\nBest: 3 moves, 2 pushes, proven\nSolution: rRR\nComment:\nTwo lines\nof comment\nComment-End:\n\n" + Small + "\nBest: 1 moves, 1 pushes, best known\n";
        var read = CollectionReader.Read(Encoding.UTF8.GetBytes(text), "pack");
        var written = CollectionWriter.Write(read);
        var again = CollectionReader.ReadText(written, "again");

        Assert.Equal(text, written);
        // The key stands for the board in these tuples, so the boards are compared along with the
        // fields.
        Assert.Equal(
            read.Levels.Select(l => (l.Title, l.Comment, l.Best, l.Solution, l.Key)),
            again.Levels.Select(l => (l.Title, l.Comment, l.Best, l.Solution, l.Key)));
        // "best known" reads back as not proven, so the third value is false.
        Assert.Equal(new LevelBest(1, 1, false), again.Levels[1].Best);
    }

    [Fact]
    public void Entries_arrive_one_by_one_in_file_order()
    {
        var text = string.Join("\n\n", Enumerable.Repeat(Small, 3)) + "\n\n#####\n#@$ #\n#####\n";
        // The enumerator is moved by hand so that the first level is taken and checked before the
        // later entries are asked for.
        using var entries = CollectionReader.ReadEntries(Encoding.UTF8.GetBytes(text), "stream").GetEnumerator();

        Assert.True(entries.MoveNext());
        Assert.IsType<CollectionLevel>(entries.Current);
        var rest = new List<CollectionEntry>();
        while (entries.MoveNext())
        {
            rest.Add(entries.Current);
        }

        Assert.Equal([2, 3, 4], rest.Select(e => e.Number));
        // The fourth room has a crate but no goal. Its problem must arrive last, in its place in
        // the file, and not be gathered separately from the levels.
        Assert.IsType<CollectionProblem>(rest[^1]);
    }

    [Fact]
    public void A_file_is_refused_unread_when_it_is_no_ordinary_file_too_large_or_without_levels()
    {
        var folder = Directory.CreateTempSubdirectory("cratewise-collection-").FullName;
        try
        {
            var large = Path.Combine(folder, "large.txt");
            using (var stream = File.Create(large))
            {
                // Setting the length makes a file one byte over the limit without writing 32 MB of
                // content.
                stream.SetLength(CollectionLimits.MaxFileBytes + 1);
            }

            var empty = Path.Combine(folder, "notes.txt");
            File.WriteAllText(empty, "Only words here.\n\nAnd more.\n");
            var good = Path.Combine(folder, "good.sok");
            File.WriteAllText(good, Small);

            Assert.Contains("more than the 32 MB", Assert.Throws<CollectionFileException>(() => CollectionReader.ReadFile(large)).Message, StringComparison.Ordinal);
            Assert.Contains("is a folder", Assert.Throws<CollectionFileException>(() => CollectionReader.ReadFile(folder)).Message, StringComparison.Ordinal);
            Assert.Contains("holds no level", Assert.Throws<CollectionFileException>(() => CollectionReader.ReadFile(empty)).Message, StringComparison.Ordinal);
            Assert.Throws<CollectionFileException>(() => CollectionReader.ReadFile(Path.Combine(folder, "missing.txt")));
            // Neither special file can be judged by reading it: /dev/zero has no end, and opening
            // a pipe for reading normally waits for a writer. A reader that opened them first
            // could hang this test, so their kind must be checked beforehand.
            if (OperatingSystem.IsLinux())
            {
                Assert.Contains("not an ordinary file", Assert.Throws<CollectionFileException>(() => CollectionReader.ReadFile("/dev/zero")).Message, StringComparison.Ordinal);
                var fifo = Path.Combine(folder, "pipe");
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo))
                {
                    // The pipe must exist before the reader is called, or the error would be about
                    // a missing file.
                    mkfifo.WaitForExit();
                }

                Assert.Contains("not an ordinary file", Assert.Throws<CollectionFileException>(() => CollectionReader.ReadFile(fifo)).Message, StringComparison.Ordinal);
            }

            // The same folder also yields a readable file, so the refusals above are due to the
            // files themselves and not to where they lie.
            Assert.Equal(SmallKey, CollectionReader.ReadFile(good).Levels[0].Key.Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
