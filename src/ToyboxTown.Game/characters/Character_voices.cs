using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>A character says something when the child presses on it: one of the first two voices of its list.</summary>
public class Character_voices : Behaviour
{
    public AudioSource[] male = Array.Empty<AudioSource>();
    public AudioSource[] female = Array.Empty<AudioSource>();

    /// <summary>True: the voices of <see cref="female"/>.</summary>
    public bool check_its_mall_or_female;

    protected override void OnPointerDown()
    {
        if (Game_level_menu_controller.check_pause_is_true) return;
        var list = check_its_mall_or_female ? female : male;
        // Lists shorter than two play what they have rather than fail.
        var count = Math.Min(2, list.Length);
        if (count == 0) return;
        list[Rng.Range(0, count)]?.Play();
    }
}
