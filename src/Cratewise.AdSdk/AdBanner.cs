namespace Cratewise.AdSdk;

/// <summary>
/// A banner at an anchor of the screen. A loaded banner is on screen unless hidden; its events arrive later,
/// on a worker thread, in order, never after <see cref="Destroy"/>. A closed banner leaves the screen and
/// needs a new load.
/// </summary>
public sealed class AdBanner
{
    private readonly EventChannel events;
    private BannerStrip? strip;
    private bool wantVisible = true;
    private bool closed;
    private int generation;

    public AdBanner(string adUnitId, BannerSize size, AdAnchor anchor)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
        Size = size;
        Anchor = anchor;
        events = AdService.NewChannel();
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdFailureEventArgs>? LoadFailed;

    public event EventHandler? Opening;

    public event EventHandler? Closed;

    public event EventHandler? LeavingApp;

    public string AdUnitId { get; }

    public BannerSize Size { get; }

    public AdAnchor Anchor { get; private set; }

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the test banner is drawn now.</summary>
    public bool IsOnScreen => strip?.IsVisible == true;

    /// <summary>Requests a banner; a newer request supersedes an older one still under way.</summary>
    public void Request(AdQuery request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        var load = ++generation;
        AdDelivery.Request(AdUnitId, events, () => !IsDestroyed && load == generation, OnFilled, () => Loaded?.Invoke(this, EventArgs.Empty), e => LoadFailed?.Invoke(this, e));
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

    private void OnFilled(AdOutcome outcome)
    {
        IsLoaded = true;
        closed = false;
        strip ??= new BannerStrip(AdUnitId, Size, OnClicked, OnClosedByUser);
        strip.Place(Anchor);
        Refresh();
    }

    private void Refresh() => strip?.SetVisible(wantVisible && IsLoaded && !closed && !IsDestroyed);

    private void OnClicked()
    {
        events.Raise(() => Opening?.Invoke(this, EventArgs.Empty));
        events.Raise(() => LeavingApp?.Invoke(this, EventArgs.Empty));
    }

    private void OnClosedByUser()
    {
        closed = true;
        IsLoaded = false;
        Refresh();
        events.Raise(() => Closed?.Invoke(this, EventArgs.Empty));
    }
}
