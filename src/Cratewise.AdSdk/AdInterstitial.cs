namespace Cratewise.AdSdk;

/// <summary>
/// A full-screen interstitial. A loaded one always presents when shown and is then used up; its events arrive
/// later, on a worker thread, in order, never after <see cref="Destroy"/>.
/// </summary>
public sealed class AdInterstitial
{
    private readonly EventChannel events;
    private FullScreenTestAd? view;
    private bool loaded;

    public AdInterstitial(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
        events = AdService.NewChannel();
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdFailureEventArgs>? LoadFailed;

    public event EventHandler? Opening;

    public event EventHandler? Closed;

    public event EventHandler? LeavingApp;

    public event EventHandler<AdEarningsEventArgs>? Paid;

    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }

    public bool IsLoaded() => loaded && !IsDestroyed;

    public void Request(AdQuery request)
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

        loaded = false;
        view = new FullScreenTestAd(FullScreenKind.Interstitial, AdUnitId, null, OnClosedByUser, () => events.Raise(() => LeavingApp?.Invoke(this, EventArgs.Empty)));
        events.Raise(() => Opening?.Invoke(this, EventArgs.Empty));
        events.Raise(() => Paid?.Invoke(this, new AdEarningsEventArgs(new AdEarnings(1200, "USD"))));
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
            loaded = true;
            events.Raise(() => Loaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            events.Raise(() => LoadFailed?.Invoke(this, new AdFailureEventArgs(outcome.Message)));
        }
    }

    private void OnClosedByUser()
    {
        view = null;
        events.Raise(() => Closed?.Invoke(this, EventArgs.Empty));
    }
}
