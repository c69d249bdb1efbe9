using Cratewise.Levels.Collections;

/// <summary>What the collection screens show of the player's records: a level's solved mark and best counts, and a collection's solved levels.</summary>
public static class CollectionRecords
{
    /// <summary>Whether the level with <paramref name="key"/> is solved, with its fewest moves and fewest pushes (0 when it is not).</summary>
    public static (bool Solved, int Moves, int Pushes) Of(LevelKey key) =>
        CollectionProgress.Instance.Find(key) is { Solved: true } record ? (true, record.BestMoves, record.BestPushes) : (false, 0, 0);

    /// <summary>The number of <paramref name="collection"/>'s levels that are solved.</summary>
    public static int SolvedCount(LoadedCollection collection)
    {
        var progress = CollectionProgress.Instance;
        var solved = 0;
        foreach (var level in collection.Levels)
        {
            if (progress.IsSolved(level.Key))
            {
                solved++;
            }
        }

        return solved;
    }
}
