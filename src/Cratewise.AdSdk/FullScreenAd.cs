namespace Cratewise.AdSdk;

/// <summary>
/// What every full-screen ad object shares: its unit, its event channel, the test ad it puts on screen and
/// the way it is destroyed. Events arrive later, on a worker thread, in order, never after <see cref="Destroy"/>.
/// </summary>
public abstract class FullScreenAd
{
    private FullScreenTestAd? view;

    private protected FullScreenAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
        Events = AdService.NewChannel();
    }

    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }

    internal EventChannel Events { get; }

    /// <summary>Takes the ad off the screen for good; no event is raised afterwards.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        Events.Close();
        view?.Discard();
        view = null;
    }

    /// <summary>
    /// Asks the network for an ad; a fill goes to <paramref name="filled"/> before <paramref name="raiseLoaded"/>
    /// is raised, anything else raises <paramref name="raiseFailed"/>. A destroyed ad asks for nothing.
    /// </summary>
    private protected void RequestFill(AdQuery request, Action<AdOutcome> filled, Action raiseLoaded, Action<AdFailureEventArgs> raiseFailed)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        AdDelivery.Request(AdUnitId, Events, () => !IsDestroyed, filled, raiseLoaded, raiseFailed);
    }

    /// <summary>Puts the test ad on screen; once the user closes it, it is gone and <paramref name="raiseClosed"/> is raised.</summary>
    private protected void Present(FullScreenKind kind, Action? onEarned, Action raiseClosed, Action? onClicked = null)
    {
        view = new FullScreenTestAd(kind, AdUnitId, onEarned, () =>
        {
            view = null;
            Events.Raise(raiseClosed);
        }, onClicked);
    }
}
