namespace Ad.Google;

/// <summary>What an ad unit reports to the caller of a show request.</summary>
public enum AdState
{
    Null = -1,
    NoNetwork = 0,
    AdEnter = 1,
    AdSucceed = 2,
    AdPlaying = 3,
    AdDefeated = 4,
    AdExit = 5,
    Count = 6,
}
