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

    /// <summary>Logged when the first-run notice goes up: why no ad loads yet.</summary>
    public const string NoticeShownLine = "privacy notice shown; no ads until it is accepted";

    public Node? loadpolicyfirst;

    /// <summary>The privacy notice has been accepted on this device: until then no ad may be asked for.</summary>
    public static bool IsAccepted => StoredSettings.GetInt(PolicyKey) == 1;

    protected override void OnFirstFrame()
    {
        if (StoredSettings.GetInt(PolicyKey) == 0)
        {
            loadpolicyfirst?.SetActive(true);
            Log.Info(NoticeShownLine);
            return;
        }
        loadpolicyfirst?.SetActive(false);
        MobAdsNetwork.instance?.InitializeAds();
    }
}
