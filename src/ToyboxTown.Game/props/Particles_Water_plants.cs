using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>The watering can's water (on the node of its emitter): a drop that reaches a pot ("pot") waters its plant.</summary>
public class Particles_Water_plants : Behaviour
{
    protected override void OnParticleHit(Node other)
    {
        if (other.Name != "pot") return;
        Log.Info("water ");
        other.GetComponent<Plants_Mechanics>()?.Restore_Animation();
    }
}
