using System.Globalization;
using System.Text;
using Cratewise.Levels.Generation;
using Cratewise.Levels.Text;

namespace Cratewise.LevelTool.Commands;

/// <summary>
/// A built-in collection as the game reads it: the header's "Title:" and "Author:" and a comment naming the command
/// that rebuilds it, then per level a title line, the board, its "Best:" and its "Solution:".
/// </summary>
internal static class SetFile
{
    public const string Advanced = "advanced";

    public static string Write(string title, string command, IReadOnlyList<DeepLevel> levels)
    {
        var sb = new StringBuilder();
        sb.Append("Title: ").Append(title).Append('\n');
        sb.Append("Author: Cratewise\n");
        sb.Append("Comment:\n");
        sb.Append(CultureInfo.InvariantCulture, $"{levels.Count} levels made by {DeepGenerator.Version} and chosen by their difficulty measures, easier to harder.\n");
        sb.Append("Rebuilt, byte for byte, by the level tool:\n");
        sb.Append(command).Append('\n');
        sb.Append("Comment-End:\n");
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            var best = string.Create(CultureInfo.InvariantCulture, $"{l.Moves} moves, {l.Pushes} pushes, {(l.MovesProven ? "proven" : "best known")}");
            sb.Append('\n');
            sb.Append(CultureInfo.InvariantCulture, $"{title} {i + 1}\n");
            sb.Append(TextLevelFormat.Write(l.Board)).Append('\n');
            sb.Append("Best: ").Append(best).Append('\n');
            sb.Append("Solution: ").Append(l.Solution).Append('\n');
        }

        return sb.ToString();
    }
}
