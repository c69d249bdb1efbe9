using System.Globalization;
using Ad.Tool;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Storage;
using Cratewise.Levels.Collections;

/// <summary>
/// The level collections of the data folder's "Collections" folder: read at start off the main thread and listed
/// as they arrive, and the ways new ones come in (a file named on the command line, a file dropped on the window,
/// text pasted on the collections screen or the play screen). A file brought in is copied into the folder, through
/// a temporary file, under its own name or, when a different file has that name, under a free one. The log names
/// every collection read with its file, its number of levels and its number of problems.
/// </summary>
public sealed class CollectionLibrary : SingletonClass<CollectionLibrary>
{
    /// <summary>The folder below the data folder that holds the player's collections.</summary>
    public const string FolderName = "Collections";

    // Files larger than this are listed while they are read, a batch of levels at a time.
    private const long WholeReadBytes = 1L << 20;
    private const int BatchSize = 200;

    /// <summary>The sets that come with the game, read before the player's in this order; other files of the folder after them.</summary>
    public static readonly string[] BuiltInOrder = ["lessons.txt", "advanced.txt"];

    private readonly List<LoadedCollection> collections = [];
    private int builtInCount;
    private bool scanned;

    public CollectionLibrary() => DesktopShell.FileDropped += path => Import(path, open: true);

    /// <summary>Set by the executable: a collection file named on the command line, opened once the start screen is up.</summary>
    public static string? OpenAtStart { get; set; }

    /// <summary>The collections read so far, in the order they arrived.</summary>
    public IReadOnlyList<LoadedCollection> Collections => collections;

    /// <summary>Raised on the main thread whenever a collection arrives or grows.</summary>
    public event Action? Changed;

    /// <summary>Raised on the main thread for a collection brought in by the player, which the game then shows.</summary>
    public event Action<LoadedCollection>? Opened;

    /// <summary>Whether every file of the folder found at start has been read.</summary>
    public bool ScanDone { get; private set; }

    public static string Folder => Path.Combine(Application.UserDataPath, FolderName);

    /// <summary>The package's folder of the sets that come with the game.</summary>
    public static string BuiltInFolder => Path.Combine(Application.PackageDataPath, FolderName);

    /// <summary>The built-in sets read so far, in <see cref="BuiltInOrder"/>; they lead <see cref="Collections"/>.</summary>
    public IEnumerable<LoadedCollection> BuiltIn => collections.Take(builtInCount);

    /// <summary>The player's own collections read so far, in the order they arrived.</summary>
    public IEnumerable<LoadedCollection> PlayerCollections => collections.Skip(builtInCount);

    /// <summary>Starts reading every file of the folder, once per run; collections are listed as they arrive.</summary>
    public void Scan()
    {
        if (scanned)
        {
            return;
        }

        scanned = true;
        var folder = Folder;
        var builtInFolder = BuiltInFolder;
        var queue = MainThread.Queue;
        Task.Run(() =>
        {
            // The player's folder is listed first, as the run starts: a file brought in meanwhile arrives by its own way.
            string[] files;
            try
            {
                files = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                queue.Post(() => Log.Error("关卡合集文件夹无法读取：" + folder + "（" + e.Message + "）"));
                files = [];
            }

            foreach (var file in BuiltInFiles(builtInFolder, queue))
            {
                ReadInto(file, queue, open: false, builtIn: true);
            }

            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var name = Path.GetFileName(file);
                if (!name.StartsWith('.'))
                {
                    ReadInto(file, queue, open: false);
                }
                else if (name.Contains(".tmp-", StringComparison.Ordinal))
                {
                    // A copy cut short by the end of an earlier run (one copy of the game runs on a data folder).
                    TryDelete(file);
                }
            }

            queue.Post(() =>
            {
                ScanDone = true;
                Changed?.Invoke();
            });
        });
    }

    /// <summary>
    /// Brings the collection file at <paramref name="path"/> in: read off the main thread and, when it holds a level,
    /// copied into the folder and listed (and shown when <paramref name="open"/> is set). A file already in the
    /// folder is only read again. A file that cannot be used is logged and shown on screen, and nothing changes.
    /// </summary>
    public void Import(string path, bool open)
    {
        var queue = MainThread.Queue;
        var folder = Folder;
        Task.Run(() =>
        {
            byte[] data;
            LevelCollection read;
            try
            {
                data = CollectionReader.ReadFileBytes(path);
                read = CollectionReader.Read(data, path);
            }
            catch (Exception e) when (e is CollectionFileException or IOException or UnauthorizedAccessException)
            {
                queue.Post(() => Refuse(path, e.Message));
                return;
            }

            string kept;
            try
            {
                kept = Keep(folder, Path.GetFileName(path), data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                queue.Post(() => Refuse(path, e.Message));
                return;
            }

            queue.Post(() => Arrive(kept, read, open));
        });
    }

    /// <summary>
    /// Brings in levels pasted as text, read off the main thread: kept as a new file of the folder and shown. Text
    /// that holds no level that can be played is logged and said on screen, and nothing changes.
    /// </summary>
    public void ImportText(string text)
    {
        var queue = MainThread.Queue;
        var folder = Folder;
        var name = "pasted-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt";
        Task.Run(() =>
        {
            LevelCollection read;
            try
            {
                read = CollectionReader.ReadText(text, "clipboard");
            }
            catch (CollectionFileException e)
            {
                queue.Post(() => NoLevel(e.Message));
                return;
            }

            if (read.Levels.Count == 0)
            {
                queue.Post(() => NoLevel(read.Problems.Count.ToString(CultureInfo.InvariantCulture) + " problems"));
                return;
            }

            try
            {
                var kept = Keep(folder, name, System.Text.Encoding.UTF8.GetBytes(text));
                queue.Post(() => Arrive(kept, read, open: true));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                queue.Post(() => Refuse(name, e.Message));
            }
        });
    }

    private static void NoLevel(string reason)
    {
        Log.Info("粘贴的文字里没有可玩的关卡：" + reason);
        CollectionNotice.Show("粘贴的文字里没有可玩的关卡");
    }

    /// <summary>The collection read from <paramref name="file"/>, if it is listed.</summary>
    public LoadedCollection? Find(string file) => collections.Find(c => string.Equals(c.File, file, StringComparison.Ordinal));

    /// <summary>
    /// Copies <paramref name="data"/> into <paramref name="folder"/> as <paramref name="name"/>, or under a free
    /// name when a different file has that one; a file of the same content is kept as it is. Returns the file.
    /// </summary>
    internal static string Keep(string folder, string name, byte[] data)
    {
        Directory.CreateDirectory(folder);
        var stem = Path.GetFileNameWithoutExtension(name);
        var extension = Path.GetExtension(name);
        for (var attempt = 1; attempt < 1000; attempt++)
        {
            var candidate = Path.Combine(folder, attempt == 1 ? name : stem + " (" + attempt.ToString(CultureInfo.InvariantCulture) + ")" + extension);
            if (File.Exists(candidate))
            {
                if (SameContent(candidate, data))
                {
                    return candidate;
                }

                continue;
            }

            // Hidden while it is written, so a copy cut short is never read as a collection.
            var temporary = Path.Combine(folder, "." + Path.GetFileName(candidate) + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            File.WriteAllBytes(temporary, data);
            try
            {
                // Never over a file that appeared meanwhile.
                File.Move(temporary, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                File.Delete(temporary);
            }
        }

        throw new IOException("no free file name for " + name + " in " + folder);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool SameContent(string file, byte[] data)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Length == data.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The files of the package's set folder, the known sets first in their order; none when it cannot be listed (logged).</summary>
    private static IEnumerable<string> BuiltInFiles(string folder, MainThreadQueue queue)
    {
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            queue.Post(() => Log.Error("自带关卡合集文件夹无法读取：" + folder + "（" + e.Message + "）"));
            return [];
        }

        return files
            .Where(f => !Path.GetFileName(f).StartsWith('.'))
            .OrderBy(f => Array.IndexOf(BuiltInOrder, Path.GetFileName(f)) is var i && i >= 0 ? i : BuiltInOrder.Length)
            .ThenBy(f => f, StringComparer.Ordinal);
    }

    private void ReadInto(string file, MainThreadQueue queue, bool open, bool builtIn = false)
    {
        byte[] data;
        try
        {
            data = CollectionReader.ReadFileBytes(file);
        }
        catch (Exception e) when (e is CollectionFileException or IOException or UnauthorizedAccessException)
        {
            queue.Post(() => Refuse(file, e.Message));
            return;
        }

        if (data.Length <= WholeReadBytes)
        {
            try
            {
                var read = CollectionReader.Read(data, file);
                queue.Post(() => Arrive(file, read, open, builtIn));
            }
            catch (CollectionFileException e)
            {
                queue.Post(() => Refuse(file, e.Message));
            }

            return;
        }

        // A large file is listed while it is read: its levels arrive a batch at a time.
        var shown = new LoadedCollection(file, null, null, null) { IsBuiltIn = builtIn };
        queue.Post(() => Add(shown));
        var batch = new List<CollectionEntry>(BatchSize);
        foreach (var entry in CollectionReader.ReadEntries(data, file))
        {
            batch.Add(entry);
            if (batch.Count == BatchSize)
            {
                var full = batch.ToArray();
                batch.Clear();
                queue.Post(() => Grow(shown, full));
            }
        }

        var rest = batch.ToArray();
        (string? Title, string? Author, string? Description) header = default;
        try
        {
            var whole = CollectionReader.Read(data, file);
            header = (whole.Title, whole.Author, whole.Description);
        }
        catch (CollectionFileException)
        {
        }

        queue.Post(() =>
        {
            Grow(shown, rest);
            if (header.Title is { } title && !string.IsNullOrWhiteSpace(title))
            {
                shown.Title = title.Trim();
            }

            shown.Author ??= string.IsNullOrWhiteSpace(header.Author) ? null : header.Author.Trim();
            shown.Description ??= string.IsNullOrWhiteSpace(header.Description) ? null : header.Description.Trim();
            shown.Finish();
            LogRead(file, shown.Levels.Count, shown.Problems.Count);
            Changed?.Invoke();
        });
    }

    private void Arrive(string file, LevelCollection read, bool open, bool builtIn = false)
    {
        var collection = Find(file);
        if (collection is null)
        {
            collection = new LoadedCollection(file, read.Title, read.Author, read.Description) { IsBuiltIn = builtIn };
            collection.Add(read.Levels);
            collection.Add(read.Problems);
            collection.Finish();
            Insert(collection);
        }

        LogRead(file, read.Levels.Count, read.Problems.Count);
        foreach (var problem in read.Problems.Take(20))
        {
            Log.Info("关卡合集 " + Path.GetFileName(file) + " 第 " + problem.Number.ToString(CultureInfo.InvariantCulture) + " 关无法使用：" + problem.Reason);
        }

        LogRemarks(file, read.Levels);
        Changed?.Invoke();
        if (open)
        {
            Opened?.Invoke(collection);
        }
    }

    private void Add(LoadedCollection collection)
    {
        Insert(collection);
        Changed?.Invoke();
    }

    // Built-in sets stay ahead of the player's collections, whatever arrives first.
    private void Insert(LoadedCollection collection)
    {
        if (collection.IsBuiltIn)
        {
            collections.Insert(builtInCount++, collection);
        }
        else
        {
            collections.Add(collection);
        }
    }

    private void Grow(LoadedCollection collection, CollectionEntry[] entries)
    {
        collection.Add(entries);
        LogRemarks(collection.File, entries.OfType<CollectionLevel>());
        Changed?.Invoke();
    }

    /// <summary>A level's field set aside by the reader (a losing "Solution:", a malformed "Best:"), the first few of a file.</summary>
    private static void LogRemarks(string file, IEnumerable<CollectionLevel> levels)
    {
        foreach (var (level, remark) in levels.SelectMany(l => l.Remarks.Select(r => (l, r))).Take(20))
        {
            Log.Info("关卡合集 " + Path.GetFileName(file) + " 第 " + level.Number.ToString(CultureInfo.InvariantCulture) + " 关的字段已忽略：" + remark);
        }
    }

    private static void LogRead(string file, int levels, int problems) =>
        Log.Info("关卡合集已读取：" + file + "，关卡 " + levels.ToString(CultureInfo.InvariantCulture) + " 个，问题 " + problems.ToString(CultureInfo.InvariantCulture) + " 个");

    private static void Refuse(string file, string reason)
    {
        Log.Error("关卡合集无法读取：" + file + "（" + reason + "）");
        CollectionNotice.Show("无法打开关卡文件：{0}", Path.GetFileName(file));
    }
}
