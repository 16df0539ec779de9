namespace ToyboxTown.Engine;

/// <summary>One load an ad made through the local SDK (for tests and the dump).</summary>
public readonly record struct AdLoadRecord(int Frame, string Kind, string UnitId, AdRequest Request);

/// <summary>
/// The desktop build's ads SDK. It sends nothing over the network: a load succeeds when the platform reports the
/// network reachable (never under --offline) and fails with a message otherwise. Events arrive on the game thread
/// a few frames after their request, driven by a behaviour on a node kept across scene loads; the same node carries
/// the banner strip and the full-window interstitial card, built from ordinary UI nodes.
/// </summary>
public sealed class LocalAdsSdk : IAdsSdk
{
    /// <summary>Frames from <see cref="Initialize"/> to its completion.</summary>
    public const int InitializeFrames = 6;

    /// <summary>Frames from a load request to its loaded or failed event.</summary>
    public const int LoadFrames = 20;

    /// <summary>Frames from showing an ad to its opening event.</summary>
    public const int EventFrames = 2;

    /// <summary>The message of a load that failed for want of a network.</summary>
    public const string OfflineMessage = "No network connection: the ad could not be loaded";

    private readonly GameHost _host;
    private readonly List<(int due, Action action)> _pending = new();
    private readonly List<AdLoadRecord> _loads = new();
    private LocalAdsOverlay? _overlay;
    private bool _initializeRequested;

    public LocalAdsSdk(GameHost host)
    {
        _host = host;
        host.InputSampling += BackKeyClosesTheCard;
    }

    // Like a full-screen ad on a phone, the card takes the back key: it closes the card and the game never sees it.
    private void BackKeyClosesTheCard(GameHost host, List<InputEvent> events)
    {
        if (_overlay is not { CardShown: true } overlay) return;
        if (events.RemoveAll(e => e is { Kind: InputEventKind.Key, Key: Key.Escape }) > 0) overlay.CloseCard();
    }

    public bool IsInitialized { get; private set; }
    public bool PauseAppWhileAdShown { get; set; }

    /// <summary>Every load request, in order.</summary>
    public IReadOnlyList<AdLoadRecord> Loads => _loads;

    /// <summary>How many times <see cref="Initialize"/> was called.</summary>
    public int InitializeCalls { get; private set; }

    /// <summary>The banner strip is on screen.</summary>
    public bool BannerVisible => _overlay?.BannerShown ?? false;

    /// <summary>An interstitial or rewarded card covers the window.</summary>
    public bool FullScreenAdVisible => _overlay?.CardShown ?? false;

    /// <summary>The close button of the card on screen (null when none).</summary>
    public Button? CloseButton => _overlay is { CardShown: true } o ? o.CloseButton : null;

    public void Initialize(Action completed)
    {
        InitializeCalls++;
        if (_initializeRequested && IsInitialized)
        {
            After(1, completed);
            return;
        }
        _initializeRequested = true;
        After(InitializeFrames, () =>
        {
            IsInitialized = true;
            completed();
        });
    }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new LocalBannerAd(this, unitId);
    public IInterstitialAd CreateInterstitial(string unitId) => new LocalInterstitialAd(this, unitId);
    public IRewardedAd CreateRewarded(string unitId) => new LocalRewardedAd(this, unitId);

    internal bool NetworkReachable => _host.Platform.IsNetworkReachable;

    internal void RecordLoad(string kind, string unitId, AdRequest request) =>
        _loads.Add(new AdLoadRecord(_host.Clock.FrameCount, kind, unitId, request));

    /// <summary>Runs <paramref name="action"/> on the game thread <paramref name="frames"/> frames from now.</summary>
    internal void After(int frames, Action action)
    {
        EnsureOverlay();
        _pending.Add((_host.Clock.FrameCount + Math.Max(1, frames), action));
    }

    internal LocalAdsOverlay? Overlay => EnsureOverlay();

    /// <summary>Once a frame, from the kept driver: delivers the events whose frame has come, in request order.</summary>
    internal void Tick()
    {
        var now = _host.Clock.FrameCount;
        for (var i = 0; i < _pending.Count; i++)
        {
            var (due, action) = _pending[i];
            if (due > now) continue;
            _pending.RemoveAt(i--);
            action();
        }
    }

    private LocalAdsOverlay? EnsureOverlay()
    {
        if (_overlay is { IsAlive: true }) return _overlay;
        var scene = _host.Scenes.Current;
        if (scene == null) return null; // no scene yet: events wait until one exists
        _overlay = LocalAdsOverlay.Create(scene, this);
        return _overlay;
    }
}
