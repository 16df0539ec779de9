using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A self-contained rewarded ad: on its first frame in the process it loads one rewarded ad 1 s later (once the
/// privacy notice has been accepted: until then it asks again every second); showing it and its events follow the
/// same <see cref="RewardedAdFlow"/> as the ads service's, and a reward logs which screen it was earned on.
/// </summary>
public sealed partial class RewardedVideo : Behaviour
{
    public enum ActiveScene
    {
        MainMenu = 0,
        Selection = 1,
        Level = 2,
        Gameplay = 3,
    }

    /// <summary>Seconds after the first frame before the load, and between two looks for the privacy consent.</summary>
    public const float LoadDelaySeconds = 1f;

    public static string AndroidRewardedId = MobAdsNetwork.TestRewardedUnit;
    private static string adUnitId = "";
    public static IRewardedAd? rewardedAd;
    public static bool FirstTimeFlag;
    public static bool isLoaded;
    public ActiveScene activeScene = ActiveScene.MainMenu;

    private RewardedAdFlow? _flow;

    protected override void OnFirstFrame()
    {
        if (FirstTimeFlag) return;
        FirstTimeFlag = true;
        adUnitId = AndroidRewardedId;
        Invoke(nameof(CreateAndLoadRewardedAd), LoadDelaySeconds);
    }

    public void CreateAndLoadRewardedAd()
    {
        if (!load_privacy_firsttime.IsAccepted)
        {
            Invoke(nameof(CreateAndLoadRewardedAd), LoadDelaySeconds);
            return;
        }
        Flow.CreateAndLoad(adUnitId);
    }

    public void ShowRewardedAd() => Flow.Show();

    private RewardedAdFlow Flow => _flow ??= NewFlow();

    private RewardedAdFlow NewFlow()
    {
        // the same request as every other ad: non-personalised unless consent was given
        var flow = new RewardedAdFlow(MobAdsNetwork.NewAdRequest);
        flow.Created += ad => rewardedAd = ad;
        flow.ReadyChanged += ready => isLoaded = ready;
        flow.Rewarded += HandleUserEarnedReward;
        return flow;
    }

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
}
