namespace Cratewise.AdSdk;

/// <summary>
/// A banner at an anchor of the screen. A loaded banner is on screen unless hidden; its events arrive later,
/// on a worker thread, in order, never after <see cref="Destroy"/>. A closed banner leaves the screen and
/// needs a new load.
/// </summary>
public sealed class BannerView
{
    private readonly EventChannel events;
    private BannerStrip? strip;
    private bool wantVisible = true;
    private bool closed;
    private int generation;

    public BannerView(string adUnitId, AdSize size, AdAnchor anchor)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
        Size = size;
        Anchor = anchor;
        events = AdService.NewChannel();
    }

    public event EventHandler? OnAdLoaded;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    public event EventHandler? OnAdOpening;

    public event EventHandler? OnAdClosed;

    public event EventHandler? OnAdLeavingApplication;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdAnchor Anchor { get; private set; }

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the test banner is drawn now.</summary>
    public bool IsOnScreen => strip?.IsVisible == true;

    /// <summary>Requests a banner; a newer request supersedes an older one still under way.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        var load = ++generation;
        AdService.Request(AdUnitId, outcome => Deliver(load, outcome));
    }

    public void Show()
    {
        wantVisible = true;
        Refresh();
    }

    public void Hide()
    {
        wantVisible = false;
        Refresh();
    }

    public void SetPosition(AdAnchor anchor)
    {
        Anchor = anchor;
        strip?.Place(anchor);
    }

    /// <summary>Removes the banner for good; no event is raised afterwards.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        events.Close();
        strip?.Remove();
        strip = null;
    }

    internal EventChannel Events => events;

    private void Deliver(int load, AdOutcome outcome)
    {
        if (IsDestroyed || load != generation)
        {
            return;
        }

        if (outcome.Kind != AdOutcomeKind.Fill)
        {
            events.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(outcome.Message)));
            return;
        }

        IsLoaded = true;
        closed = false;
        strip ??= new BannerStrip(AdUnitId, Size, OnClicked, OnClosedByUser);
        strip.Place(Anchor);
        Refresh();
        events.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
    }

    private void Refresh() => strip?.SetVisible(wantVisible && IsLoaded && !closed && !IsDestroyed);

    private void OnClicked()
    {
        events.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        events.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
    }

    private void OnClosedByUser()
    {
        closed = true;
        IsLoaded = false;
        Refresh();
        events.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
