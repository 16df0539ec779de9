using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A level picture of the level selection scene: a tap fades it, switches every picture's collider off and goes
/// through the loading screen to <see cref="nextlevel"/>. A picture whose scene cannot be loaded yet shows its
/// "coming soon" badge and ignores taps.
/// </summary>
public sealed partial class click_on_level : Behaviour
{
    public Collider[] off_cold = Array.Empty<Collider>();
    public int nextlevel;

    /// <summary>Shown instead of a working picture while the level's scene does not exist.</summary>
    public Node? comingSoon;

    /// <summary>The level's scene can be loaded; false shows the "coming soon" state.</summary>
    public bool IsAvailable { get; private set; } = true;

    protected override void OnFirstFrame()
    {
        IsAvailable = SceneLoader.IsAvailable(nextlevel);
        comingSoon?.SetActive(!IsAvailable);
        if (!IsAvailable && GetComponent<SpriteView>() is { } view) view.color = Greyed(view.color);
    }

    // Greyed by colour, not by alpha: a see-through card would show the busy backdrop through its picture.
    private static Color Greyed(Color c) => new(c.r * 0.8f, c.g * 0.8f, c.b * 0.85f, c.a);

    protected override void OnPointerDown()
    {
        if (Game_level_menu_controller.check_pause_is_true) return;
        if (!IsAvailable)
        {
            Wiggle(comingSoon);
            return;
        }
        GetComponent<SpriteView>()?.TweenAlpha(0f, 0.2f);
        sound_controller.instance?.playsound(SoundSlot.LevelPicture);
        Invoke(nameof(delay), 0.5f);
        foreach (var c in off_cold)
            if (c != null) c.enabled = false;
    }

    // The badge nods so a tap on a level that is not there yet is still answered.
    private static void Wiggle(Node? badge)
    {
        if (badge == null || Tweens.IsTweening(badge)) return;
        badge.TweenScale(1.15f, 0.12f).OnComplete(() => badge.TweenScale(1f, 0.12f));
    }

    public void delay() => loading_controller.LoadThroughLoadingScreen(nextlevel);
}
