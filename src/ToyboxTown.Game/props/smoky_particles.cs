using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The grill: while anything lies on it, it smokes and sizzles (slot 18), and it pops (slot 19) once for each of the
/// first five things put on it. Taking a thing away lets the pop for the next higher number play again.
/// </summary>
public class smoky_particles : Behaviour
{
    private const int Pops = 5;

    public ParticleEmitter? smokyparticles;
    public bool run_one_time;

    /// <summary>Things on the grill this frame.</summary>
    public int count;

    /// <summary>Entry k - 1: the pop for k things has played.</summary>
    public bool[] off = new bool[7];

    protected override void OnFrame()
    {
        count = Node.ChildCount;
        for (var k = 1; k <= Pops; k++)
        {
            if (count != k || off[k - 1]) continue;
            sound_controller.instance?.playsound(SoundSlot.GrillPop);
            off[k - 1] = true;
        }
        if (count < Pops) off[count] = false;

        if (count > 0 && !run_one_time)
        {
            sound_controller.instance?.playsound(SoundSlot.GrillSizzle);
            smokyparticles?.Play();
            run_one_time = true;
        }
        else if (count == 0 && run_one_time)
        {
            sound_controller.instance?.stopsound(SoundSlot.GrillSizzle);
            for (var k = 0; k < Pops; k++) off[k] = false;
            smokyparticles?.Stop();
            run_one_time = false;
        }
    }

    /// <summary>Closes the latch; nothing schedules it.</summary>
    public void delay() => run_one_time = true;
}
