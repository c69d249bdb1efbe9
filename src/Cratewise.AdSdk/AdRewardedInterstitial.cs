namespace Cratewise.AdSdk;

/// <summary>
/// A rewarded interstitial: loaded through <see cref="Load"/>, whose completion brings the ad or an error
/// text, and shown once with a reward callback. Its events and the callbacks arrive later, on a worker thread,
/// in order, never after <see cref="FullScreenAd.Destroy"/>.
/// </summary>
public sealed class AdRewardedInterstitial : FullScreenAd
{
    private readonly AdOutcome outcome;
    private bool used;

    private AdRewardedInterstitial(string adUnitId, AdOutcome outcome)
        : base(adUnitId)
    {
        this.outcome = outcome;
    }

    public event EventHandler<AdFailureEventArgs>? ShowFailed;

    public event EventHandler? Presented;

    public event EventHandler? Dismissed;

    public event EventHandler<AdEarningsEventArgs>? Paid;

    /// <summary>Requests an ad; <paramref name="completion"/> later receives it, or none and the error text.</summary>
    public static void Load(string adUnitId, AdQuery request, Action<AdRewardedInterstitial?, string?> completion)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(completion);
        var channel = AdService.NewChannel();
        AdService.Request(adUnitId, outcome =>
        {
            if (outcome.Kind == AdOutcomeKind.Fill)
            {
                var ad = new AdRewardedInterstitial(adUnitId, outcome);
                channel.Raise(() => completion(ad, null));
            }
            else
            {
                channel.Raise(() => completion(null, outcome.Message));
            }
        });
    }

    /// <summary>Presents the ad once; <paramref name="userEarnedReward"/> hears the reward when the countdown ends.</summary>
    public void Show(Action<AdReward> userEarnedReward)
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
            Events.Raise(() => ShowFailed?.Invoke(this, new AdFailureEventArgs(message)));
            return;
        }

        used = true;
        Present(FullScreenKind.RewardedInterstitial, () =>
        {
            Events.Raise(() => userEarnedReward(AdRewarded.TestReward));
            Events.Raise(() => Paid?.Invoke(this, new AdEarningsEventArgs(new AdEarnings(2500, "USD"))));
        }, () => Dismissed?.Invoke(this, EventArgs.Empty));
        Events.Raise(() => Presented?.Invoke(this, EventArgs.Empty));
    }
}
