namespace Cratewise.AdSdk;

/// <summary>
/// A full-screen interstitial. A loaded one always presents when shown and is then used up; its events arrive
/// later, on a worker thread, in order, never after <see cref="FullScreenAd.Destroy"/>.
/// </summary>
public sealed class AdInterstitial(string adUnitId) : FullScreenAd(adUnitId)
{
    private bool loaded;

    public event EventHandler? Loaded;

    public event EventHandler<AdFailureEventArgs>? LoadFailed;

    public event EventHandler? Opening;

    public event EventHandler? Closed;

    public event EventHandler? LeavingApp;

    public event EventHandler<AdEarningsEventArgs>? Paid;

    public bool IsLoaded() => loaded && !IsDestroyed;

    public void Request(AdQuery request) =>
        RequestFill(request, _ => loaded = true, () => Loaded?.Invoke(this, EventArgs.Empty), e => LoadFailed?.Invoke(this, e));

    /// <summary>Presents a loaded ad; without one nothing happens.</summary>
    public void Show()
    {
        if (!IsLoaded())
        {
            return;
        }

        loaded = false;
        Present(FullScreenKind.Interstitial, null, () => Closed?.Invoke(this, EventArgs.Empty), () => Events.Raise(() => LeavingApp?.Invoke(this, EventArgs.Empty)));
        Events.Raise(() => Opening?.Invoke(this, EventArgs.Empty));
        Events.Raise(() => Paid?.Invoke(this, new AdEarningsEventArgs(new AdEarnings(1200, "USD"))));
    }
}
