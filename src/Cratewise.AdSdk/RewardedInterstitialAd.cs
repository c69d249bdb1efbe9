namespace Cratewise.AdSdk;

/// <summary>
/// A rewarded interstitial: loaded through <see cref="Load"/>, whose completion brings the ad or an error
/// text, and shown once with a reward callback. Its events and the callbacks arrive later, on a worker thread,
/// in order, never after <see cref="Destroy"/>.
/// </summary>
public sealed class RewardedInterstitialAd
{
    private readonly EventChannel events;
    private readonly AdOutcome outcome;
    private FullScreenTestAd? view;
    private bool used;

    private RewardedInterstitialAd(string adUnitId, AdOutcome outcome)
    {
        AdUnitId = adUnitId;
        this.outcome = outcome;
        events = AdService.NewChannel();
    }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;

    public event EventHandler? OnAdDidPresentFullScreenContent;

    public event EventHandler? OnAdDidDismissFullScreenContent;

    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Requests an ad; <paramref name="completion"/> later receives it, or none and the error text.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, string?> completion)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(completion);
        var channel = AdService.NewChannel();
        AdService.Request(adUnitId, outcome =>
        {
            if (outcome.Kind == AdOutcomeKind.Fill)
            {
                var ad = new RewardedInterstitialAd(adUnitId, outcome);
                channel.Raise(() => completion(ad, null));
            }
            else
            {
                channel.Raise(() => completion(null, outcome.Message));
            }
        });
    }

    /// <summary>Presents the ad once; <paramref name="userEarnedReward"/> hears the reward when the countdown ends.</summary>
    public void Show(Action<Reward> userEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(userEarnedReward);
        if (IsDestroyed)
        {
            return;
        }

        if (used || outcome.FailsToShow)
        {
            var message = used ? "Ad has already been shown" : outcome.Message;
            used = true;
            events.Raise(() => OnAdFailedToPresentFullScreenContent?.Invoke(this, new AdErrorEventArgs(message)));
            return;
        }

        used = true;
        view = new FullScreenTestAd(FullScreenKind.RewardedInterstitial, AdUnitId, () =>
        {
            events.Raise(() => userEarnedReward(RewardedAd.TestReward));
            events.Raise(() => OnPaidEvent?.Invoke(this, new AdValueEventArgs(new AdValue(2500, "USD"))));
        }, OnClosedByUser);
        events.Raise(() => OnAdDidPresentFullScreenContent?.Invoke(this, EventArgs.Empty));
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

    private void OnClosedByUser()
    {
        view = null;
        events.Raise(() => OnAdDidDismissFullScreenContent?.Invoke(this, EventArgs.Empty));
    }
}
