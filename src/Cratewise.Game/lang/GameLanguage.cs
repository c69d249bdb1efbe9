/// <summary>The languages the game shows its texts in; the numbers are what the preference store keeps.</summary>
public enum GameLanguage
{
    /// <summary>The game's own texts.</summary>
    Chinese = 0,

    /// <summary>The texts of the English table.</summary>
    English = 1,
}
