using ToyboxTown.Engine;

namespace ToyboxTown.Game;

// Fields of the ads service that no code reads. They stay, with their names and defaults, because scene files,
// content validation and the state dump know them by name.
// Consent is read from the stored "ConsentSet" key, not from consentSet.
public sealed partial class MobAdsNetwork
{
#pragma warning disable CS0169, CS0414 // declared with the service; nothing uses them
    private IRewardedAd? rewardedInterstitialAd;
    private float deltaTime;
    private static string outputMessage = "";
#pragma warning restore CS0169, CS0414
    public bool consentSet;
    public bool rewardedInterstitiaUsed = true;
}
