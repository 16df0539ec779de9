using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A self-contained rewarded ad: on its first frame in the process it loads one rewarded ad 1 s later; showing it
/// and its events behave as the ads service's, and a reward logs which screen it was earned on.
/// </summary>
public sealed class RewardedVideo : Behaviour
{
    public enum ActiveScene
    {
        MainMenu = 0,
        Selection = 1,
        Level = 2,
        Gameplay = 3,
    }

    public static string AndroidRewardedId = MobAdsNetwork.TestRewardedUnit;
    public static string OtherPlatformRewardedId = "";
#pragma warning disable CS0414 // declared with the behaviour; nothing uses it
    private static string RewardedInterstitialFinal = "";
#pragma warning restore CS0414
    private static string adUnitId = "";
    public static IRewardedAd? rewardedAd;
    public static bool FirstTimeFlag;
    public static bool isLoaded;
    public ActiveScene activeScene = ActiveScene.MainMenu;

    protected override void OnFirstFrame()
    {
        if (FirstTimeFlag) return;
        FirstTimeFlag = true;
        adUnitId = AndroidRewardedId;
        Invoke(nameof(CreateAndLoadRewardedAd), 1f);
    }

    public void CreateAndLoadRewardedAd()
    {
        Unsubscribe();
        rewardedAd = AdsSdk.Current.CreateRewarded(adUnitId);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.UserEarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Load(new AdRequest().AddKeyword("game"));
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd is { IsLoaded: true }) rewardedAd.Show();
        else Log.Info("Rewarded ad is not ready yet");
    }

    private void Unsubscribe()
    {
        if (rewardedAd == null) return;
        rewardedAd.Loaded -= HandleRewardedAdLoaded;
        rewardedAd.Opening -= HandleRewardedAdOpening;
        rewardedAd.FailedToShow -= HandleRewardedAdFailedToShow;
        rewardedAd.UserEarnedReward -= HandleUserEarnedReward;
        rewardedAd.Closed -= HandleRewardedAdClosed;
        rewardedAd.FailedToLoad -= HandleRewardedAdFailedToLoad;
    }

    public void HandleRewardedAdLoaded()
    {
        isLoaded = true;
        Log.Info("RewardedAdLoaded event received");
    }

    public void HandleRewardedAdOpening() => Log.Info("RewardedAdOpening event received");

    public void HandleUserEarnedReward(AdReward reward)
    {
        var where = activeScene switch
        {
            ActiveScene.MainMenu => "MM",
            ActiveScene.Selection => "SS",
            ActiveScene.Level => "LS",
            _ => "GP",
        };
        Log.Info("onSuccess: " + where);
    }

    public void HandleRewardedAdClosed()
    {
        isLoaded = false;
        Log.Info("RewardedAdClosed event received");
        Unsubscribe();
        CreateAndLoadRewardedAd();
    }

    public void HandleRewardedAdFailedToShow(string message)
    {
        isLoaded = false;
        Unsubscribe();
        CreateAndLoadRewardedAd();
        Log.Info("RewardedAdFailedToShow event received with message: " + message);
    }

    public void HandleRewardedAdFailedToLoad(string message)
    {
        isLoaded = false;
        Unsubscribe();
        Log.Info("RewardedAdFailedToLoad event received with message: " + message);
    }
}
