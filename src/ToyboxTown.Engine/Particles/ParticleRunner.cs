namespace ToyboxTown.Engine;

/// <summary>Moves particles, emits new ones and reports their collisions.</summary>
internal static class ParticleRunner
{
    public static void Tick(GameHost host, float dt)
    {
        // By index, no copy: the frame must not allocate; an emitter added during the walk waits for the next frame.
        var emitters = host.Emitters;
        var count = emitters.Count;
        for (var i = 0; i < count && i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (!e.Playing) continue;
            e.PlayedFor += dt;
            if (!e.loop && e.PlayedFor >= e.duration) e.Playing = false;
        }
    }
}
