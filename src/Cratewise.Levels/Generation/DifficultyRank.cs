namespace Cratewise.Levels.Generation;

/// <summary>The preview's difficulty rank of a best move count.</summary>
public static class DifficultyRank
{
    public static string Of(int bestCount) => bestCount switch
    {
        <= 30 => "A",
        <= 50 => "S",
        <= 70 => "SS",
        _ => "SSS",
    };
}
