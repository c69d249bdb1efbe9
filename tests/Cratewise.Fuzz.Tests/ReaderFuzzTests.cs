/*
 * Feeds mutated copies of valid files to the readers of levels, text boards, collections,
 * progress, preferences and ad IDs, and sorts the outcomes into accepted, refused, crash, hang or
 * bad state. Each test hands its seeds and a case callback to Campaign, which draws the inputs and
 * reports one FuzzTally at the end. The callback runs its check through RunPure on a worker, or
 * through RunInEngine on the test's thread when a TestHost is involved. A check returns true for
 * accepted and false for refused, and throws for anything else; Classify turns a BadStateException
 * into a bad state and other exceptions into crashes.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Ad.Tool;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Text;
using Cratewise.Testing.Shared;
using Xunit.Abstractions;

namespace Cratewise.Fuzz.Tests;

/// <summary>
/// Seeded mutations of valid files fed to every reader of the game and the tools. None may crash or hang, and
/// none may take in a file the game cannot use or lose what a refused file held.
/// </summary>
public sealed class ReaderFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// A complete 4 by 3 level: "points" has an entry for all 12 cells, x by x, and the type 5
    /// entry at (1, 1) is repeated in "playerPoint". A small mutation can therefore make the two
    /// disagree or leave a cell without an entry.
    /// </summary>
    private const string SmallLevel = """
        {"levelIndex": 7, "bestCount": 3, "AI": 1, "xAxis": 4, "yAxis": 3,
         "playerPoint": {"x": 1, "y": 1, "type": 5},
         "boxGroup": [{"x": 2, "y": 1, "type": 2}],
         "points": [{"x": 0, "y": 0, "type": 1}, {"x": 0, "y": 1, "type": 1}, {"x": 0, "y": 2, "type": 1},
                    {"x": 1, "y": 0, "type": 1}, {"x": 1, "y": 1, "type": 5}, {"x": 1, "y": 2, "type": 1},
                    {"x": 2, "y": 0, "type": 0}, {"x": 2, "y": 1, "type": 2}, {"x": 2, "y": 2, "type": 3},
                    {"x": 3, "y": 0, "type": 1}, {"x": 3, "y": 1, "type": 1}, {"x": 3, "y": 2, "type": 1}]}
        """;

    /// <summary>
    /// Reads the two packaged levels from disk on every access, so the tests take it into a local
    /// once, before their campaign starts.
    /// </summary>
    private static string[] LevelSeeds =>
    [
        SmallLevel,
        File.ReadAllText(Path.Combine(Repository.LevelFolder, "level_1.json")),
        File.ReadAllText(Path.Combine(Repository.LevelFolder, "level_31.json")),
    ];

    /// <summary>
    /// An input the format reader takes in must go one of two ways: it breaks a rule and ToBoard
    /// refuses it, or it breaks none and both the tools and the game build the same board from it.
    /// </summary>
    [Fact]
    public void TheToolsLevelReaderRefusesOrBuildsAndAgreesWithTheGamesMapper()
    {
        var seeds = LevelSeeds;
        Campaign("level file (tools)", 1, seeds, (tally, input, i) =>
        {
            RunPure(tally, input, () =>
            {
                LevelFile level;
                try
                {
                    level = LevelFileFormat.Read(input);
                }
                catch (LevelFormatException)
                {
                    return false;
                }

                // The result is dropped on purpose: the call is here because CheckRules must get
                // through any file that Read let in, and an exception from it is tallied as a
                // crash.
                _ = level.CheckRules();
                var rule = LevelRules.FirstBreak(level);
                // A broken rule must also stop ToBoard. Its LevelFormatException makes the case a
                // refusal, while a board returned here means the rule check and the board builder
                // disagree.
                if (rule is not null)
                {
                    try
                    {
                        level.ToBoard();
                    }
                    catch (LevelFormatException)
                    {
                        return false;
                    }

                    throw new BadStateException("a board was built from a file that breaks: " + rule);
                }

                var board = level.ToBoard();
                if (board.Width != level.XAxis || board.Height != level.YAxis)
                {
                    throw new BadStateException($"a {level.XAxis}x{level.YAxis} file gave a {board.Width}x{board.Height} board");
                }

                // The game reads the same text through its one level read: it must see the same level and board.
                if (!LevelReading.TryRead(Encoding.UTF8.GetString(input), out var game, out var gameBoard, out var refused))
                {
                    throw new BadStateException("the game refuses a file the tools accept: " + refused);
                }

                // The entries are compared in file order, duplicates included, and not only as
                // finished boards: two entries for one cell could give equal boards while the
                // readers saw different lists. PlayerPoint is read without a null check because no
                // rule is broken at this point.
                if (!gameBoard.Equals(board) || game.xAxis != level.XAxis || game.yAxis != level.YAxis || game.points.Count != level.Points.Count
                    || game.playerPoint.x != level.PlayerPoint!.Value.X || game.playerPoint.y != level.PlayerPoint.Value.Y
                    || !game.points.Select(p => (p.x, p.y, (int)p.type)).SequenceEqual(level.Points.Select(p => (p.X, p.Y, (int)p.Type))))
                {
                    throw new BadStateException("the game's level read sees other values than the tools");
                }

                return true;
            });
        });
    }

    [Fact]
    public void TheTextLevelReaderRefusesOrGivesPlayableBoards()
    {
        // The seeds cover a titled board, two boards split by a blank line, the run-length form,
        // where 3# stands for ### and | ends a row, and an outline with indented rows and figures
        // standing on goals.
        string[] seeds =
        [
            "; Title: one\n#####\n#@$.#\n#####\n",
            "######\n#.  @#\n# $# #\n#    #\n######\n\n#######\n#.$@$.#\n#######\n",
            "3#|#@$.#|3#\n",
            "  ####\n###  #\n#.*$ #\n# +  #\n######\n",
        ];
        Campaign("text format", 2, seeds, (tally, input, _) =>
        {
            RunPure(tally, input, () =>
            {
                IReadOnlyList<TextLevel> levels;
                try
                {
                    levels = TextLevelFormat.Parse(Encoding.UTF8.GetString(input));
                }
                catch (LevelFormatException)
                {
                    return false;
                }

                foreach (var level in levels)
                {
                    var board = level.Board;
                    // A playable board needs at least one box and a goal for every box; spare
                    // goals are allowed, so 1 box with 2 goals passes and 2 boxes with 1 goal does
                    // not.
                    if (board.BoxCount == 0 || board.BoxCount > board.GoalCount)
                    {
                        throw new BadStateException($"a board with {board.BoxCount} boxes and {board.GoalCount} goals");
                    }

                    if (!TextLevelFormat.ParseSingle(TextLevelFormat.Write(board)).Equals(board))
                    {
                        throw new BadStateException("a board that does not survive writing and reading back");
                    }
                }

                // A text that parses to an empty list also ends here and counts as accepted, as
                // the loop then has nothing to check.
                return true;
            });
        });
    }

    [Fact]
    public void TheCollectionReaderListsEveryLevelAsPlayableOrAsAProblem()
    {
        // One seed mixes a plain and a run-length board with title, author and comment lines, one
        // uses CRLF line ends and tab indents, and one is XML, so mutations start from several
        // notations.
        string[] seeds =
        [
            "Title: Pack\nAuthor: Me\n\n; one\n#####\n#@$.#\n#####\nAuthor: A\nComment:\nx\nComment-End:\n\n6#|#@-$.#|#4-#|6#\nTitle: two\n",
            "  ####\r\n###  #\r\n#.*$ #\r\n# +  #\r\n######\r\n\r\n\t#######\n\t#.$@$.#\n\t#######\n",
            "<?xml version=\"1.0\"?><P><Title>t</Title><LevelCollection Copyright=\"c\"><Level Id=\"a\" Width=\"5\" Height=\"3\"><L>#####</L><L>#@$.#</L><L>#####</L></Level><Level><L>  ####</L><L>###  #</L><L>#@$. #</L><L>######</L></Level></LevelCollection></P>",
        ];
        Campaign("collection", 7, seeds, (tally, input, _) =>
        {
            RunPure(tally, input, () =>
            {
                LevelCollection collection;
                try
                {
                    collection = CollectionReader.Read(input, "fuzz");
                }
                catch (CollectionFileException)
                {
                    return false;
                }

                // Levels and problems share one numbering. With 3 entries of which the second is
                // unreadable, levels 1 and 3 and problem 2 sort to 1, 2, 3; an entry dropped
                // without a problem, or listed as both, breaks the sequence.
                var numbers = collection.Levels.Select(l => l.Number).Concat(collection.Problems.Select(p => p.Number)).Order();
                if (!numbers.SequenceEqual(Enumerable.Range(1, collection.EntryCount)))
                {
                    throw new BadStateException("the levels and problems are not numbered 1 to " + collection.EntryCount);
                }

                foreach (var level in collection.Levels)
                {
                    var board = level.Board;
                    // Besides having a goal for every box, a listed level must keep within the
                    // collection limits and have a closed outline: FindOpening returns null only
                    // when it finds no gap.
                    if (board.BoxCount == 0 || board.BoxCount > board.GoalCount || board.BoxCount > CollectionLimits.MaxCrates
                        || board.Width > CollectionLimits.MaxSide || board.Height > CollectionLimits.MaxSide || board.FindOpening() is not null)
                    {
                        throw new BadStateException($"level {level.Number}: a {board.Width}x{board.Height} board with {board.BoxCount} crates and {board.GoalCount} goals");
                    }

                    if (level.Key != LevelKey.Of(board))
                    {
                        throw new BadStateException($"level {level.Number}: a key that is not its board's");
                    }
                }

                // Only the playable levels are expected back, in the same order with the same key,
                // title and author. Problems of the source may be left behind, but the written
                // text must not produce any of its own.
                if (collection.Levels.Count > 0)
                {
                    var again = CollectionReader.ReadText(CollectionWriter.Write(collection), "again");
                    if (!again.Levels.Select(l => (l.Key, l.Title, l.Author)).SequenceEqual(collection.Levels.Select(l => (l.Key, l.Title, l.Author))) || again.Problems.Count > 0)
                    {
                        throw new BadStateException("the collection written again does not read back the same");
                    }
                }

                // A collection in which every entry became a problem, or which has no entries, is
                // tallied as refused although the reader did not throw.
                return collection.Levels.Count > 0;
            });
        });
    }

    /// <summary>
    /// Whatever the file held, the store must come up, keep the bytes of a file it refused, and
    /// still record a win that is there after the next restart.
    /// </summary>
    [Fact]
    public void TheCollectionProgressReaderNeverFailsAndKeepsWhatItCannotRead()
    {
        using var host = TestHost.Start();
        var path = Path.Combine(host.UserDataDirectory, CollectionProgress.FileName);
        // The figure starts in column 1, the box in column 3 and the goal in column 5. "rRR" walks
        // to column 2, then pushes the box to 4 and to 5: 3 moves with 2 pushes, the numbers the
        // seed's bestMoves and bestPushes hold.
        var start = TextLevelFormat.ParseSingle("#######\n#@ $ .#\n#######");
        var key = LevelKey.Of(start).Value;
        string[] seeds =
        [
            "{\n  \"version\": 1,\n  \"levels\": {\n    \"" + key + "\": {\n      \"solved\": true,\n      \"bestMoves\": 3,\n      \"bestPushes\": 2,\n      \"fewestMoves\": \"rRR\",\n      \"fewestPushes\": \"rRR\",\n      \"unfinished\": { \"moves\": \"r\", \"redo\": \"R\" }\n    }\n  }\n}",
        ];
        Campaign("collection progress", 8, seeds, (tally, input, _) =>
        {
            WriteAlone(path, input);
            // The restart comes after the write so that the store has to read the new file, and
            // the log is cleared after the restart so that Errors holds only what using the store
            // logs. Both run outside RunInEngine, so an exception from them ends the test instead
            // of being tallied.
            host.Restart();
            host.ClearLog();
            RunInEngine(tally, input, () =>
            {
                var store = CollectionProgress.Instance;
                ThrowOnEngineException(host);
                if (host.Errors.Count > 0)
                {
                    ThrowIfRefusedFileIsGone(path, input, "collection progress");
                }

                // Taken before the win is recorded and the engine restarted, because the verdict
                // is about the fuzzed file and not about the file the store writes over it.
                var refused = host.Errors.Count > 0;
                store.RecordWin(start, "rRR");
                host.Restart();
                // Both outcomes need the win to read back with 3 moves, the length of "rRR". Only
                // then does the earlier refusal decide between accepted and refused.
                return CollectionProgress.Instance.IsSolved(LevelKey.Of(start)) && CollectionProgress.Instance.Find(LevelKey.Of(start))!.BestMoves == 3
                    ? !refused
                    : throw new BadStateException("a win recorded over an accepted or refused file does not read back");
            });
        });
    }

    [Fact]
    public void TheGamesLevelReadDeliversOnlyBoardsItCanBuild()
    {
        var seeds = LevelSeeds;
        using var host = TestHost.Start();
        Campaign("level file (game)", 3, seeds, (tally, input, i) =>
        {
            // Every case gets a level number of its own, 1000 for case 0, so no two cases share a
            // file name. The file is deleted after the case, which is reached even on a failure
            // because RunInEngine catches what the check throws.
            var name = "level_" + (1000 + i);
            var path = Application.PackageDataPath + "/Level/" + name + ".json";
            File.WriteAllBytes(path, input);
            host.ClearLog();
            RunInEngine(tally, input, () =>
            {
                (Level Level, Board Board)? delivered = null;
                Tools.Instance.LoadLevel(1000 + i, (level, board) => delivered = (level, board));
                // Loading may take several frames, so the engine is stepped until the callback has
                // run or anything is logged, at most 30 times. Any log line ends the wait here,
                // not just an error.
                for (var frame = 0; frame < 30 && delivered is null && host.Log.Count == 0; frame++)
                {
                    host.Step();
                }

                // Must come before the log is taken as a refusal: an exception the engine caught
                // is a log line too and would otherwise pass for a clean "no".
                ThrowOnEngineException(host);
                if (delivered is not { } read)
                {
                    // RunInEngine catches TimeoutException separately and tallies it as a hang, so
                    // silence after 30 frames is not mistaken for a crash.
                    return host.Log.Count > 0 ? false : throw new TimeoutException("neither delivered nor refused");
                }

                return PlayProblem(read.Level, read.Board) is { } problem ? throw new BadStateException("a delivered level with " + problem) : true;
            });
            File.Delete(path);
        });
    }

    /// <summary>
    /// A refused file must still leave usable progress and keep its bytes. An accepted one must
    /// match a direct parse of the same text and survive a save and a second load.
    /// </summary>
    [Fact]
    public void TheProgressReaderNeverFailsAndKeepsWhatItCannotRead()
    {
        using var host = TestHost.Start();
        var path = host.UserDataDirectory + "/PlayerInfo.json";
        var midGame = new PlayerInfo();
        for (var i = 0; i < 60; i++)
        {
            // Levels 1 to 20 get counts 30 to 49 and type 1, level 21 gets type 2, level 22 type 3
            // and levels 23 to 60 type 4, so the seed has all four types for mutations to disturb.
            midGame.levelDatas.Add(new LevelData(i + 1, i < 20 ? 30 + i : 0, i < 20 ? 1 : i == 20 ? 2 : i == 21 ? 3 : 4));
        }

        string[] seeds = [GameRecords.ToJson(midGame), "{\"levelDatas\":[{\"levelIndex\":1,\"historyCount\":0,\"levelType\":2}]}"];
        Campaign("progress", 4, seeds, (tally, input, _) =>
        {
            WriteAlone(path, input);
            host.ClearLog();
            RunInEngine(tally, input, () =>
            {
                PlayerInfo? info = null;
                Tools.Instance.LoadPlayerData(ref info);
                ThrowOnEngineException(host);
                // Checked before the errors are looked at, because callers need a list without
                // null entries even when the file was refused.
                if (info?.levelDatas is null || info.levelDatas.Any(d => d is null))
                {
                    throw new BadStateException("progress without its entries");
                }

                if (host.Errors.Count > 0)
                {
                    ThrowIfRefusedFileIsGone(path, input, "progress");
                    return false;
                }

                // An independent reading of the input gives the expected entries, so values the
                // loader drops or changes without logging an error are noticed.
                var expected = GameRecords.FromJson<PlayerInfo>(GameText(input))!;
                if (!expected.levelDatas.Select(Entry).SequenceEqual(info.levelDatas.Select(Entry)))
                {
                    throw new BadStateException("the progress read differs from the file");
                }

                Tools.Instance.SavePlayerData(info);
                PlayerInfo? again = null;
                Tools.Instance.LoadPlayerData(ref again);
                return again.levelDatas.Select(Entry).SequenceEqual(info.levelDatas.Select(Entry)) && host.Errors.Count == 0
                    ? true
                    : throw new BadStateException("saved progress does not read back");
            });
        });

        // Reduces an entry to a tuple, which compares by value, so that SequenceEqual compares
        // contents and not references.
        static (int, int, int) Entry(LevelData d) => (d.levelIndex, d.historyCount, d.levelType);
    }

    [Fact]
    public void ThePreferencesReaderNeverStopsTheEngineAndKeepsWhatItCannotRead()
    {
        using var host = TestHost.Start();
        var path = Path.Combine(host.UserDataDirectory, "preferences.json");
        string[] seeds =
        [
            "{\n  \"BGM\": 1,\n  \"BtnSound\": 0,\n  \"isClearAdBanner\": 0,\n  \"level_3\": 1\n}",
            "{\"BGM\": 0}",
        ];
        Campaign("preferences", 5, seeds, (tally, input, _) =>
        {
            WriteAlone(path, input);
            // Here the restart is part of the check, as starting the engine with a broken
            // preferences file is what is tested; an exception from it is tallied as a crash.
            RunInEngine(tally, input, () =>
            {
                host.Restart();
                ThrowOnEngineException(host);
                // The value does not matter. The lookup must not throw, whatever the file has
                // under "BGM", and it comes before the errors are checked so that anything it logs
                // counts.
                _ = Preferences.GetInt("BGM", 1);
                if (host.Errors.Count > 0)
                {
                    ThrowIfRefusedFileIsGone(path, input, "preferences");
                    return false;
                }

                Preferences.SetInt("BtnSound", 7);
                host.Restart();
                // 7 is neither the seed's value for this key nor the fallback 1, so getting it
                // back shows that it was written to the file and read again.
                return Preferences.GetInt("BtnSound", 1) == 7 && host.Errors.Count == 0
                    ? true
                    : throw new BadStateException("preferences written over an accepted file do not read back");
            });
        });
    }

    [Fact]
    public void TheAdIdReaderRefusesWithALogLineOrAnswersLookups()
    {
        using var host = TestHost.Start();
        string[] seeds = [File.ReadAllText(Path.Combine(Application.PackageDataPath, "AdIDText", "AndroidAdID.json"))];
        string[] kinds = ["Banner", "Reward", "Interstitial", "RewardedInterstitial"];
        Campaign("ad ID", 6, seeds, (tally, input, i) =>
        {
            var name = "Fuzz" + i;
            var path = Path.Combine(Application.PackageDataPath, "AdIDText", name + ".json");
            File.WriteAllBytes(path, input);
            host.ClearLog();
            RunInEngine(tally, input, () =>
            {
                var done = false;
                LoadJsonFile.Instance!.InitJson(name, () => done = true);
                // Unlike the level test, only an error ends the wait early; other log lines are
                // ignored. Neither a callback nor an error within 30 frames counts as a hang.
                for (var frame = 0; frame < 30 && !done && host.Errors.Count == 0; frame++)
                {
                    host.Step();
                }

                ThrowOnEngineException(host);
                if (!done)
                {
                    return host.Errors.Count > 0 ? false : throw new TimeoutException("neither read nor refused");
                }

                // A missing key or a value of the wrong shape is the lookup's documented failure; anything else
                // means the document was taken in broken.
                var lookups = new List<Action> { () => LoadJsonFile.Instance!.GetStrByKey("DeviceID") };
                // Looks up each kind as a list of strings. Mutated documents often lack a key or
                // hold another shape there, so the loop below lets those two failures pass and
                // still tries the remaining lookups.
                lookups.AddRange(kinds.Select(k => (Action)(() => LoadJsonFile.Instance!.GetObjectsByKeys<string>(k))));
                foreach (var lookup in lookups)
                {
                    try
                    {
                        lookup();
                    }
                    catch (Exception e) when (e is KeyNotFoundException or JsonException)
                    {
                    }
                    catch (Exception e)
                    {
                        throw new BadStateException("a lookup in an accepted document fails with " + e.GetType().Name + ": " + e.Message);
                    }
                }

                return true;
            });
            File.Delete(path);
        });
    }

    /// <summary>
    /// Feeds <see cref="FuzzSettings.Cases"/> mutations of the seeds, drawn from mutation stream <paramref name="stream"/>,
    /// to one reader's case with its number, then reports the reader's tally.
    /// </summary>
    private void Campaign(string reader, int stream, string[] seeds, Action<FuzzTally, byte[], int> runCase)
    {
        var tally = new FuzzTally(reader);
        // The mutator is new for each campaign and seeded from the run's seed plus the stream:
        // with the default seed, stream 3 uses 20261226. A campaign's inputs thus do not depend on
        // which other tests ran, and a new test should take a stream number not yet used here.
        var mutator = new Mutator(FuzzSettings.Seed + stream);
        for (var i = 0; i < FuzzSettings.Cases; i++)
        {
            runCase(tally, mutator.Mutate(mutator.Pick(seeds)), i);
        }

        // Comes after the last case, so a finding does not cut the campaign short and the report
        // covers all of its cases.
        tally.Report(output);
    }

    /// <summary>Writes a store's file with no earlier copy or kept-aside file of it beside it.</summary>
    private static void WriteAlone(string path, byte[] input)
    {
        // The pattern matches the file itself and everything whose name starts with it, including
        // ".unreadable-" copies. A copy left by an earlier case with equal bytes would otherwise
        // count as proof that this case's file was kept.
        foreach (var old in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + "*"))
        {
            File.Delete(old);
        }

        File.WriteAllBytes(path, input);
    }

    /// <summary>A store that refused its file must still hold those bytes: in place, or in a kept-aside "unreadable" copy.</summary>
    private static void ThrowIfRefusedFileIsGone(string path, byte[] input, string store)
    {
        var kept = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable-*");
        // A missing file is treated as holding no bytes, so an empty input passes even when its
        // file is gone: there was no content to lose.
        var still = File.Exists(path) ? File.ReadAllBytes(path) : [];
        if (!kept.Any(k => File.ReadAllBytes(k).AsSpan().SequenceEqual(input)) && !still.AsSpan().SequenceEqual(input))
        {
            throw new BadStateException("a refused " + store + " file is gone");
        }
    }

    /// <summary>The text a game reader sees: the file decoded as the engine reads files.</summary>
    /// <summary>
    /// What keeps a delivered level from being played: its board must show the last entry of "points" for every
    /// cell, hold one figure at "playerPoint", and take a request in every direction.
    /// </summary>
    private static string? PlayProblem(Level level, Board board)
    {
        if (board.Width != level.xAxis || board.Height != level.yAxis)
        {
            return $"a {level.xAxis}x{level.yAxis} level with a {board.Width}x{board.Height} board";
        }

        var last = new Dictionary<(int, int), GridType>();
        foreach (var p in level.points)
        {
            // A later entry overwrites an earlier one for the same cell: (2, 1) listed first as
            // type 2 and then as type 0 must be type 0 on the board.
            last[(p.x, p.y)] = p.type;
        }

        foreach (var ((x, y), type) in last)
        {
            // Entries outside the board are allowed and skipped; IsInside has to come first, as it
            // guards the indexing of the board.
            if (board.IsInside(x, y) && LevelReading.ToGridType(board[x, y]) != type)
            {
                return $"cell ({x}, {y}) read as {board[x, y]}, its last entry says {type}";
            }
        }

        if ((board.PlayerX, board.PlayerY) != (level.playerPoint.x, level.playerPoint.y))
        {
            return "playerPoint is not on the figure";
        }

        // One play goes through all directions without a reset, so each request starts from where
        // the last one left the figure. A blocked move is fine; what matters is that the cell at
        // Player still shows a figure.
        var play = new BoardPlay(board);
        foreach (var (dx, dy) in Directions.Steps)
        {
            play.RecordingMove();
            play.Move(dx, dy);
            if (play[play.Player.X, play.Player.Y] is not (GridType.PLAYER or GridType.PlayerAndEnd))
            {
                return "a request lost the figure";
            }
        }

        return null;
    }

    /// <summary>
    /// A byte order mark selects the encoding and is left out of the text; without one the bytes
    /// are read as UTF-8, and invalid sequences become replacement characters instead of throwing.
    /// Decoding differently from the engine would make the progress comparison report false
    /// differences.
    /// </summary>
    private static string GameText(byte[] input)
    {
        using var reader = new StreamReader(new MemoryStream(input), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The engine logs exceptions it catches instead of passing them on, so they are recognised by
    /// the word "Exception" in the error text and thrown again to be tallied as crashes. A refusal
    /// whose text contains that word would be counted as a crash too.
    /// </summary>
    private static void ThrowOnEngineException(TestHost host)
    {
        if (host.Errors.FirstOrDefault(e => e.Contains("Exception", StringComparison.Ordinal)) is { } error)
        {
            throw new InvalidOperationException("the engine caught: " + error);
        }
    }

    /// <summary>Runs a pure reader on a worker, so a hang is seen and counted rather than stopping the run.</summary>
    private static void RunPure(FuzzTally tally, byte[] input, Func<bool> check)
    {
        var run = Task.Run(check);
        try
        {
            // Waiting does not cancel the worker: a check that hangs keeps running in the
            // background while the campaign goes on with the next input.
            if (!run.Wait(FuzzSettings.HangAfter))
            {
                tally.Hang(input);
                return;
            }
        }
        catch (AggregateException e)
        {
            // Wait wraps what the check threw, so the inner exception is the one to classify; the
            // wrapper itself would make every bad state look like a crash.
            Classify(tally, input, e.InnerException!);
            return;
        }

        Count(tally, run.Result);
    }

    /// <summary>Runs an engine reader on the engine's own thread; frame loops are bounded, so a hang shows as time.</summary>
    private static void RunInEngine(FuzzTally tally, byte[] input, Func<bool> check)
    {
        var clock = Stopwatch.StartNew();
        bool accepted;
        try
        {
            // Runs on the calling thread, so an endless loop inside the check is not interrupted.
            // The clock below only catches a check that returns, but later than HangAfter,
            // whatever its verdict.
            accepted = check();
        }
        catch (TimeoutException)
        {
            tally.Hang(input);
            return;
        }
        catch (Exception e)
        {
            Classify(tally, input, e);
            return;
        }

        if (clock.Elapsed > FuzzSettings.HangAfter)
        {
            tally.Hang(input);
            return;
        }

        Count(tally, accepted);
    }

    private static void Classify(FuzzTally tally, byte[] input, Exception e)
    {
        if (e is BadStateException)
        {
            tally.BadState(input, e.Message);
        }
        else
        {
            // A crash keeps the full text with its stack trace, since the place it came from is
            // unknown; a bad state's message already says which check failed.
            tally.Crash(input, e.ToString());
        }
    }

    /// <summary>
    /// Only for cases that ended with a verdict. Crash, Hang and BadState count their case
    /// themselves, so calling this after one of them would count the case twice.
    /// </summary>
    private static void Count(FuzzTally tally, bool accepted)
    {
        if (accepted)
        {
            tally.Accepted();
        }
        else
        {
            tally.Refuse();
        }
    }
}
