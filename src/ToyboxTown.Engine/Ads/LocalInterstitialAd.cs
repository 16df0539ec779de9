namespace ToyboxTown.Engine;

/// <summary>The local SDK's interstitial: loads, shows once as a full-window card, and is closed by its button.</summary>
internal sealed class LocalInterstitialAd(LocalAdsSdk sdk, string unitId) : IInterstitialAd
{
    private bool _loaded;
    private bool _destroyed;

    public string UnitId { get; } = unitId;
    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeftApplication;

    public bool IsLoaded => _loaded && !_destroyed;

    public void Load(AdRequest request)
    {
        if (_destroyed) return;
        sdk.RecordLoad("interstitial", UnitId, request);
        sdk.After(LocalAdsSdk.LoadFrames, () =>
        {
            if (_destroyed) return;
            if (!sdk.NetworkReachable)
            {
                FailedToLoad?.Invoke(LocalAdsSdk.OfflineMessage);
                return;
            }
            _loaded = true;
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        if (!IsLoaded || sdk.Overlay is not { } overlay || overlay.CardShown) return;
        _loaded = false; // an interstitial is shown once
        overlay.ShowCard("Advertisement", UnitId, () =>
        {
            if (!_destroyed) Closed?.Invoke();
        });
        sdk.After(LocalAdsSdk.EventFrames, () => Opening?.Invoke());
    }

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
    }

    // Never raised locally: nothing leaves the app. Kept so the event exists for the service to subscribe to.
    internal void RaiseLeftApplication() => LeftApplication?.Invoke();
}
