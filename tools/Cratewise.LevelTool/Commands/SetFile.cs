using System.Globalization;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Generation;

namespace Cratewise.LevelTool.Commands;

/// <summary>
/// A built-in collection as the game reads it, written by <see cref="CollectionWriter"/>: the header's "Title:",
/// "Author:" and one-line description, then per level its board, a title naming its crates, its "Best:" and its
/// "Solution:". The texts are Chinese; the game's translation table holds their English.
/// </summary>
internal static class SetFile
{
    public const string Advanced = "advanced";

    /// <summary>The set's title and description as the file gives them.</summary>
    public const string AdvancedTitle = "进阶";

    public const string AdvancedDescription = "七到十个箱子的大关卡，由浅入深。";

    private static readonly string[] Numerals = ["零", "一", "二", "三", "四", "五", "六", "七", "八", "九", "十"];

    public static string Write(IReadOnlyList<DeepLevel> levels) =>
        CollectionWriter.Write(
            AdvancedTitle,
            "Cratewise",
            AdvancedDescription,
            levels.Select(l => ((string?)CratesTitle(l.Board.BoxCount), (string?)null, (string?)null, l.Board, (LevelBest?)new LevelBest(l.Moves, l.Pushes, l.MovesProven), (string?)l.Solution)));

    /// <summary>"八个箱子" for eight crates.</summary>
    public static string CratesTitle(int crates) =>
        crates < Numerals.Length ? Numerals[crates] + "个箱子" : string.Create(CultureInfo.InvariantCulture, $"{crates} 个箱子");
}
