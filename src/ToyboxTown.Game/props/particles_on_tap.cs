using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>A prop that bursts into sparkles on every tap.</summary>
public sealed class particles_on_tap : Behaviour
{
    public ParticleEmitter? particles_to_play;

    protected override void OnPointerDown()
    {
        SlotFades.Play(SoundSlot.TapBurst);
        particles_to_play?.Play();
    }
}
