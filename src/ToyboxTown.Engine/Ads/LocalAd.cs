namespace ToyboxTown.Engine;

/// <summary>
/// What every local ad shares: a load is recorded, answered a few frames later on the game thread, and fails while
/// the network is unreachable; a destroyed ad answers nothing.
/// </summary>
internal abstract class LocalAd(LocalAdsSdk sdk, string kind, string unitId)
{
    protected LocalAdsSdk Sdk { get; } = sdk;
    protected bool IsLoadedNow { get; set; }
    protected bool IsDestroyedNow { get; private set; }

    public string UnitId { get; } = unitId;
    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;

    /// <summary>Loaded, not yet shown and not destroyed.</summary>
    public bool IsLoaded => IsLoadedNow && !IsDestroyedNow;

    public void Load(AdRequest request)
    {
        if (IsDestroyedNow) return;
        Sdk.RecordLoad(kind, UnitId, request);
        Sdk.After(LocalAdsSdk.LoadFrames, () =>
        {
            if (IsDestroyedNow) return;
            if (!Sdk.NetworkReachable)
            {
                FailedToLoad?.Invoke(LocalAdsSdk.OfflineMessage);
                return;
            }
            IsLoadedNow = true;
            AfterLoad();
            Loaded?.Invoke();
        });
    }

    public void Destroy()
    {
        IsDestroyedNow = true;
        IsLoadedNow = false;
        AfterDestroy();
    }

    /// <summary>Runs once a load succeeded, before the Loaded event.</summary>
    protected virtual void AfterLoad() { }

    protected virtual void AfterDestroy() { }

    /// <summary>Raises Opening a few frames from now, as a real SDK reports it.</summary>
    protected void RaiseOpeningSoon(int frames = LocalAdsSdk.EventFrames) => Sdk.After(frames, () => Opening?.Invoke());

    protected void RaiseClosed() => Closed?.Invoke();

    protected void RaiseClosedSoon(int frames) => Sdk.After(frames, () => Closed?.Invoke());
}
