namespace ToyboxTown.Engine;

/// <summary>The local SDK's banner: shown by itself once loaded, unless hidden; destroyed for good.</summary>
internal sealed class LocalBannerAd(LocalAdsSdk sdk, string unitId) : LocalAd(sdk, "banner", unitId), IBannerAd
{
    private bool _hidden;

    public event Action? LeavingApplication;

    public float ShownHeight => Sdk.Overlay is { } o && o.ShowsBannerOf(this) ? LocalAdsOverlay.BannerHeight : 0f;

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

    protected override void AfterLoad() => Refresh();

    protected override void AfterDestroy() => Refresh();

    private void Refresh()
    {
        var overlay = Sdk.Overlay;
        if (overlay == null) return;
        var shown = IsLoadedNow && !_hidden && !IsDestroyedNow;
        if (shown) overlay.BannerButton.onClick.RemoveAllListeners();
        overlay.SetBanner(this, shown);
        if (shown) overlay.BannerButton.onClick.AddListener(Tapped);
    }

    // A tap on the strip "opens" the ad for a moment, as a real banner opens its page.
    private void Tapped()
    {
        if (IsDestroyedNow) return;
        RaiseOpeningSoon();
        Sdk.After(LocalAdsSdk.EventFrames * 2, () => LeavingApplication?.Invoke());
        RaiseClosedSoon(LocalAdsSdk.EventFrames * 3);
    }
}
