using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A chair that rocks, bounces or spins while someone sits in it (a child of this node), with its own sound when
/// <see cref="is_up_dowm"/> is set.
/// </summary>
public sealed class aniamte_chair : Behaviour
{
    public Animator? chair_animator;
    public bool run_one_time;

    /// <summary>The chair has sounds.</summary>
    public bool is_up_dowm;

    /// <summary>Which chair (1 to 4): its sound slot is 39, 45, 46 or 47.</summary>
    public int chk_chair;

    protected override void OnFrame()
    {
        var taken = Node.ChildCount > 0;
        if (taken && !run_one_time)
        {
            chair_animator?.SetBool("motion", true);
            if (is_up_dowm && ChairSlot() is { } slot) SlotFades.Play(slot);
            run_one_time = true;
        }
        else if (!taken && run_one_time)
        {
            if (is_up_dowm && ChairSlot() is { } slot) SlotFades.Stop(slot);
            chair_animator?.SetBool("motion", false);
            run_one_time = false;
        }
    }

    private int? ChairSlot() => chk_chair switch
    {
        1 => SoundSlot.Chair1,
        2 => SoundSlot.Chair2,
        3 => SoundSlot.Chair3,
        4 => SoundSlot.Chair4,
        _ => null,
    };
}
