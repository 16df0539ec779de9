using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The settings popup of the play scenes and the main menu (the first of the two, in the shell prefab; the level
/// picker carries <see cref="SettingPopup"/>): opening it pauses the game (time scale 0, the master pause, the press
/// handlers' pause flag) while the UI click stays audible; it offers Home and Close and holds the Sound and Music
/// buttons. Its opening also sets the main menu's flag, so the same popup serves the main menu.
/// </summary>
public sealed class SettingPopup2 : Behaviour
{
    public const int MainMenuIndex = 2;

    public static bool checksetingisopem;
    public Node? SettingPanelPopup;
    public Button? stbtn;
    public Button? homebtn;
    public Button? exitbtn;

    // This popup holds the input flags (from openpopuop) and the pause (from delay) until closepopup or home.
    private bool _holdsPause;

    protected override void OnFirstFrame() => checksetingisopem = false;

    /// <summary>While the panel shows, the back key closes it and play resumes (<see cref="BackKey"/>).</summary>
    protected override void OnFrame() => BackKey.Settle();

    public void openpopuop()
    {
        GameManager.Instance.ForMiniGame = true;
        GameManager.Instance.ForUI = true;
        ButtonBounce.Bounce(stbtn?.Node);
        if (stbtn != null) stbtn.interactable = false;
        _holdsPause = true;
        sound_controller.instance?.playsound(SoundSlot.Click);
        Invoke(nameof(delay), 0.2f);
        main_menu_canvas_controller.checksettingopenornot = true;
    }

    public void delay()
    {
        // A toy picked up since the press (the Station's lift frees the input 2 s after the scene opens, these
        // flags too) is let go before the clock stops, as the back key does: its release waits on that clock.
        ItemMover.LetGoNow();
        Time.Scale = 0f;
        ClickIgnoresMaster();
        Audio.MasterPause = true;
        SettingPanelPopup?.SetActive(true);
        Game_level_menu_controller.check_pause_is_true = true;
        checksetingisopem = true;
        _holdsPause = true;
        BackKey.Opened(this, static p => p.closepopup());
    }

    public void closepopup()
    {
        GameManager.Instance.ForMiniGame = false;
        GameManager.Instance.ForUI = false;
        ButtonBounce.Bounce(exitbtn?.Node, 1.1f, 0.1f, independent: true);
        if (stbtn != null) stbtn.interactable = true;
        main_menu_canvas_controller.checksettingopenornot = false;
        ResumeAndHide();
    }

    public void home()
    {
        set_off_Place_where_set.isplayingdrumsetc = false;
        play_guitar_sound.isplayingguitar = false;
        GameManager.Instance.ForMiniGame = false;
        GameManager.Instance.ForUI = false;
        ButtonBounce.Bounce(homebtn?.Node, 1.1f, 0.1f, independent: true);
        ResumeAndHide();
        Invoke(nameof(loadscene), 0.3f);
    }

    // Both ways out of the popup give the clock and the sound back, click, and fold the panel away.
    private void ResumeAndHide()
    {
        Time.Scale = 1f;
        ClickIgnoresMaster();
        Audio.MasterPause = false;
        sound_controller.instance?.playsound(SoundSlot.Click);
        Game_level_menu_controller.check_pause_is_true = false;
        checksetingisopem = false;
        SettingPanelPopup?.SetActive(false);
        _holdsPause = false;
        BackKey.Closed(this);
    }

    public void loadscene() => loading_controller.LoadThroughLoadingScreen(MainMenuIndex);

    // A scene left while the popup is open (the R key, the back key, a door) must not leave the next scene
    // frozen: the clock, the audio and the input flags come back with the popup's end.
    protected override void OnDestroyed()
    {
        BackKey.Closed(this);
        if (!_holdsPause) return;
        _holdsPause = false;
        Time.Scale = 1f;
        Audio.MasterPause = false;
        Game_level_menu_controller.check_pause_is_true = false;
        GameManager.Instance.ForMiniGame = false;
        GameManager.Instance.ForUI = false;
        main_menu_canvas_controller.checksettingopenornot = false;
        checksetingisopem = false;
    }

    private static void ClickIgnoresMaster()
    {
        if (sound_controller.instance?.sounds is { Length: > SoundSlot.Click } slots &&
            slots[SoundSlot.Click] is { } click)
        {
            click.ignoreMasterPause = true;
            click.ignoreMasterVolume = true;
        }
    }
}
