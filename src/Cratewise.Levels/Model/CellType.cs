namespace Cratewise.Levels.Model;

/// <summary>Start content of one board cell; the numbers are those the level files store.</summary>
public enum CellType
{
    Null = 0,
    Wall = 1,
    Box = 2,
    End = 3,
    Road = 4,
    Player = 5,
    BoxAndEnd = 6,
    PlayerAndEnd = 7,
}
