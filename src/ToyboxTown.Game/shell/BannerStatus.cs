namespace ToyboxTown.Game;

/// <summary>The banner state the scenes last asked the ads service for.</summary>
public enum BannerStatus
{
    Show = 0,
    Hide = 1,
}
