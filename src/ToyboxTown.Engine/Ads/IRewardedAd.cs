namespace ToyboxTown.Engine;

/// <summary>A full-screen ad that grants a reward when watched to the end.</summary>
public interface IRewardedAd
{
    string UnitId { get; }
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action<string>? FailedToShow;
    event Action<AdReward>? UserEarnedReward;
    event Action? Closed;

    /// <summary>Loaded and not yet shown.</summary>
    bool IsLoaded { get; }

    void Load(AdRequest request);
    void Show();
    void Destroy();
}
