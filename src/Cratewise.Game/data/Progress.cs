using Cratewise.Engine.Storage;

/// <summary>
/// What the player has earned, in one place: the progress record that <see cref="GameManager"/> holds (level N
/// is entry N − 1), the changes a win, a skip or an unlock make to it, and its save to the progress file.
/// Every operation does nothing for a level without an entry.
/// </summary>
public static class Progress
{
    /// <summary>Level <paramref name="number"/>'s entry; none when the record or the entry is missing.</summary>
    public static LevelData? Entry(int number) =>
        GameManager.Instance.PlayerInfo?.levelDatas is { } entries && number >= 1 && number <= entries.Count ? entries[number - 1] : null;

    /// <summary>The number of levels in the record; 0 without one.</summary>
    public static int LevelCount => GameManager.Instance.PlayerInfo?.levelDatas.Count ?? 0;

    /// <summary>True for a locked level; a level without an entry counts as locked.</summary>
    public static bool IsLocked(int number) => Entry(number) is not { } entry || entry.levelType == LevelState.Locked;

    /// <summary>
    /// Keeps <paramref name="moves"/> as level <paramref name="number"/>'s record when it is the first win or
    /// fewer moves than the record; returns the record, or none without an entry.
    /// </summary>
    public static int? RecordMoves(int number, int moves)
    {
        if (Entry(number) is not { } entry)
        {
            return null;
        }

        if (entry.historyCount == 0 || moves < entry.historyCount)
        {
            entry.historyCount = moves;
        }

        return entry.historyCount;
    }

    /// <summary>Marks level <paramref name="number"/> passed, makes a locked next level current and notes the win in the preferences.</summary>
    public static void RecordWin(int number)
    {
        if (Entry(number) is not { } entry)
        {
            return;
        }

        entry.levelType = LevelState.Passed;
        Unlock(number + 1);
        Preferences.SetInt(PreferenceKeys.LevelWon(number), 1);
    }

    /// <summary>
    /// Skips level <paramref name="number"/> when it is the current one: it becomes escaped and the next level
    /// current. Returns whether anything changed.
    /// </summary>
    public static bool Skip(int number)
    {
        if (Entry(number) is not { levelType: LevelState.Current } entry)
        {
            return false;
        }

        entry.levelType = LevelState.Escaped;
        if (Entry(number + 1) is { } next)
        {
            next.levelType = LevelState.Current;
        }

        return true;
    }

    /// <summary>Makes level <paramref name="number"/> current when it is locked.</summary>
    public static void Unlock(int number)
    {
        if (Entry(number) is { levelType: LevelState.Locked } entry)
        {
            entry.levelType = LevelState.Current;
        }
    }

    /// <summary>Writes the progress the game state holds to the progress file, when there is one.</summary>
    public static void Save()
    {
        if (GameManager.Instance.PlayerInfo is { } info)
        {
            Tools.Instance.SavePlayerData(info);
        }
    }
}
