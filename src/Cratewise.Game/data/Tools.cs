using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ad.Tool;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Json;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Storage;

/// <summary>
/// Reads and writes the game's JSON files: the player's progress ("PlayerInfo.json" in the user data
/// directory) and the level files (package data "Level/level_N.json"). Both are written whole through a
/// temporary file that replaces the old one, so a failed write never costs the file that was there.
/// </summary>
public class Tools : SingletonClass<Tools>
{
    public const int FirstRunLevelCount = 60;

    private static readonly string[] LevelDataKeys = ["levelIndex", "historyCount", "levelType"];

    /// <summary>Larger progress files are not read: a real one holds a few kilobytes.</summary>
    public const long MaxProgressBytes = 4L << 20;

    private bool progressFileStuck;

    // While a save is owed, the record that could not be written is the truth: the file on disk is older.
    private PlayerInfo? owedSave;

    // The progress file as this run last wrote or read it; a file that still looks so holds nothing newer.
    private (long Length, DateTime Written)? knownFile;

    /// <summary>
    /// Fills <paramref name="info"/> with the stored progress, or with the first-run progress (saved at once)
    /// when there is no file. A file that cannot be read as progress is kept under a new name beside it and
    /// the first-run progress takes its place.
    /// </summary>
    public void LoadPlayerData([NotNull] ref PlayerInfo? info)
    {
        var path = PlayerDataPath;
        if (owedSave is not null)
        {
            if (!FileChangedSinceKnown(path))
            {
                Log.Info("进度尚未保存，沿用内存中的进度：" + path);
                info = owedSave;
                return;
            }

            Log.Error("进度尚未保存，但进度文件已被更改，改为读取文件：" + path);
            owedSave = null;
        }

        if (Path.Exists(path))
        {
            string text;
            try
            {
                text = NativeFile.ReadAllText(path, MaxProgressBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // A file that cannot even be read may hold everything the player earned: it stays where it is
                // and this run does not write over it.
                progressFileStuck = true;
                Log.Error("进度文件无法读取：" + path + "（" + e.Message + "），文件保持原样，本次使用初始进度且不写入");
                info = FirstRunProgress();
                return;
            }

            Log.Info("已经存在路径：" + path + "内容：" + Log.Excerpt(text));
            if (TryReadPlayerInfo(text, out var stored, out var problem))
            {
                progressFileStuck = false;
                knownFile = StampOf(path);
                info = stored;
                Log.Info("Info:" + info.GetType().FullName);
                return;
            }

            if (!KeepUnreadable(path, problem))
            {
                progressFileStuck = true;
                info = FirstRunProgress();
                return;
            }
        }

        progressFileStuck = false;
        info = FirstRunProgress();
        SavePlayerData(info);
        Log.Info("第一次创建～");
    }

    /// <summary>
    /// Replaces the progress file with the record's pretty-printed JSON (UTF-8 with byte-order mark). Skipped,
    /// with a log line, while the file on disk is one this run could neither read nor move aside. A write that
    /// fails (a full or read-only disk, a file-size limit) is logged and shown on screen, and never thrown: the
    /// game goes on, and until a save succeeds <see cref="LoadPlayerData"/> hands back this record instead of the
    /// older file.
    /// </summary>
    public void SavePlayerData(PlayerInfo playerInfo)
    {
        if (progressFileStuck)
        {
            Log.Error("进度文件无法读取，为保留原文件本次不保存：" + PlayerDataPath);
            return;
        }

        try
        {
            AtomicFile.WriteAllText(PlayerDataPath, GameRecords.ToJson(playerInfo), byteOrderMark: true);
            owedSave = null;
            knownFile = StampOf(PlayerDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            owedSave = playerInfo;
            // The game goes on with the progress it holds; the next save writes all of it.
            var reason = e.Message.Split(" : '", 2)[0];
            Log.Error("进度无法保存：" + PlayerDataPath + "（" + e.Message + "），游戏继续，下次保存时再试");
            SaveProblemNotice.Show(reason);
        }
    }

    /// <summary>Replaces the level file at <paramref name="path"/> with the level's pretty-printed JSON (UTF-8 with byte-order mark).</summary>
    public void SaveJsonData(string path, Level level) =>
        AtomicFile.WriteAllText(path, GameRecords.ToJson(level), byteOrderMark: true);

    /// <summary>
    /// Starts reading the level file <paramref name="fileName"/> ("level_12") and returns at once;
    /// <paramref name="onfinish"/> gets the whole text on a later frame, or is never called when the read fails
    /// or no board can be built from the file (logged with the file and the rule it breaks).
    /// Reads of one file run side by side.
    /// </summary>
    public void LoadJsonToInit(string fileName, Action<string> onfinish) =>
        LoadLevelFile(fileName, (text, _, _) => onfinish(text));

    /// <summary>
    /// Starts reading the level of number <paramref name="index"/> like <see cref="LoadJsonToInit"/>;
    /// <paramref name="onRead"/> gets the file's record and its start board, read and checked once.
    /// </summary>
    public void LoadLevel(int index, Action<Level, Cratewise.Levels.Model.Board> onRead) =>
        LoadLevelFile("level_" + index.ToString(CultureInfo.InvariantCulture), (_, level, board) => onRead(level, board));

    /// <summary>The read of one level file through a web-request-style read; only started by <see cref="LoadJsonToInit"/>.</summary>
    public IEnumerator<Wait?> GetJsonStr(string path, Action<string> action) =>
        ReadLevelFile(path, (text, _, _) => action(text));

    private void LoadLevelFile(string fileName, Action<string, Level, Cratewise.Levels.Model.Board> onRead)
    {
        var path = Application.PackageDataPath + "/Level/" + fileName + ".json";
        CoroutinesController.Instance.Open(path, ReadLevelFile(path, onRead), false);
    }

    private static IEnumerator<Wait?> ReadLevelFile(string path, Action<string, Level, Cratewise.Levels.Model.Board> onRead)
    {
        var request = FileRequest.Get(path);
        while (!request.IsDone)
        {
            if (!string.IsNullOrEmpty(request.Error))
            {
                Log.Info("load error:" + request.Error);
                break;
            }

            yield return Wait.For(request);
        }

        if (!string.IsNullOrEmpty(request.Error))
        {
            Log.Info(request.Error);
            ResourceProblems.Report("Level/" + Path.GetFileName(path), request.Error);
        }
        else if (!LevelReading.TryRead(request.Text, out var level, out var board, out var rule))
        {
            // A board that cannot be built is refused here, like a file that cannot be read.
            Log.Error("关卡文件无法使用：" + path + "（" + rule + "）");
            ResourceProblems.Report("Level/" + Path.GetFileName(path), rule);
        }
        else
        {
            onRead(request.Text, level, board);
        }
    }

    private static string PlayerDataPath => Application.UserDataPath + "/PlayerInfo.json";

    /// <summary>The length and write time of the file at <paramref name="path"/>; none where there is no file (a folder included).</summary>
    private static (long Length, DateTime Written)? StampOf(string path)
    {
        try
        {
            var file = new FileInfo(path);
            return file.Exists ? (file.Length, file.LastWriteTimeUtc)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether a file other than the one this run last wrote or read now stands at <paramref name="path"/>.
    /// Nothing there, or a folder, holds no progress and changes nothing.
    /// </summary>
    private bool FileChangedSinceKnown(string path) => StampOf(path) is { } now && now != knownFile;

    private static PlayerInfo FirstRunProgress()
    {
        var info = new PlayerInfo();
        for (var i = 0; i < FirstRunLevelCount; i++)
        {
            info.levelDatas.Add(new LevelData(i + 1, 0, i == 0 ? LevelState.Current : LevelState.Locked));
        }

        return info;
    }

    /// <summary>
    /// Reads progress text; false (with the reason) unless it is one object whose "levelDatas" array holds
    /// objects with all three integer keys.
    /// </summary>
    private static bool TryReadPlayerInfo(string text, [NotNullWhen(true)] out PlayerInfo? info, out string problem)
    {
        info = null;
        try
        {
            if (JsonText.Parse(text) is not JsonObject root || root["levelDatas"] is not JsonArray entries)
            {
                problem = "no \"levelDatas\" array";
                return false;
            }

            for (var i = 0; i < entries.Count; i++)
            {
                if (entries[i] is not JsonObject entry)
                {
                    problem = string.Create(CultureInfo.InvariantCulture, $"entry {i} is not an object");
                    return false;
                }

                foreach (var key in LevelDataKeys)
                {
                    if (!entry.ContainsKey(key))
                    {
                        problem = string.Create(CultureInfo.InvariantCulture, $"entry {i} has no \"{key}\"");
                        return false;
                    }
                }
            }

            info = GameRecords.FromJson<PlayerInfo>(text);
            if (info is null)
            {
                problem = "no progress";
                return false;
            }

            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Moves an unreadable progress file to a free name beside it; false when it cannot be moved.</summary>
    private static bool KeepUnreadable(string path, string problem)
    {
        if (UnreadableFile.MoveAside(path, out var failure) is { } kept)
        {
            Log.Error("进度文件无法读取：" + path + "（" + problem + "），已保留为：" + kept + "，使用初始进度");
            return true;
        }

        Log.Error(failure is not null
            ? "进度文件无法读取：" + path + "（" + problem + "），也无法另存（" + failure + "），本次使用初始进度且不写入"
            : "进度文件无法读取：" + path + "（" + problem + "），找不到可另存的文件名，本次使用初始进度且不写入");
        return false;
    }
}
