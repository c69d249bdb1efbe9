namespace Cratewise.AdSdk;

/// <summary>
/// A full-screen rewarded ad: the user earns the reward by watching it to the end of its countdown. Shown, it
/// is used up; "earned" always comes before "closed". Events arrive later, on a worker thread, in order, never
/// after <see cref="Destroy"/>.
/// </summary>
public sealed class AdRewarded
{
    /// <summary>What a watched test ad grants.</summary>
    public static readonly AdReward TestReward = new("coins", 10);

    private readonly EventChannel events;
    private FullScreenTestAd? view;
    private AdOutcome? filled;

    public AdRewarded(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
        events = AdService.NewChannel();
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdFailureEventArgs>? LoadFailed;

    public event EventHandler? Opening;

    public event EventHandler<AdFailureEventArgs>? ShowFailed;

    public event EventHandler<AdRewardEventArgs>? RewardEarned;

    public event EventHandler? Closed;

    public event EventHandler<AdEarningsEventArgs>? Paid;

    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }

    public bool IsLoaded() => filled is not null && !IsDestroyed;

    public void Request(AdQuery request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        AdService.Request(AdUnitId, Deliver);
    }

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
            events.Raise(() => ShowFailed?.Invoke(this, new AdFailureEventArgs(message)));
            return;
        }

        view = new FullScreenTestAd(FullScreenKind.Rewarded, AdUnitId, OnEarned, OnClosedByUser);
        events.Raise(() => Opening?.Invoke(this, EventArgs.Empty));
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        events.Close();
        view?.Discard();
        view = null;
    }

    internal EventChannel Events => events;

    private void Deliver(AdOutcome outcome)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (outcome.Kind == AdOutcomeKind.Fill)
        {
            filled = outcome;
            events.Raise(() => Loaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            events.Raise(() => LoadFailed?.Invoke(this, new AdFailureEventArgs(outcome.Message)));
        }
    }

    private void OnEarned()
    {
        events.Raise(() => RewardEarned?.Invoke(this, new AdRewardEventArgs(TestReward)));
        events.Raise(() => Paid?.Invoke(this, new AdEarningsEventArgs(new AdEarnings(3500, "USD"))));
    }

    private void OnClosedByUser()
    {
        view = null;
        events.Raise(() => Closed?.Invoke(this, EventArgs.Empty));
    }
}
