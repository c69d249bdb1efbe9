namespace Cratewise.AdSdk;

/// <summary>
/// A full-screen rewarded ad: the user earns the reward by watching it to the end of its countdown. Shown, it
/// is used up; "earned" always comes before "closed". Events arrive later, on a worker thread, in order, never
/// after <see cref="FullScreenAd.Destroy"/>.
/// </summary>
public sealed class AdRewarded(string adUnitId) : FullScreenAd(adUnitId)
{
    /// <summary>What a watched test ad grants.</summary>
    public static readonly AdReward TestReward = new("coins", 10);

    private AdOutcome? filled;

    public event EventHandler? Loaded;

    public event EventHandler<AdFailureEventArgs>? LoadFailed;

    public event EventHandler? Opening;

    public event EventHandler<AdFailureEventArgs>? ShowFailed;

    public event EventHandler<AdRewardEventArgs>? RewardEarned;

    public event EventHandler? Closed;

    public event EventHandler<AdEarningsEventArgs>? Paid;

    public bool IsLoaded() => filled is not null && !IsDestroyed;

    public void Request(AdQuery request) =>
        RequestFill(request, outcome => filled = outcome, () => Loaded?.Invoke(this, EventArgs.Empty), e => LoadFailed?.Invoke(this, e));

    /// <summary>Presents a loaded ad; an ad that is not loaded, or was made to fail, raises failed-to-show.</summary>
    public void Show()
    {
        if (IsDestroyed)
        {
            return;
        }

        var ad = filled;
        filled = null;
        if (ad is null || ad.FailsToShow)
        {
            var message = ad is null ? "Ad is not ready" : ad.Message;
            Events.Raise(() => ShowFailed?.Invoke(this, new AdFailureEventArgs(message)));
            return;
        }

        Present(FullScreenKind.Rewarded, OnEarned, () => Closed?.Invoke(this, EventArgs.Empty));
        Events.Raise(() => Opening?.Invoke(this, EventArgs.Empty));
    }

    private void OnEarned()
    {
        Events.Raise(() => RewardEarned?.Invoke(this, new AdRewardEventArgs(TestReward)));
        Events.Raise(() => Paid?.Invoke(this, new AdEarningsEventArgs(new AdEarnings(3500, "USD"))));
    }
}
