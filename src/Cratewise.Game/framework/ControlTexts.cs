/// <summary>The on-screen texts of the added controls: the keys legend of the play screen and the tooltips of icon-only buttons.</summary>
public static class ControlTexts
{
    /// <summary>Shown once, on the first level the player opens.</summary>
    public const string Legend = "方向键 移动 · Z 撤销 · Y 重做 · R 重来 · 点格子走过去 · 点箱子再点格子推过去";

    public const string Undo = "撤销 (Z)";
    public const string Redo = "重做 (Y)";
    public const string Restart = "重新开始 (R)";
    public const string Menu = "设置 (M)";
    public const string PreviousLevel = "上一关 (←)";
    public const string NextLevel = "下一关 (→)";
    public const string Close = "关闭 (Esc)";
    public const string Back = "返回 (Esc)";
    public const string Settings = "设置 (M)";
    public const string Quit = "退出游戏 (Esc)";
    public const string WatchBest = "观看我的最佳解法 (W)";
    public const string WatchComputer = "观看电脑解法 (S)";
    public const string EditLevel = "在关卡编辑器中修改 (E)";
    public const string Collections = "关卡合集 (C)";
    public const string Difficulty = "难度：A 到 SSS，按电脑最佳步数";
    public const string SkipLevel = "看一段广告，跳过这一关";
    public const string SkipNoAds = "现在没有广告可看，无法跳过";
    public const string SkipAdsOff = "广告已关闭，无法跳过";
    public const string SkipNoNetwork = "没有网络，暂时无法看广告跳过";
    public const string PlayPause = "播放 / 暂停 (空格)";
    public const string StepOnce = "走一步 (→)";
    public const string Faster = "速度 (+ -)";
}
