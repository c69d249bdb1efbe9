/// <summary>
/// One level's progress. <see cref="levelType"/>: 1 passed, 2 current, 3 escaped, 4 locked.
/// The game finds a level's entry by its position in the list, never by <see cref="levelIndex"/>.
/// </summary>
public class LevelData
{
    public int levelIndex;

    /// <summary>The lowest move counter the level was won with; 0 until it is won.</summary>
    public int historyCount;

    public int levelType;

    public LevelData()
    {
    }

    public LevelData(int levelIndex, int historyCount, int levelType)
    {
        this.levelIndex = levelIndex;
        this.historyCount = historyCount;
        this.levelType = levelType;
    }
}
