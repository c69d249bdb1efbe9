/// <summary>The player's whole progress: one entry per level, level N at position N − 1.</summary>
public class PlayerInfo
{
    public List<LevelData> levelDatas = [];
}
