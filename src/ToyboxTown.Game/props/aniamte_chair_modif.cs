using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A chair that tilts back a little when someone sits in it, then starts its animation; the tilt is not undone
/// when the seat empties (the animation takes over).
/// </summary>
public sealed class aniamte_chair_modif : Behaviour
{
    private const float TiltDegrees = 12.5f;
    private const float TiltSeconds = 0.25f;

    public Animator? chair_animator;
    public bool run_one_time;

    protected override void OnFrame()
    {
        var taken = Node.ChildCount > 0;
        if (taken && !run_one_time)
        {
            run_one_time = true;
            if (chair_animator == null) return;
            var animator = chair_animator;
            animator.enabled = false;
            animator.Node.TweenRotation(new Vector3(0, 0, TiltDegrees), TiltSeconds).OnComplete(() =>
            {
                animator.enabled = true;
                Log.Info("done");
                animator.SetBool("motion", true);
            });
        }
        else if (!taken && run_one_time)
        {
            chair_animator?.SetBool("motion", false);
            run_one_time = false;
        }
    }
}
