using System.Collections;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The game's single ads service, kept across scene loads. It starts the ads SDK once the privacy notice has been
/// accepted (retrying every 5 s of real time while offline), keeps one banner at the top whose wanted state the
/// scenes set at any time, keeps one interstitial loaded (rotating through <see cref="InterstitialIds"/>),
/// optionally a rewarded ad, and opens the store page for rating. SDK events arrive on the game thread; the
/// handlers only log, record the banner state, request the next ad and run the reward callbacks.
/// </summary>
public sealed partial class MobAdsNetwork : Behaviour
{
    /// <summary>The local SDK's test units; the identifiers are settings of the service, not secrets.</summary>
    public const string TestBannerUnit = "local-test/banner";
    public const string TestRewardedUnit = "local-test/rewarded";
    public const string TestInterstitialUnit = "local-test/interstitial";

    /// <summary>Seconds of real time between two start attempts while the network is unreachable.</summary>
    public const float OfflineRetrySeconds = 5f;

    public BannerStatus statusOfBanner = BannerStatus.Show;
    public string BannerID = TestBannerUnit;
    public string RewardedVideoId = TestRewardedUnit;
    public string PackageName = "";
    public string[] InterstitialIds = { TestInterstitialUnit };
    public int interstitialCounter = -1;
    public static IBannerAd? bannerView;
    public static IInterstitialAd? interstitial;
    public static IRewardedAd? rewardedAd;
    public bool initialized;
    public bool initializedCalled;
    public bool bannerUsed = true;
    public bool intersitialUsed = true;
    public bool rewardedAdUsed = true;
    public static MobAdsNetwork? instance;
    public static bool isBannerCreated;
    public Action? successAction;
    public Action? failAction;

    private bool _noInterstitialIdsReported;
    private RewardedAdFlow? _rewarded;

    // ---- service lifetime -------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (instance == null)
        {
            instance = this;
            Node.KeepAcrossLoads();
        }
        else if (instance != this) Node.Destroy(Node);
    }

    protected override void OnFirstFrame()
    {
        if (instance is { initialized: true }) return;
        if (!string.IsNullOrEmpty(PackageName)) Log.Info("Package Name IS :" + PackageName);
        else Log.Error("Enter a valid package name in inspector view!");
    }

    // ---- starting the SDK -------------------------------------------------------------------------------------

    /// <summary>Starts the SDK; never before the privacy notice has been accepted (no ad may load before that).</summary>
    public void InitializeAds()
    {
        if (initialized) return;
        if (!load_privacy_firsttime.IsAccepted)
        {
            Log.Info("ads wait until the privacy notice is accepted");
            return;
        }
        if (!Platform.IsNetworkReachable)
        {
            if (!initializedCalled) StartRoutine(RetryInitialize());
            return;
        }
        var sdk = AdsSdk.Current;
        sdk.Initialize(OnInitializationComplete);
        sdk.PauseAppWhileAdShown = true;
        _ = StoredSettings.GetInt("ConsentSet"); // consulted, changes nothing: each request reads it again
    }

    private IEnumerator RetryInitialize()
    {
        initializedCalled = true;
        yield return Wait.RealSeconds(OfflineRetrySeconds);
        initializedCalled = false;
        InitializeAds();
    }

    private void OnInitializationComplete()
    {
        initialized = true;
        if (intersitialUsed) LoadInterstitial(0);
        if (bannerUsed) RequestBanner();
        if (rewardedAdUsed) CreateAndLoadRewardedAd();
        interstitialCounter = 0;
    }

    // ---- banner -----------------------------------------------------------------------------------------------

    public void RequestBanner()
    {
        DestroyBanner();
        bannerView = AdsSdk.Current.CreateBanner(BannerID, AdSize.SmartBanner, AdPosition.Top);
        Listen(bannerView, true);
        bannerView.Load(CreateAdRequest());
        isBannerCreated = true;
    }

    /// <summary>Wants the banner shown; before the SDK is ready only the wish is recorded.</summary>
    public void ShowBanner()
    {
        statusOfBanner = BannerStatus.Show;
        if (!initialized) return;
        if (bannerView == null) RequestBanner();
        else if (!isBannerCreated)
        {
            isBannerCreated = true;
            bannerView.Show();
        }
    }

    public void HideBanner()
    {
        statusOfBanner = BannerStatus.Hide;
        if (initialized && isBannerCreated)
        {
            isBannerCreated = false;
            bannerView?.Hide();
        }
    }

    private void DestroyBanner()
    {
        if (bannerView == null) return;
        Listen(bannerView, false);
        bannerView.Destroy();
        bannerView = null;
    }

    // The one list of the banner's handlers, added with a new banner and taken off when it is destroyed.
    private void Listen(IBannerAd banner, bool on)
    {
        if (on)
        {
            banner.Loaded += HandleAdLoaded;
            banner.FailedToLoad += HandleAdFailedToLoad;
            banner.Opening += HandleAdOpened;
            banner.Closed += HandleAdClosed;
            banner.LeavingApplication += HandleAdLeavingApplication;
        }
        else
        {
            banner.Loaded -= HandleAdLoaded;
            banner.FailedToLoad -= HandleAdFailedToLoad;
            banner.Opening -= HandleAdOpened;
            banner.Closed -= HandleAdClosed;
            banner.LeavingApplication -= HandleAdLeavingApplication;
        }
    }

    /// <summary>How much of the screen's top the banner covers now, in virtual pixels (0 when none shows).</summary>
    public static float BannerHeightOnScreen => bannerView?.ShownHeight ?? 0f;

    public void HandleAdLoaded()
    {
        Log.Info("HandleAdLoaded event received");
        if (statusOfBanner == BannerStatus.Hide)
        {
            bannerView?.Hide();
            isBannerCreated = false;
        }
        else isBannerCreated = true;
    }

    public void HandleAdFailedToLoad(string message)
    {
        Log.Info("HandleFailedToReceiveAd event received with message: " + message);
        // A banner that never loaded would block every later request for the rest of the process: drop it so
        // the next ShowBanner asks again.
        DestroyBanner();
        isBannerCreated = false;
    }

    public void HandleAdOpened() => Log.Info("HandleAdOpened event received");

    public void HandleAdClosed() => Log.Info("HandleAdClosed event received");

    public void HandleAdLeavingApplication() => Log.Info("HandleAdLeavingApplication event received");

    // ---- interstitial -----------------------------------------------------------------------------------------

    public void LoadInterstitial(int id)
    {
        if (InterstitialIds.Length == 0)
        {
            // The rotation would go round for ever looking for an identifier.
            if (!_noInterstitialIdsReported) Log.Warning("MobAdsNetwork: no interstitial identifiers set; no interstitial is loaded");
            _noInterstitialIdsReported = true;
            return;
        }
        if (id < 0 || id >= InterstitialIds.Length)
        {
            LoadInterstitial();
            return;
        }
        DestroyInterstitial();
        interstitial = AdsSdk.Current.CreateInterstitial(InterstitialIds[id]);
        Listen(interstitial, true);
        interstitial.Load(CreateAdRequest());
    }

    /// <summary>Loads the next identifier of the rotation, wrapping to the first.</summary>
    public void LoadInterstitial()
    {
        interstitialCounter += 1;
        if (interstitialCounter >= 0 && interstitialCounter < InterstitialIds.Length) LoadInterstitial(interstitialCounter);
        else
        {
            interstitialCounter = 0;
            LoadInterstitial(0);
        }
    }

    /// <summary>Shows a loaded interstitial; otherwise, when online and started, loads one for next time.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is { IsLoaded: true })
        {
            interstitial.Show();
            return;
        }
        if (Platform.IsNetworkReachable && initialized) LoadInterstitial();
    }

    private void UnsubscribeInterstitial()
    {
        if (interstitial != null) Listen(interstitial, false);
    }

    // The one list of the interstitial's handlers, added with a new one and taken off once it is done with.
    private void Listen(IInterstitialAd ad, bool on)
    {
        if (on)
        {
            ad.Loaded += HandleInterstitialLoaded;
            ad.FailedToLoad += HandleInterstitialFailedToLoad;
            ad.Opening += HandleInterstitialOpened;
            ad.Closed += HandleInterstitialClosed;
            ad.LeftApplication += HandleInterstitialLeftApplication;
        }
        else
        {
            ad.Loaded -= HandleInterstitialLoaded;
            ad.FailedToLoad -= HandleInterstitialFailedToLoad;
            ad.Opening -= HandleInterstitialOpened;
            ad.Closed -= HandleInterstitialClosed;
            ad.LeftApplication -= HandleInterstitialLeftApplication;
        }
    }

    private void DestroyInterstitial()
    {
        if (interstitial == null) return;
        UnsubscribeInterstitial();
        interstitial.Destroy();
        interstitial = null;
    }

    public void HandleInterstitialLoaded() => Log.Info("HandleInterstitialLoaded event received");

    public void HandleInterstitialOpened() => Log.Info("HandleInterstitialOpened event received");

    public void HandleInterstitialLeftApplication() => Log.Info("HandleInterstitialLeftApplication event received");

    public void HandleInterstitialClosed()
    {
        Log.Info("HandleInterstitialClosed event received");
        UnsubscribeInterstitial();
        LoadInterstitial();
    }

    public void HandleInterstitialFailedToLoad(string message)
    {
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);
        UnsubscribeInterstitial();
    }

    // ---- rewarded ---------------------------------------------------------------------------------------------

    public void CreateAndLoadRewardedAd()
    {
        RewardedFlow.CreateAndLoad(RewardedVideoId);
    }

    public void ShowRewardedAd() => RewardedFlow.Show();

    public void ShowRewardedAd(Action Success, Action Fail)
    {
        successAction = Success;
        failAction = Fail;
        if (RewardedFlow.IsLoaded)
        {
            RewardedFlow.Show();
            return;
        }
        if (Platform.IsNetworkReachable && initialized && rewardedAdUsed) CreateAndLoadRewardedAd();
        failAction?.Invoke();
        Log.Info("Rewarded ad is not ready yet");
    }

    private RewardedAdFlow RewardedFlow => _rewarded ??= NewRewardedFlow();

    private RewardedAdFlow NewRewardedFlow()
    {
        var flow = new RewardedAdFlow(NewAdRequest);
        flow.Rewarded += _ => successAction?.Invoke();
        flow.ShowFailed += () => failAction?.Invoke();
        flow.Created += ad => rewardedAd = ad;
        return flow;
    }

    // ---- rating and requests ----------------------------------------------------------------------------------

    /// <summary>Opens the store's page of <see cref="PackageName"/>; works whether or not the SDK is started.</summary>
    public void RateUs() => OpenStorePage();

    /// <summary>Hands the store page to the system; false when it could not be opened.</summary>
    public bool OpenStorePage()
    {
        if (!PlatformServices.IsValidPackageName(PackageName))
        {
            Log.Warning($"RateUs: '{PackageName}' is not a valid package name; no store page opened");
            return false;
        }
        return Platform.OpenUri(PlatformServices.StorePrefix + PackageName);
    }

    /// <summary>Every request carries the keyword "game" and is non-personalised unless "ConsentSet" is 1.</summary>
    public AdRequest CreateAdRequest() => NewAdRequest();

    /// <summary>The one way every ad request of the game is built (the stand-alone rewarded video's too).</summary>
    public static AdRequest NewAdRequest()
    {
        var consent = StoredSettings.GetInt("ConsentSet");
        var request = new AdRequest().AddKeyword("game");
        if (consent != 1) request.AddExtra("npa", "1");
        return request;
    }
}
