using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The rate prompt: every third start of a scene that carries it (counted across the process) it pauses the game
/// and offers to open the store page.
/// </summary>
public sealed class show_privacy_popup : Behaviour
{
    public Node? rateuspopup;
    public static int show;

    private bool _holdsPause;

    protected override void OnFirstFrame()
    {
        show += 1;
        if (show != 3) return;
        rateusfun();
        show = 0;
    }

    /// <summary>While the prompt shows, the back key is its "not now" (<see cref="BackKey"/>).</summary>
    protected override void OnFrame() => BackKey.Settle();

    public void rateusfun() => Invoke(nameof(showrateus), 0f);

    public void showrateus()
    {
        GameManager.Instance.ForMiniGame = true;
        GameManager.Instance.ForUI = true;
        Game_level_menu_controller.check_pause_is_true = true;
        Time.Scale = 0f;
        rateuspopup?.SetActive(true);
        _holdsPause = true;
        BackKey.Opened(this, static p => p.onclickexitrate());
    }

    /// <summary>Rate now.</summary>
    public void showrate()
    {
        GameManager.Instance.ForMiniGame = false;
        GameManager.Instance.ForUI = false;
        sound_controller.instance?.playsound(SoundSlot.RatePrompt);
        Game_level_menu_controller.check_pause_is_true = false;
        Time.Scale = 1f;
        rateuspopup?.SetActive(false);
        _holdsPause = false;
        BackKey.Closed(this);
        GrownUpGate.Ask(main_menu_canvas_controller.OpenStorePage); // the page only behind the grown-up's gate
    }

    /// <summary>Not now.</summary>
    public void onclickexitrate()
    {
        GameManager.Instance.ForMiniGame = false;
        GameManager.Instance.ForUI = false;
        sound_controller.instance?.playsound(SoundSlot.RatePrompt);
        Game_level_menu_controller.check_pause_is_true = false;
        rateuspopup?.SetActive(false);
        Time.Scale = 1f;
        _holdsPause = false;
        BackKey.Closed(this);
    }

    // A scene left with the prompt open (the back key, the R key) must not stay paused in the next one.
    protected override void OnDestroyed()
    {
        BackKey.Closed(this);
        if (!_holdsPause) return;
        _holdsPause = false;
        GameManager.Instance.ForMiniGame = false;
        GameManager.Instance.ForUI = false;
        Game_level_menu_controller.check_pause_is_true = false;
        Time.Scale = 1f;
    }
}
