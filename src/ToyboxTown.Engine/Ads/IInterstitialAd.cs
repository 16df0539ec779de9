namespace ToyboxTown.Engine;

/// <summary>A full-screen ad: load it, show it once it is loaded; it raises Closed when the player closes it.</summary>
public interface IInterstitialAd
{
    string UnitId { get; }
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeftApplication;

    /// <summary>Loaded and not yet shown.</summary>
    bool IsLoaded { get; }

    void Load(AdRequest request);
    void Show();
    void Destroy();
}
