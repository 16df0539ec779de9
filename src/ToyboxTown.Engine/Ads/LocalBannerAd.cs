namespace ToyboxTown.Engine;

/// <summary>The local SDK's banner: shown by itself once loaded, unless hidden; destroyed for good.</summary>
internal sealed class LocalBannerAd(LocalAdsSdk sdk, string unitId) : IBannerAd
{
    private bool _loaded;
    private bool _hidden;
    private bool _destroyed;

    public string UnitId { get; } = unitId;
    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public void Load(AdRequest request)
    {
        if (_destroyed) return;
        sdk.RecordLoad("banner", UnitId, request);
        sdk.After(LocalAdsSdk.LoadFrames, () =>
        {
            if (_destroyed) return;
            if (!sdk.NetworkReachable)
            {
                FailedToLoad?.Invoke(LocalAdsSdk.OfflineMessage);
                return;
            }
            _loaded = true;
            Refresh();
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        _hidden = false;
        Refresh();
    }

    public void Hide()
    {
        _hidden = true;
        Refresh();
    }

    public void Destroy()
    {
        _destroyed = true;
        Refresh();
    }

    private void Refresh()
    {
        var overlay = sdk.Overlay;
        if (overlay == null) return;
        var shown = _loaded && !_hidden && !_destroyed;
        if (shown) overlay.BannerButton.onClick.RemoveAllListeners();
        overlay.SetBanner(this, shown);
        if (shown) overlay.BannerButton.onClick.AddListener(Tapped);
    }

    // A tap on the strip "opens" the ad for a moment, as a real banner opens its page.
    private void Tapped()
    {
        if (_destroyed) return;
        sdk.After(LocalAdsSdk.EventFrames, () => Opening?.Invoke());
        sdk.After(LocalAdsSdk.EventFrames * 2, () => LeavingApplication?.Invoke());
        sdk.After(LocalAdsSdk.EventFrames * 3, () => Closed?.Invoke());
    }
}
