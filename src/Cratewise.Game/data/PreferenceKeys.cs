using System.Globalization;

/// <summary>Every key the game keeps in the preference store, in one place.</summary>
public static class PreferenceKeys
{
    /// <summary>The music switch: 1 on (the default), 0 off.</summary>
    public const string BGM = "BGM";

    /// <summary>The button and move sound switch: 1 on (the default), 0 off.</summary>
    public const string BtnSound = "BtnSound";

    /// <summary>Written 1 once the play screen has shown its one-line legend of keys and mouse actions.</summary>
    public const string ControlsLegendSeen = "ControlsLegendSeen";

    /// <summary>The language chosen in the settings: 0 Chinese, 1 English; absent until the player chooses (the system's locale decides).</summary>
    public const string Language = "Language";

    /// <summary>The dead-crate warnings on the board: 1 on (the default), 0 off.</summary>
    public const string DeadCrateWarnings = "DeadCrateWarnings";

    /// <summary>The UI scale chosen in the settings, in percent: 80, 100, 125 or 150; 0 or absent follows the window.</summary>
    public const string UiScale = "UiScale";

    public const string ClearAdBanner = "isClearAdBanner";

    public const string ClearAdReward = "isClearAdReward";

    public const string ClearAdInterstitial = "isClearAdInterstitial";

    public const string ClearAdRewardedInterstitial = "isClearAdRewardedInterstitial";

    public const string ClearAllAd = "isClearAllAd";

    /// <summary>Written 1 when level <paramref name="number"/> is won; nothing reads it.</summary>
    public static string LevelWon(int number) => "level_" + number.ToString(CultureInfo.InvariantCulture);
}
