using System.Globalization;
using System.Text.RegularExpressions;

namespace Cratewise.Levels.Collections;

/// <summary>
/// A level's best solution as its file states it, the "Best:" field: "Best: 14 moves, 3 pushes, proven" when a
/// move-optimal search showed no shorter solution exists, "Best: 140 moves, 31 pushes, best known" when the count is
/// only the best found so far.
/// </summary>
public sealed partial record LevelBest(int Moves, int Pushes, bool Proven)
{
    private const string ProvenWord = "proven";
    private const string KnownWords = "best known";

    /// <summary>The field's value as written after "Best: ".</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Moves} moves, {Pushes} pushes, {(Proven ? ProvenWord : KnownWords)}");

    /// <summary>The value of a "Best:" field, or none when it is not in that form.</summary>
    public static LevelBest? Parse(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var match = Pattern().Match(value.Trim());
        if (!match.Success
            || !int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var moves)
            || !int.TryParse(match.Groups[2].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var pushes)
            || pushes > moves)
        {
            return null;
        }

        return new LevelBest(moves, pushes, match.Groups[3].Value.Equals(ProvenWord, StringComparison.OrdinalIgnoreCase));
    }

    [GeneratedRegex(@"^(\d{1,9}) moves?, *(\d{1,9}) push(?:es)?, *(proven|best known)$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
