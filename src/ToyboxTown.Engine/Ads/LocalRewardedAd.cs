namespace ToyboxTown.Engine;

/// <summary>The local SDK's rewarded ad: like the interstitial card; closing it counts as watched and grants the reward.</summary>
internal sealed class LocalRewardedAd(LocalAdsSdk sdk, string unitId) : IRewardedAd
{
    private bool _loaded;
    private bool _destroyed;

    public string UnitId { get; } = unitId;
    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action<string>? FailedToShow;
    public event Action<AdReward>? UserEarnedReward;
    public event Action? Closed;

    public bool IsLoaded => _loaded && !_destroyed;

    public void Load(AdRequest request)
    {
        if (_destroyed) return;
        sdk.RecordLoad("rewarded", UnitId, request);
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
        if (_destroyed) return;
        if (!_loaded || sdk.Overlay is not { } overlay || overlay.CardShown)
        {
            sdk.After(LocalAdsSdk.EventFrames, () => FailedToShow?.Invoke("the rewarded ad is not loaded"));
            return;
        }
        _loaded = false;
        overlay.ShowCard("Rewarded advertisement", UnitId, () =>
        {
            if (_destroyed) return;
            UserEarnedReward?.Invoke(new AdReward("reward", 1));
            Closed?.Invoke();
        });
        sdk.After(LocalAdsSdk.EventFrames, () => Opening?.Invoke());
    }

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
    }
}
