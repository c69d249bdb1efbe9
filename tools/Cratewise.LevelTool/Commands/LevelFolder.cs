using System.Globalization;
using System.Text.RegularExpressions;

namespace Cratewise.LevelTool.Commands;

/// <summary>The level files of a folder in the game's order: by their number, then by name.</summary>
internal static partial class LevelFolder
{
    public static string[] InOrder(string folder) =>
        [.. Directory.GetFiles(folder, "level_*.json").OrderBy(Number).ThenBy(f => f, StringComparer.Ordinal)];

    private static int Number(string path) =>
        LevelNumber().Match(Path.GetFileName(path)) is { Success: true } m && int.TryParse(m.Groups[1].Value, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;

    [GeneratedRegex(@"^level_(\d+)\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelNumber();
}
