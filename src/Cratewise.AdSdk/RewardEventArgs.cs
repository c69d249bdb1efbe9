namespace Cratewise.AdSdk;

/// <summary>The reward a user earned.</summary>
public sealed class RewardEventArgs(Reward reward) : EventArgs
{
    public Reward Reward { get; } = reward;
}
