/*
 * Puts static fields of the sound, loading, ads, menu and instrument classes back to fixed values
 * by plain assignment. Statics outlive a scene and a host within one test process, so a value left
 * by one test would otherwise reach the next. Nothing is looked up by reflection: a static added
 * to one of these classes is covered here only by a line of its own.
 */
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>The app shell's process-wide statics back at their process-start values.</summary>
internal static class ShellStatics
{
    public static void Reset()
    {
        // For mus and son, 1 is the on state: the next press stores off and moves to 2, and the
        // press after that returns to 1.
        sound_controller.mus = 1;
        sound_controller.son = 1;
        sound_controller.vib = 1;
        sound_controller.tree = true;
        sound_controller.instance = null;
        BgSoundController.instance = null;
        first_screen_controller.check_which_is_loading = false;
        first_screen_controller.loadlevelindex = 0;
        loading_controller.check_which_is_loading = false;
        loading_controller.loadlevelindex = 0;
        loading_controller.stop_ads_at_play = false;
        loading_controller.showloadingtext = false;
        loading_controller.count = 0;
        MobAdsNetwork.instance = null;
        MobAdsNetwork.bannerView = null;
        MobAdsNetwork.interstitial = null;
        MobAdsNetwork.rewardedAd = null;
        MobAdsNetwork.isBannerCreated = false;
        RewardedVideo.rewardedAd = null;
        RewardedVideo.FirstTimeFlag = false;
        RewardedVideo.isLoaded = false;
        Game_level_menu_controller.instacne = null;
        Game_level_menu_controller.want_stop_ad = false;
        Game_level_menu_controller.show = 0;
        Game_level_menu_controller.check_pause_is_true = false;
        Game_level_menu_controller.click_on = 0;
        SettingPopup2.checksetingisopem = false;
        main_menu_canvas_controller.checksettingopenornot = false;
        show_privacy_popup.show = 0;
        set_off_Place_where_set.isplayingdrumsetc = false;
        play_guitar_sound.isplayingguitar = false;
    }
}
