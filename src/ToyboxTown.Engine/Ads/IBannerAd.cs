namespace ToyboxTown.Engine;

/// <summary>A banner: shows itself once loaded unless hidden; hide and show it again at will; destroy it for good.</summary>
public interface IBannerAd
{
    string UnitId { get; }
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeavingApplication;

    /// <summary>How much of the screen's top the banner covers now, in virtual pixels; 0 while it is not shown.</summary>
    float ShownHeight { get; }

    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}
