using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The first-run privacy gate of the main menu: until the notice has been accepted it is shown and the ads service
/// stays off; once accepted, the ads service starts with the menu.
/// </summary>
public sealed class load_privacy_firsttime : Behaviour
{
    /// <summary>1 once the privacy notice has been accepted.</summary>
    public const string PolicyKey = "first_term_policy";

    public Node? loadpolicyfirst;

    protected override void OnFirstFrame()
    {
        if (StoredSettings.GetInt(PolicyKey) == 0)
        {
            loadpolicyfirst?.SetActive(true);
            return;
        }
        loadpolicyfirst?.SetActive(false);
        MobAdsNetwork.instance?.InitializeAds();
    }
}
