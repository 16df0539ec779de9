namespace ToyboxTown.Engine;

/// <summary>Delivers the local ads SDK's events once a frame, from a node kept across scene loads.</summary>
internal sealed class LocalAdsDriver : Behaviour
{
    internal LocalAdsSdk? Sdk;

    protected override void OnFrame() => Sdk?.Tick();
}
