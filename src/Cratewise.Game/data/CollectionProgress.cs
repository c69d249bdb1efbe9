using System.Globalization;
using System.Text.Json;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Storage;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Model;

/// <summary>
/// The player's progress on collection levels, by level key, kept in "collections.json" in the data folder. The
/// records in memory are the truth while the game runs: every change is saved at once through an atomic write, a
/// save that fails is logged, shown, and owed until a later save succeeds, and a file that cannot be read is
/// never written over (it is moved aside to a "collections.json.unreadable-…" name, or left where it is when that
/// fails, and this run then keeps its records in memory only).
/// </summary>
public sealed class CollectionProgress
{
    public const string FileName = "collections.json";

    /// <summary>Larger files are not read: ten thousand solved levels with their solutions take a few megabytes.</summary>
    public const long MaxBytes = 16L << 20;

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private static CollectionProgress? instance;

    private readonly Dictionary<string, CollectionRecord> records;
    private readonly bool fileStuck;

    static CollectionProgress() => EngineStatics.RegisterReset(static () => instance = null);

    private CollectionProgress(string path, Dictionary<string, CollectionRecord> records, bool fileStuck)
    {
        FilePath = path;
        this.records = records;
        this.fileStuck = fileStuck;
    }

    /// <summary>The store of this run's data folder, read on first use.</summary>
    public static CollectionProgress Instance => instance ??= Load(Path.Combine(Application.UserDataPath, FileName));

    public string FilePath { get; }

    /// <summary>True while a change is held only in memory: the last save failed or the file could not be read.</summary>
    public bool SaveOwed { get; private set; }

    /// <summary>The number of levels with a record.</summary>
    public int Count => records.Count;

    /// <summary>Reads the store at <paramref name="path"/>; a missing file is an empty store.</summary>
    public static CollectionProgress Load(string path)
    {
        if (!Path.Exists(path))
        {
            return new CollectionProgress(path, [], fileStuck: false);
        }

        byte[] bytes;
        try
        {
            bytes = NativeFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("关卡集进度文件无法读取：" + path + "（" + e.Message + "），文件保持原样，本次的进度只留在内存中");
            return new CollectionProgress(path, [], fileStuck: true);
        }

        var (read, problem) = Parse(bytes);
        if (problem is null)
        {
            Log.Info("关卡集进度：" + path + "（" + read.Count.ToString(CultureInfo.InvariantCulture) + "个关卡）");
            return new CollectionProgress(path, read, fileStuck: false);
        }

        // What could be read is kept; the file itself goes aside whole, so nothing it held is lost to the next save.
        var kept = KeepAside(path, problem);
        var store = new CollectionProgress(path, read, fileStuck: kept is null);
        if (kept is not null && read.Count > 0)
        {
            store.Save();
        }

        return store;
    }

    /// <summary>The record of the level with <paramref name="key"/>; none when the player has not played it.</summary>
    public CollectionRecord? Find(LevelKey key) => key.Value is { } value ? records.GetValueOrDefault(value) : null;

    public bool IsSolved(LevelKey key) => Find(key)?.Solved == true;

    /// <summary>
    /// Records a win on <paramref name="start"/> played with <paramref name="solution"/>: the level is solved, a
    /// count or solution better than the record replaces it, and the unfinished play goes. Returns the record; none,
    /// with a log line, when the moves do not solve the board (nothing is recorded then).
    /// </summary>
    public CollectionRecord? RecordWin(Board start, string solution)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (!LevelNotation.TryReadSolution(start, solution, out var moves, out var problem))
        {
            Log.Error("关卡集的胜利没有记录：" + problem);
            return null;
        }

        var record = Record(LevelKey.Of(start));
        var (count, pushes) = LevelNotation.Count(moves);
        if (!record.Solved || Better(count, pushes, record.FewestMoves, byPushes: false))
        {
            record.FewestMoves = moves;
        }

        if (!record.Solved || Better(count, pushes, record.FewestPushes, byPushes: true))
        {
            record.FewestPushes = moves;
        }

        record.BestMoves = record.Solved ? Math.Min(record.BestMoves, count) : count;
        record.BestPushes = record.Solved ? Math.Min(record.BestPushes, pushes) : pushes;
        record.Solved = true;
        record.Unfinished = null;
        Save();
        return record;
    }

    /// <summary>
    /// Keeps the play on <paramref name="start"/> left unfinished: <paramref name="moves"/> from the start and the
    /// <paramref name="redo"/> moves after them. A play with neither is no unfinished play and clears the one kept.
    /// </summary>
    public void KeepUnfinished(Board start, string moves, string redo)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(moves);
        ArgumentNullException.ThrowIfNull(redo);
        var key = LevelKey.Of(start);
        if (moves.Length == 0 && redo.Length == 0)
        {
            ClearUnfinished(key);
            return;
        }

        var record = Record(key);
        if (record.Unfinished is { } old && old.Moves == moves && old.Redo == redo)
        {
            return;
        }

        record.Unfinished = new CollectionPosition { Moves = moves, Redo = redo };
        Save();
    }

    /// <summary>Forgets the unfinished play of the level with <paramref name="key"/>, if one is kept.</summary>
    public void ClearUnfinished(LevelKey key)
    {
        if (Find(key) is { Unfinished: not null } record)
        {
            record.Unfinished = null;
            Save();
        }
    }

    /// <summary>
    /// Writes every record to the file; true when it is on disk. A failure is logged and shown and the write is owed
    /// to the next save; nothing is written while the file is one this run could neither read nor move aside.
    /// </summary>
    public bool Save()
    {
        if (fileStuck)
        {
            SaveOwed = true;
            Log.Error("关卡集进度文件无法读取，为保留原文件本次不保存：" + FilePath);
            return false;
        }

        var file = new CollectionProgressFile();
        foreach (var key in records.Keys.Order(StringComparer.Ordinal))
        {
            file.Levels[key] = records[key];
        }

        try
        {
            // Like the game's other JSON files: pretty-printed UTF-8 with a byte-order mark.
            AtomicFile.WriteAllBytes(FilePath, [.. ByteOrderMark, .. JsonSerializer.SerializeToUtf8Bytes(file, CollectionProgressJson.Default.CollectionProgressFile)]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SaveOwed = true;
            Log.Error("关卡集进度无法保存：" + FilePath + "（" + e.Message + "），游戏继续，下次保存时再试");
            SaveProblemNotice.Show(e.Message.Split(" : '", 2)[0]);
            return false;
        }

        SaveOwed = false;
        return true;
    }

    /// <summary>The records of a file's bytes, and the first problem met (records with one are left out), if any.</summary>
    private static (Dictionary<string, CollectionRecord> Records, string? Problem) Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(ByteOrderMark))
        {
            bytes = bytes[3..];
        }

        CollectionProgressFile? file;
        try
        {
            file = JsonSerializer.Deserialize(bytes, CollectionProgressJson.Default.CollectionProgressFile);
        }
        catch (JsonException e)
        {
            return ([], e.Message);
        }

        if (file?.Levels is null)
        {
            return ([], "no \"levels\" object");
        }

        var records = new Dictionary<string, CollectionRecord>(StringComparer.Ordinal);
        string? problem = null;
        foreach (var (key, record) in file.Levels)
        {
            if (RecordProblem(key, record) is { } wrong)
            {
                problem ??= wrong;
                continue;
            }

            records[key] = record;
        }

        return (records, problem);
    }

    private static string? RecordProblem(string key, CollectionRecord? record)
    {
        if (!LevelKey.TryParse(key, out _))
        {
            return "\"" + Log.Excerpt(key) + "\" is not a level key";
        }

        if (record is null || record.BestMoves < 0 || record.BestPushes < 0 || record.BestPushes > record.BestMoves)
        {
            return "level " + key + " has impossible counts";
        }

        string?[] moves = [record.FewestMoves, record.FewestPushes, record.Unfinished?.Moves, record.Unfinished?.Redo];
        if (moves.Any(m => m is not null && !m.All(c => Directions.Letters.Contains(char.ToLowerInvariant(c), StringComparison.Ordinal))))
        {
            return "level " + key + " has a move string with other letters than lurdLURD";
        }

        if (record.Solved && (record.FewestMoves is null || record.FewestPushes is null))
        {
            return "level " + key + " is solved without its solutions";
        }

        if ((record.FewestMoves is { } fewest && LevelNotation.Count(fewest).Moves != record.BestMoves)
            || (record.FewestPushes is { } least && LevelNotation.Count(least).Pushes != record.BestPushes))
        {
            return "level " + key + " has best counts that are not those of its solutions";
        }

        return null;
    }

    /// <summary>Whether a win of <paramref name="moves"/> moves and <paramref name="pushes"/> pushes beats <paramref name="old"/>.</summary>
    private static bool Better(int moves, int pushes, string? old, bool byPushes)
    {
        if (old is null)
        {
            return true;
        }

        var (oldMoves, oldPushes) = LevelNotation.Count(old);
        return byPushes
            ? pushes < oldPushes || (pushes == oldPushes && moves < oldMoves)
            : moves < oldMoves || (moves == oldMoves && pushes < oldPushes);
    }

    /// <summary>Moves the file aside under a free name; that name, or none (with a log line) when it cannot be moved.</summary>
    private static string? KeepAside(string path, string problem)
    {
        if (UnreadableFile.MoveAside(path, out var failure) is { } kept)
        {
            Log.Error("关卡集进度文件无法读取：" + path + "（" + problem + "），已保留为：" + kept + "，能读的记录照常使用");
            return kept;
        }

        Log.Error(failure is not null
            ? "关卡集进度文件无法读取：" + path + "（" + problem + "），也无法另存（" + failure + "），本次的进度只留在内存中"
            : "关卡集进度文件无法读取：" + path + "（" + problem + "），找不到可另存的文件名，本次的进度只留在内存中");
        return null;
    }

    private CollectionRecord Record(LevelKey key)
    {
        if (!records.TryGetValue(key.Value, out var record))
        {
            records[key.Value] = record = new CollectionRecord();
        }

        return record;
    }
}
