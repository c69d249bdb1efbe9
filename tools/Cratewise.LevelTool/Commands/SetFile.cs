using System.Globalization;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Generation;

namespace Cratewise.LevelTool.Commands;

/// <summary>
/// A built-in collection as the game reads it, written by <see cref="CollectionWriter"/>: the header's "Title:" and
/// "Author:" and a description naming the generator and the command that rebuilds the file, then per level its
/// board, its "Best:" and its "Solution:".
/// </summary>
internal static class SetFile
{
    public const string Advanced = "advanced";

    public static string Write(string title, string command, IReadOnlyList<DeepLevel> levels)
    {
        var description = string.Create(
            CultureInfo.InvariantCulture,
            $"{levels.Count} 个大关卡，七到十个箱子，由浅入深。\n{DeepGenerator.Version}: {command}");
        return CollectionWriter.Write(
            title,
            "Cratewise",
            description,
            levels.Select(l => ((string?)null, (string?)null, (string?)null, l.Board, (LevelBest?)new LevelBest(l.Moves, l.Pushes, l.MovesProven), (string?)l.Solution)));
    }
}
