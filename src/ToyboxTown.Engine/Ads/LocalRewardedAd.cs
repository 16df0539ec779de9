namespace ToyboxTown.Engine;

/// <summary>The local SDK's rewarded ad: like the interstitial card; closing it counts as watched and grants the reward.</summary>
internal sealed class LocalRewardedAd(LocalAdsSdk sdk, string unitId) : LocalAd(sdk, "rewarded", unitId), IRewardedAd
{
    public event Action<string>? FailedToShow;
    public event Action<AdReward>? UserEarnedReward;

    public void Show()
    {
        if (IsDestroyedNow) return;
        if (!IsLoadedNow || Sdk.Overlay is not { } overlay || overlay.CardShown)
        {
            Sdk.After(LocalAdsSdk.EventFrames, () => FailedToShow?.Invoke("the rewarded ad is not loaded"));
            return;
        }
        IsLoadedNow = false;
        overlay.ShowCard("Rewarded advertisement", UnitId, () =>
        {
            if (IsDestroyedNow) return;
            UserEarnedReward?.Invoke(new AdReward("reward", 1));
            RaiseClosed();
        });
        RaiseOpeningSoon();
    }
}
