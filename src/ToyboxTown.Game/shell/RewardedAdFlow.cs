using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// One rewarded ad from load to reward, the flow the ads service and the stand-alone rewarded video share: it loads
/// an ad with the given request, shows it once loaded, loads the next one after it closes or fails to show, and
/// logs each event. Its owner hears of the reward, of a failed show and of the ad being ready or not.
/// </summary>
public sealed class RewardedAdFlow(Func<AdRequest> request)
{
    private string _unitId = "";

    /// <summary>The ad of the moment, or null before the first load.</summary>
    public IRewardedAd? Ad { get; private set; }

    public bool IsLoaded => Ad is { IsLoaded: true };

    /// <summary>A new ad was made (before it loads).</summary>
    public event Action<IRewardedAd>? Created;

    public event Action<AdReward>? Rewarded;
    public event Action? ShowFailed;

    /// <summary>True once an ad has loaded, false again once it closed or failed.</summary>
    public event Action<bool>? ReadyChanged;

    /// <summary>Drops the current ad's handlers and loads a new ad of the unit.</summary>
    public void CreateAndLoad(string unitId)
    {
        _unitId = unitId;
        Listen(false);
        Ad = AdsSdk.Current.CreateRewarded(unitId);
        Listen(true);
        Created?.Invoke(Ad);
        Ad.Load(request());
    }

    /// <summary>Shows the ad when it has loaded; otherwise logs that it is not ready and returns false.</summary>
    public bool Show()
    {
        if (Ad is { IsLoaded: true } ad)
        {
            ad.Show();
            return true;
        }
        Log.Info("Rewarded ad is not ready yet");
        return false;
    }

    // The one list of the ad's handlers: added when an ad is made, taken off when it is done with.
    private void Listen(bool on)
    {
        if (Ad is not { } ad) return;
        if (on)
        {
            ad.Loaded += OnLoaded;
            ad.Opening += OnOpening;
            ad.FailedToShow += OnFailedToShow;
            ad.UserEarnedReward += OnEarnedReward;
            ad.Closed += OnClosed;
            ad.FailedToLoad += OnFailedToLoad;
        }
        else
        {
            ad.Loaded -= OnLoaded;
            ad.Opening -= OnOpening;
            ad.FailedToShow -= OnFailedToShow;
            ad.UserEarnedReward -= OnEarnedReward;
            ad.Closed -= OnClosed;
            ad.FailedToLoad -= OnFailedToLoad;
        }
    }

    private void OnLoaded()
    {
        ReadyChanged?.Invoke(true);
        Log.Info("RewardedAdLoaded event received");
    }

    private static void OnOpening() => Log.Info("RewardedAdOpening event received");

    private void OnEarnedReward(AdReward reward) => Rewarded?.Invoke(reward);

    private void OnClosed()
    {
        ReadyChanged?.Invoke(false);
        Log.Info("RewardedAdClosed event received");
        CreateAndLoad(_unitId);
    }

    private void OnFailedToShow(string message)
    {
        ReadyChanged?.Invoke(false);
        Listen(false);
        ShowFailed?.Invoke();
        CreateAndLoad(_unitId);
        Log.Info("RewardedAdFailedToShow event received with message: " + message);
    }

    private void OnFailedToLoad(string message)
    {
        ReadyChanged?.Invoke(false);
        Listen(false);
        Log.Info("RewardedAdFailedToLoad event received with message: " + message);
    }
}
