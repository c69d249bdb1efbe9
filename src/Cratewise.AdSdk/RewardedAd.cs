namespace Cratewise.AdSdk;

/// <summary>
/// A full-screen rewarded ad: the user earns the reward by watching it to the end of its countdown. Shown, it
/// is used up; "earned" always comes before "closed". Events arrive later, on a worker thread, in order, never
/// after <see cref="Destroy"/>.
/// </summary>
public sealed class RewardedAd
{
    /// <summary>What a watched test ad grants.</summary>
    public static readonly Reward TestReward = new("coins", 10);

    private readonly EventChannel events;
    private FullScreenTestAd? view;
    private AdOutcome? filled;

    public RewardedAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
        events = AdService.NewChannel();
    }

    public event EventHandler? OnAdLoaded;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    public event EventHandler? OnAdOpening;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public event EventHandler<RewardEventArgs>? OnUserEarnedReward;

    public event EventHandler? OnAdClosed;

    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }

    public bool IsLoaded() => filled is not null && !IsDestroyed;

    public void LoadAd(AdRequest request)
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
            events.Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(message)));
            return;
        }

        view = new FullScreenTestAd(FullScreenKind.Rewarded, AdUnitId, OnEarned, OnClosedByUser);
        events.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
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
            events.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            events.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(outcome.Message)));
        }
    }

    private void OnEarned()
    {
        events.Raise(() => OnUserEarnedReward?.Invoke(this, new RewardEventArgs(TestReward)));
        events.Raise(() => OnPaidEvent?.Invoke(this, new AdValueEventArgs(new AdValue(3500, "USD"))));
    }

    private void OnClosedByUser()
    {
        view = null;
        events.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
