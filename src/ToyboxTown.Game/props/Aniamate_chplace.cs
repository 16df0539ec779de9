/*
 * Compares the node's child count each frame with run_one_time, the last state handled, so a
 * sitter arriving schedules one delayed start and the seat emptying clears "motion" once.
 */
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>A chair whose animation starts 0.2 s after someone sits in it (a child of this node).</summary>
public sealed class Aniamate_chplace : Behaviour
{
    private const float StartDelay = 0.2f;

    public Animator? chair_animator;
    public bool run_one_time;

    protected override void OnFirstFrame()
    {
        // Holds the chair still until delay() first enables the animator; from then on it stays
        // enabled, and only "motion" changes between sittings.
        if (chair_animator != null) chair_animator.enabled = false;
    }

    protected override void OnFrame()
    {
        var taken = Node.ChildCount > 0;
        if (taken && !run_one_time)
        {
            Invoke(nameof(delay), StartDelay);
            run_one_time = true;
        }
        else if (!taken && run_one_time)
        {
            chair_animator?.SetBool("motion", false);
            run_one_time = false;
        }
    }

    public void delay()
    {
        if (chair_animator == null) return;
        chair_animator.enabled = true;
        chair_animator.SetBool("motion", true);
    }
}
