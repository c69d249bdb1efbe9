using System.Globalization;

/// <summary>Every text the help features put on screen: the hint, the dead-crate switch and the solution player.</summary>
public static class HelpTexts
{
    // The hint on the play panel.
    public const string Thinking = "电脑思考中…";

    public const string NoSolution = "这样已经无法过关了";

    public const string NoSolutionRestart = "这样已经无法过关了，请重新开始";

    public const string GaveUp = "电脑没能算出提示";

    // Short notes of the mouse on the board, beside the flash of the refused cell.
    public const string CannotWalkThere = "走不到那里";

    public const string CannotPushThere = "箱子推不到那里";

    /// <summary>The button that takes the undos back to a position that can still be won.</summary>
    public static string TakeUndos(int undos) => "撤销" + undos.ToString(CultureInfo.InvariantCulture) + "步";

    // Texts the templates carry (the settings menu's switch, the preview's offer, the solution player's title),
    // listed here so that every text of the help is found in one place.
    public const string DeadCrateSwitch = "死箱提示";

    public const string WatchSolution = "观看解法";

    public const string SolutionTitle = "电脑解法";

    // The solution player over the level preview.

    public const string SolutionDone = "演示结束";

    public static string SolutionStep(int done, int total) =>
        "第" + done.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture) + "步";

    // The solution player on a collection level: what the computer found, or why there is nothing to play.
    public const string OptimalSolution = "最少步数的解法";

    public const string FoundSolution = "电脑找到的解法，不一定最短";

    public const string ShippedSolution = "关卡自带的解法";

    public const string SolutionGaveUp = "电脑没能在时限内找到解法";

    public const string SolutionUnsolvable = "电脑证明了这一关无法过关";

    public static string SolutionSearching(int seconds) => "电脑正在找解法… " + seconds.ToString(CultureInfo.InvariantCulture) + " 秒";

    public static string SolutionSpeed(int factor) => "速度×" + factor.ToString(CultureInfo.InvariantCulture);
}
