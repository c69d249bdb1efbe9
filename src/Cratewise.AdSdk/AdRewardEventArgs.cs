namespace Cratewise.AdSdk;

/// <summary>The reward a user earned.</summary>
public sealed class AdRewardEventArgs(AdReward reward) : EventArgs
{
    public AdReward AdReward { get; } = reward;
}
