using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The level picker's settings popup (the second of the two; the play scenes and the main menu carry
/// <see cref="SettingPopup2"/>): it binds its own buttons, clicks through the sound service, silences the loop and
/// the scene's extra sounds while open, pauses the clock, and offers Home (the first screen) and Back (the loading
/// screen, to the last target stored there).
/// </summary>
public sealed partial class SettingPopup : Behaviour
{
    public const string FirstTimeKey = "IsFirstTime";
    public const string SoundVolumeKey = "sound_volume";
    public const string MusicVolumeKey = "music_volume";

    /// <summary>The music node searched for by name.</summary>
    public const string MusicNodeName = "BgSound";

    public Node? SettingPanelPopup;
    public Button? SettingOpenButton;
    public Button? SettingCloseButton;
    public Button? HomeButton;
    public AudioSource[] extraAudio = Array.Empty<AudioSource>();

    private bool _holdsPause;

    protected override void OnFirstFrame()
    {
        sc = Node.Scene;
        SettingPanelPopup?.SetActive(false);
        if (SettingCloseButton != null) SettingCloseButton.interactable = false;
        HomeButton?.onClick.AddListener(HomeBtn);
        SettingOpenButton?.onClick.AddListener(settingPanelOpen);
        SettingCloseButton?.onClick.AddListener(settingPanelClose);
        if (SettingOpenButton != null) SettingOpenButton.interactable = true;

        var music = SceneLoader.Find(MusicNodeName)?.GetComponent<AudioSource>();
        if (StoredSettings.GetInt(FirstTimeKey) != 1)
        {
            StoredSettings.SetInt(FirstTimeKey, 1);
            StoredSettings.SetInt("Vibration", 1);
            SetVolume(SoundManager.instance?.effectSource, 1f);
            SetVolume(SoundManager.instance?.loopSource, 1f);
            SetVolume(music, 1f);
            return;
        }
        var sound = StoredVolume(SoundVolumeKey);
        SetVolume(SoundManager.instance?.effectSource, sound);
        SetVolume(SoundManager.instance?.loopSource, sound);
        Log.Info("Sound " + sound);
        foreach (var a in extraAudio) SetVolume(a, sound);
        SetVolume(music, StoredVolume(MusicVolumeKey));
    }

    /// <summary>While the panel shows, the back key closes it (<see cref="BackKey"/>).</summary>
    protected override void OnFrame() => BackKey.Settle();

    public void settingPanelOpen()
    {
        if (GameManager.Instance.ForUI) return;
        BackKey.Opened(this, static p => p.settingPanelClose());
        SettingPanelPopup?.SetActive(true);
        if (SettingCloseButton != null) SettingCloseButton.interactable = true;
        PlayClick();
        SetVolume(SoundManager.instance?.loopSource, 0f);
        GameManager.Instance.ForUI = true;
        Time.Scale = 0f;
        foreach (var a in extraAudio) SetVolume(a, 0f);
        _holdsPause = true;
    }

    public void settingPanelClose()
    {
        Time.Scale = 1f;
        PlayClick();
        var sound = StoredVolume(SoundVolumeKey);
        SetVolume(SoundManager.instance?.loopSource, sound);
        foreach (var a in extraAudio) SetVolume(a, sound);
        GameManager.Instance.ForUI = false;
        if (SettingCloseButton != null) SettingCloseButton.interactable = false;
        SettingPanelPopup?.SetActive(false);
        _holdsPause = false;
        BackKey.Closed(this);
    }

    public void HomeBtn()
    {
        BackKey.Closed(this);
        PlayClick();
        Time.Scale = 1f;
        GameManager.Instance.ForUI = false;
        _holdsPause = false;
        Invoke(nameof(waitingforSound), 0.25f);
    }

    public void waitingforSound()
    {
        GameManager.Instance.ForUI = false;
        SceneLoader.Load(0);
    }

    /// <summary>Back to the loading screen, which goes on to whatever target it last held.</summary>
    public void BackBtnPress()
    {
        PlayClick();
        GameManager.Instance.ForUI = false;
        SceneLoader.Load(loading_controller.LoadingSceneIndex);
    }

    /// <summary>The scene this popup started in.</summary>
    public Scene? StartedIn => sc;

    // A scene left with the panel open must not stay paused in the next one.
    protected override void OnDestroyed()
    {
        BackKey.Closed(this);
        if (!_holdsPause) return;
        _holdsPause = false;
        Time.Scale = 1f;
        GameManager.Instance.ForUI = false;
    }

    // Nothing in the game writes the volume keys: an absent one means full volume, not silence.
    private static float StoredVolume(string key) =>
        StoredSettings.HasKey(key) ? Math.Clamp(StoredSettings.GetFloat(key), 0f, 1f) : 1f;

    private static void PlayClick()
    {
        if (SoundManager.instance is { effectSource: { } source, buttonClick: { } click }) source.PlayOneShot(click);
    }

    private static void SetVolume(AudioSource? source, float volume)
    {
        if (source != null) source.volume = volume;
    }
}
