namespace ToyboxTown.Engine;

/// <summary>
/// The ads SDK the game's ads service talks to. Every event of the SDK and of its ads is raised on the game thread,
/// some frames after the request that caused it.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Starts the SDK; <paramref name="completed"/> runs once it is ready.</summary>
    void Initialize(Action completed);

    /// <summary>Whether the app pauses while an ad is shown over it (an option of one mobile platform).</summary>
    bool PauseAppWhileAdShown { get; set; }

    /// <summary>True once <see cref="Initialize"/> has completed.</summary>
    bool IsInitialized { get; }

    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
}
