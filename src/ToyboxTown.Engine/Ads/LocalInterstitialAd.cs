namespace ToyboxTown.Engine;

/// <summary>The local SDK's interstitial: loads, shows once as a full-window card, and is closed by its button.</summary>
internal sealed class LocalInterstitialAd(LocalAdsSdk sdk, string unitId)
    : LocalAd(sdk, "interstitial", unitId), IInterstitialAd
{
    public event Action? LeftApplication;

    public void Show()
    {
        if (!IsLoaded || Sdk.Overlay is not { } overlay || overlay.CardShown) return;
        IsLoadedNow = false; // an interstitial is shown once
        overlay.ShowCard("Advertisement", UnitId, () =>
        {
            if (!IsDestroyedNow) RaiseClosed();
        });
        RaiseOpeningSoon();
    }

    // Never raised locally: nothing leaves the app. Kept so the event exists for the service to subscribe to.
    internal void RaiseLeftApplication() => LeftApplication?.Invoke();
}
