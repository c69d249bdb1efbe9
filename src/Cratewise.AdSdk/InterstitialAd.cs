/*
 * Takes one ad unit through request, fill, presentation and close. LoadAd hands Deliver over as
 * the callback for the network's answer; a fill arms the ad, Show spends it on a full-screen view,
 * and that view reports its close through OnClosedByUser. Events are raised through the one
 * channel made in the constructor, which Destroy closes for good.
 */
namespace Cratewise.AdSdk;

/// <summary>
/// A full-screen interstitial. A loaded one always presents when shown and is then used up; its events arrive
/// later, on a worker thread, in order, never after <see cref="Destroy"/>.
/// </summary>
public sealed class InterstitialAd
{
    private readonly EventChannel events;
    private FullScreenTestAd? view;
    /// <summary>
    /// Armed by a fill and cleared by Show, so two fills before one Show still allow a single
    /// presentation.
    /// </summary>
    private bool loaded;

    public InterstitialAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
        events = AdService.NewChannel();
    }

    public event EventHandler? OnAdLoaded;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    public event EventHandler? OnAdOpening;

    public event EventHandler? OnAdClosed;

    public event EventHandler? OnAdLeavingApplication;

    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }

    public bool IsLoaded() => loaded && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        AdService.Request(AdUnitId, Deliver);
    }

    /// <summary>Presents a loaded ad; without one nothing happens.</summary>
    public void Show()
    {
        if (!IsLoaded())
        {
            return;
        }

        // Cleared before the view exists, so IsLoaded is false while the ad is up unless another
        // fill arrives meanwhile.
        loaded = false;
        view = new FullScreenTestAd(FullScreenKind.Interstitial, AdUnitId, null, OnClosedByUser, () => events.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty)));
        events.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        events.Raise(() => OnPaidEvent?.Invoke(this, new AdValueEventArgs(new AdValue(1200, "USD"))));
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        events.Close();
        // Discard, not Close, takes the view down without calling OnClosedByUser; after a user's
        // close the view is already null.
        view?.Discard();
        view = null;
    }

    internal EventChannel Events => events;

    private void Deliver(AdOutcome outcome)
    {
        // An answer may still be on its way when Destroy runs, so it is dropped here and cannot
        // arm the ad again.
        if (IsDestroyed)
        {
            return;
        }

        if (outcome.Kind == AdOutcomeKind.Fill)
        {
            loaded = true;
            events.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            events.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(outcome.Message)));
        }
    }

    private void OnClosedByUser()
    {
        view = null;
        events.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
