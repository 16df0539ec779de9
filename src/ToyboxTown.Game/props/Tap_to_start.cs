using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A tap switch: each press flips a particle effect (on, then off) or a set of lights (off, then on again), with
/// the sound of its kind.
/// </summary>
public sealed class Tap_to_start : Behaviour
{
    public const int Particles = 1, Lights = 2;

    /// <summary>1 = particle toggle, 2 = light toggle.</summary>
    public int Action;
    public ParticleEmitter? paricless;
    public Node? lights;

    /// <summary>Taps counted in the current on/off cycle.</summary>
    public int click_cont;
    public bool isplants;
    public bool iswater;
    public bool islamp;
    public bool isblub;

    protected override void OnPointerDown()
    {
        if (Action is not (Particles or Lights)) return;
        if (click_cont < 2) click_cont++;
        if (Action == Particles) ToggleParticles();
        else ToggleLights();
    }

    private void ToggleParticles()
    {
        if (click_cont == 1)
        {
            paricless?.Play();
            if (isplants) SlotFades.Play(SoundSlot.TapBurst);
        }
        else if (click_cont == 2)
        {
            click_cont = 0;
            paricless?.Stop();
        }
    }

    private void ToggleLights()
    {
        if (click_cont == 1)
        {
            lights?.SetActive(false);
            if (islamp) SlotFades.Play(SoundSlot.Lamp);
            if (isblub) SlotFades.Play(SoundSlot.BulbOff);
        }
        else if (click_cont == 2)
        {
            click_cont = 0;
            lights?.SetActive(true);
            if (islamp) SlotFades.Play(SoundSlot.Lamp);
            if (isblub) SlotFades.Play(SoundSlot.BulbOn);
        }
    }
}
