using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The main menu's buttons and popups: Play (through the loading screen to the level selection scene, without an
/// ad), Settings, Privacy, Rate, and the exit popup that the back key opens. Scene data binds the handlers.
/// </summary>
public sealed partial class main_menu_canvas_controller : Behaviour
{
    public const int LevelSelectIndex = 3;

    public Node? exitpopup;
    public Node? prviacycanvas;
    public Node? firsttimeprivacy;
    public Button? plbtn;
    public Node? playgbtn2;
    public Node? privacybtn2;
    public Node? rateusntn2;
    public static bool checksettingopenornot;
    public Button? privacy;
    public Button? rate;
    public Button? setting;

    protected override void OnFirstFrame()
    {
        SetMenuButtons(true);
        checksettingopenornot = false;
        Input.MultiTouchEnabled = false;
        Time.TargetFrameRate = 60;
        exitpopup?.SetActive(false);
        if (Node.Name == "Canvas") MobAdsNetwork.instance?.HideBanner();
        else MobAdsNetwork.instance?.ShowBanner();
        exitpopup?.SetActive(false);
        prviacycanvas?.SetActive(false);
    }

    /// <summary>
    /// The back key opens the exit popup (not while the settings popup is open); with a popup open it closes that
    /// popup instead (<see cref="BackKey"/>): the exit popup's back is its "no".
    /// </summary>
    protected override void OnFrame()
    {
        if (BackKey.ScreenBackPressed() && !checksettingopenornot) exitfun();
    }

    public void settingfun()
    {
        checksettingopenornot = true;
        HideExitPopup();
    }

    public void exitfun()
    {
        if (exitpopup == null) return;
        exitpopup.SetActive(true);
        BackKey.Opened(exitpopup, this, static m => m.Exitfun());
    }

    private void HideExitPopup()
    {
        exitpopup?.SetActive(false);
        if (exitpopup != null) BackKey.Closed(exitpopup);
    }

    public void privacyfun()
    {
        ButtonBounce.Bounce(privacybtn2);
        Click();
        Invoke(nameof(delaypr), 0.4f);
    }

    public void delaypr()
    {
        if (prviacycanvas == null) return;
        prviacycanvas.SetActive(true);
        BackKey.Opened(prviacycanvas, this, static m => m.ClosePrivacyNotice());
    }

    // The notice opened from the Privacy button only tells; the back key folds it away like its OK.
    private void ClosePrivacyNotice()
    {
        Click();
        prviacycanvas?.SetActive(false);
    }

    public void rateusfun()
    {
        Click();
        checkrateusopenornot = true;
        HideExitPopup();
    }

    public void Playfun()
    {
        loading_controller.stop_ads_at_play = true;
        ButtonBounce.Bounce(playgbtn2);
        sound_controller.instance?.playsound(SoundSlot.Play);
        SetMenuButtons(false);
        Invoke(nameof(playdely), 1f);
    }

    public void playdely()
    {
        Time.Scale = 1f;
        SetMenuButtons(true);
        loading_controller.LoadThroughLoadingScreen(LevelSelectIndex);
    }

    /// <summary>Closes the exit popup and gives the menu back.</summary>
    public void Exitfun()
    {
        Click();
        Time.Scale = 1f;
        if (plbtn != null) plbtn.interactable = true;
        SetMenuButtons(true);
        HideExitPopup();
        checksettingopenornot = false;
        checkrateusopenornot = false;
    }

    public void quit()
    {
        Click();
        HideExitPopup();
        Time.Scale = 1f;
        Platform.Quit();
    }

    public void rateusgoogleplay()
    {
        ButtonBounce.Bounce(rateusntn2);
        Click();
        Invoke(nameof(delay), 1f);
    }

    /// <summary>The store page, behind the grown-up's gate.</summary>
    public void delay()
    {
        GrownUpGate.Ask(OpenStorePage);
        checkrateusopenornot = false;
        HideExitPopup();
    }

    public void kill() => firsttimeprivacy?.SetActive(false);

    /// <summary>Accepts the privacy notice; the first acceptance starts the ads service.</summary>
    public void okayprivacyclick()
    {
        Click();
        prviacycanvas?.SetActive(false);
        if (prviacycanvas != null) BackKey.Closed(prviacycanvas);
        firsttimeprivacy?.SetActive(false);
        HideExitPopup();
        Log.Info("enter in exit funcation");
        Log.Info(StoredSettings.GetInt(load_privacy_firsttime.PolicyKey).ToString());
        if (StoredSettings.GetInt(load_privacy_firsttime.PolicyKey) != 0) return;
        Log.Info("enter in perfab");
        Log.Info(StoredSettings.GetInt(load_privacy_firsttime.PolicyKey).ToString());
        StoredSettings.SetInt(load_privacy_firsttime.PolicyKey, 1);
        MobAdsNetwork.instance?.InitializeAds();
        MobAdsNetwork.instance?.ShowBanner();
    }

    internal static bool OpenStorePage() => MobAdsNetwork.instance?.OpenStorePage() ?? false;

    private static void Click() => sound_controller.instance?.playsound(SoundSlot.Click);

    private void SetMenuButtons(bool interactable)
    {
        if (privacy != null) privacy.interactable = interactable;
        if (rate != null) rate.interactable = interactable;
        if (setting != null) setting.interactable = interactable;
    }
}
