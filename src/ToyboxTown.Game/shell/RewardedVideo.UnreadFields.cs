namespace ToyboxTown.Game;

// Fields of the stand-alone rewarded ad that no code reads. They stay, with their names and defaults, because scene files,
// content validation and the state dump know them by name.
public sealed partial class RewardedVideo
{
    public static string OtherPlatformRewardedId = "";
#pragma warning disable CS0414 // declared with the behaviour; nothing uses it
    private static string RewardedInterstitialFinal = "";
#pragma warning restore CS0414
}
