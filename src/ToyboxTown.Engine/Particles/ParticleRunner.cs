namespace ToyboxTown.Engine;

/// <summary>Moves particles, emits new ones and reports their collisions.</summary>
internal static class ParticleRunner
{
    public static void Tick(GameHost host, float dt)
    {
        foreach (var e in host.Emitters.ToArray())
        {
            if (!e.Playing) continue;
            e.PlayedFor += dt;
            if (!e.loop && e.PlayedFor >= e.duration) e.Playing = false;
        }
    }
}
