using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The level menu of the scenes beyond the main menu: its handlers (bound to the scene's buttons) lead back to
/// the main menu or to the level selection scene, and its static <see cref="check_pause_is_true"/> tells every
/// press handler that a popup has paused the game. The R key loads scene 6 directly.
/// </summary>
public sealed partial class Game_level_menu_controller : Behaviour
{
    public const int MainMenuIndex = 2;
    public const int LevelSelectIndex = 3;

    /// <summary>The scene the R key of a hardware keyboard goes to.</summary>
    public const int RKeySceneIndex = 6;

    public Node? fadeeffect;
    /// <summary>A popup has paused the game; press handlers return at once while it is set. Survives scene loads.</summary>
    public static bool check_pause_is_true;
    public Animator? tx;
    public bool off;
    public Node? settingbtn;
    public ParticleEmitter? stars;

    protected override void OnCreate() => instacne = this;

    protected override void OnFirstFrame()
    {
        want_stop_ad = yes_or_no;
        loading_controller.stop_ads_at_play = false;
        thisscene = false;
        if (Node.Name == "Canvas") MobAdsNetwork.instance?.HideBanner();
        else MobAdsNetwork.instance?.ShowBanner();
        var index = SceneLoader.CurrentIndex;
        StoredSettings.SetInt("Value_of_house", index);
        StoredSettings.SetInt("Value_of_building", index);
    }

    protected override void OnFrame()
    {
        // A build without that scene yet keeps playing instead of logging a failed load on every press.
        if (Input.GetKeyDown(Key.R) && SceneLoader.IsAvailable(RKeySceneIndex)) SceneLoader.Load(RKeySceneIndex);
    }

    public void clicksetting() => Time.Scale = 0f;

    public void clickexit()
    {
        check_pause_is_true = false;
        Time.Scale = 1f;
    }

    public void quit() => Platform.Quit();

    public void Homego()
    {
        sound_controller.instance?.playsound(SoundSlot.GoHome);
        check_pause_is_true = false;
        Time.Scale = 1f;
        Invoke(nameof(playdely), 0.2f);
    }

    public void playdely() => loading_controller.LoadThroughLoadingScreen(MainMenuIndex);

    public void showrate() => Time.Scale = 1f;

    public void rateusfun()
    {
        check_pause_is_true = false;
        Time.Scale = 0f;
    }

    public void onclickexitrate()
    {
        check_pause_is_true = false;
        Time.Scale = 1f;
    }

    public void loadnextscene()
    {
        click_on = 2;
        sound_controller.instance?.playsound(SoundSlot.NextScene);
        Invoke(nameof(waid), 0.3f);
    }

    public void loadnextscene2()
    {
        set_off_Place_where_set.isplayingdrumsetc = false;
        play_guitar_sound.isplayingguitar = false;
        sound_controller.instance?.playsound(SoundSlot.Click);
        Invoke(nameof(waid), 1f);
    }

    /// <summary>The celebration (once per scene), then back to the level selection scene.</summary>
    public void loadnextscene3()
    {
        if (tx != null) tx.enabled = true;
        settingbtn?.SetActive(false);
        if (!off)
        {
            BurstInView(stars);
            sound_controller.instance?.playsound(SoundSlot.CelebrationFirst);
            sound_controller.instance?.playsound(SoundSlot.CelebrationSecond);
            off = true;
        }
        Invoke(nameof(waid2), 3f);
        Invoke(nameof(waid), 4f);
    }

    // The stars burst where the player is looking: play scenes are wider than the screen and the camera may have
    // been panned far from the emitter's authored place.
    private static void BurstInView(ParticleEmitter? emitter)
    {
        if (emitter == null) return;
        if (Camera.main is { } view)
        {
            var at = view.Node.Position;
            emitter.Node.Position = new Vector3(at.X, at.Y, emitter.Node.Position.Z);
        }
        emitter.Play();
    }

    public void waid2() => fadeeffect?.SetActive(true);

    public void waid() => loading_controller.LoadThroughLoadingScreen(LevelSelectIndex);
}
