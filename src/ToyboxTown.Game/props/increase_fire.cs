using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The camp fire: fuel put on it makes the fire grow at once ("motion" on); 2 s later the latch closes, and the first
/// frame without fuel after that lets the fire die down again.
/// </summary>
public class increase_fire : Behaviour
{
    private const float LatchDelay = 2f;

    /// <summary>The fire's animator, with the bool parameter "motion".</summary>
    public Animator? fire;

    public bool run_one_time;

    /// <summary>Crackles while the fire burns high, if set (an addition of this game).</summary>
    public AudioSource? crackle;

    protected override void OnFrame()
    {
        if (Node.ChildCount > 0 && !run_one_time)
        {
            fire?.SetBool("motion", true);
            if (crackle is { isPlaying: false }) crackle.Play();
            // One pending latch stands for the one a frame would schedule: each would close it 2 s after the first.
            if (!IsInvoking(nameof(delay))) Invoke(nameof(delay), LatchDelay);
        }
        else if (Node.ChildCount == 0 && run_one_time)
        {
            fire?.SetBool("motion", false);
            crackle?.Stop();
            run_one_time = false;
        }
    }

    /// <summary>Closes the latch.</summary>
    public void delay() => run_one_time = true;
}
