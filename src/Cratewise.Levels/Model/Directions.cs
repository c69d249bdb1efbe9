namespace Cratewise.Levels.Model;

/// <summary>The four directions in the order up, down, left, right, with their move letters.</summary>
public static class Directions
{
    public static readonly (int Dx, int Dy)[] Steps = [(0, 1), (0, -1), (-1, 0), (1, 0)];

    /// <summary>Walk letters; a push is the same letter in capitals.</summary>
    public const string Letters = "udlr";

    public static (int Dx, int Dy) FromLetter(char letter) => char.ToLowerInvariant(letter) switch
    {
        'u' => (0, 1),
        'd' => (0, -1),
        'l' => (-1, 0),
        'r' => (1, 0),
        _ => throw new ArgumentException($"'{letter}' is not a move letter.", nameof(letter)),
    };
}
