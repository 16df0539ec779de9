/*
 * Drives ParticleEmitter through a headless GameHost, where time passes only when a test steps it.
 * A test makes its host with NewHost, builds a scene through LoadNow (often by way of Emitter),
 * steps some frames and then reads the particle count, the live particles or the play flags. The
 * expected numbers take a step as a sixtieth of a second, so 30 frames are half a second. Hits are
 * gathered in a static list that NewHost empties, so a host must be made before its hits are read.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class ParticleTests
{
    /// <summary>
    /// The list is static because the tests attach this to several nodes and need the reports of
    /// all of them in one sequence.
    /// </summary>
    private sealed class HitLog : Behaviour
    {
        public static readonly List<string> Log = new();
        protected override void OnParticleHit(Node other) => Log.Add($"{Node.Name}<-{other.Name}");
    }

    /// <summary>
    /// Clearing the log here keeps hits of an earlier test out of the next one. The fixed default
    /// seed makes any randomness in the emitter repeat from run to run.
    /// </summary>
    private static GameHost NewHost(int seed = 1)
    {
        HitLog.Log.Clear();
        return new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Seed = seed });
    }

    /// <summary>
    /// Returns the emitter captured inside the build callback, which relies on LoadNow running that
    /// callback before it returns. The optional second callback runs after the emitter exists and
    /// adds to the same scene.
    /// </summary>
    private static ParticleEmitter Emitter(GameHost host, Action<ParticleEmitter> configure, Action<Scene>? more = null)
    {
        ParticleEmitter emitter = null!;
        host.Scenes.LoadNow("P", s =>
        {
            emitter = s.CreateNode("Spout").AddComponent(configure);
            more?.Invoke(s);
        });
        return emitter;
    }

    [Fact]
    public void A_one_shot_burst_comes_out_at_once_lives_its_lifetime_and_ends()
    {
        using var host = NewHost();
        var e = Emitter(host, p => { p.loop = false; p.burstCount = 5; p.emissionRate = 0; p.lifetime = 0.5f; p.duration = 0.2f; });
        host.Step();
        Assert.Equal(5, e.ParticleCount);
        Assert.True(e.isPlaying);
        // 30 frames make 0.5 s, the whole lifetime, and the 0.2 s duration is over as well, so
        // both the particles and the playing state must be gone.
        host.StepFrames(30);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.isPlaying);
        Assert.False(e.isEmitting);
    }

    [Fact]
    public void A_stream_emits_its_rate_for_its_duration_and_a_looping_one_goes_on()
    {
        using var host = NewHost();
        ParticleEmitter once = null!, looping = null!;
        host.Scenes.LoadNow("P", s =>
        {
            // The duration is left at its default. A count of 30 at 30 per second shows it to be
            // about one second, while the looping emitter reaches 60 in the two seconds stepped.
            // The 5 s lifetime keeps expiry out of both counts.
            once = s.CreateNode("Once").AddComponent<ParticleEmitter>(p => { p.loop = false; p.emissionRate = 30; p.lifetime = 5; });
            looping = s.CreateNode("Loop").AddComponent<ParticleEmitter>(p => { p.emissionRate = 30; p.lifetime = 5; });
        });
        host.StepFrames(120);
        Assert.InRange(once.ParticleCount, 29, 30);
        Assert.False(once.isEmitting);
        Assert.InRange(looping.ParticleCount, 59, 60);
        Assert.True(looping.isEmitting);

        looping.Stop();
        host.StepFrames(30);
        Assert.InRange(looping.ParticleCount, 59, 60); // stopping leaves the particles out to live on
        Assert.False(looping.isPlaying);
        looping.Clear();
        Assert.Equal(0, looping.ParticleCount);
    }

    [Fact]
    public void Particles_fly_along_the_turned_direction_fall_with_gravity_and_fade()
    {
        using var host = NewHost();
        var e = Emitter(host, p =>
        {
            p.loop = false; p.burstCount = 1; p.emissionRate = 0; p.spread = 0; p.speed = 2; p.lifetime = 2;
            p.direction = Vector2.UnitX; p.startColor = new Color(1, 0, 0, 0.8f);
        });
        e.Node.LocalEulerAngles = new Vector3(0, 0, 90); // the emitter points up now
        e.Node.LocalPosition = new Vector3(1, 1, 0);
        // This step gives birth to the particle, after the node was turned and moved, so it starts
        // at (1, 1). The 30 frames that follow are its age.
        host.Step();
        host.StepFrames(30); // half a second after birth
        var p = e.Live[0];
        Assert.Equal(1f, p.Position.X, 3);
        // Up from 1 at speed 2 for 0.5 s gives 2. The same age is a quarter of the 2 s lifetime,
        // which leaves three quarters of the alpha: 0.8 * 0.75 = 0.6.
        Assert.Equal(2f, p.Position.Y, 2);
        Assert.Equal(0.8f * 0.75f, p.Color.a, 2);
        Assert.Equal(e.startSize, p.Size);

        using var h2 = NewHost();
        var falling = Emitter(h2, q => { q.loop = false; q.burstCount = 1; q.emissionRate = 0; q.speed = 0; q.gravity = 1; q.lifetime = 2; });
        // One step for the birth and 60 for a second of falling.
        h2.StepFrames(61);
        Assert.InRange(falling.Live[0].Position.Y, -5.0f, -4.8f); // about g t^2 / 2 after one second
    }

    /// <summary>
    /// Spread and radius are both non-zero so that direction and birth place depend on the seed.
    /// About 15 particles (20 per second for 0.75 s) are written out to four decimals.
    /// </summary>
    private static string Snapshot(int seed)
    {
        using var host = NewHost(seed);
        var e = Emitter(host, p => { p.emissionRate = 20; p.spread = 90; p.radius = 0.5f; p.lifetime = 3; });
        host.StepFrames(45);
        return string.Join(";", e.Live.Select(q => $"{q.Position.X:0.0000},{q.Position.Y:0.0000}"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Assert.Equal(Snapshot(7), Snapshot(7));
        // Without this a host that ignored its seed would pass too.
        Assert.NotEqual(Snapshot(7), Snapshot(8));
    }

    [Fact]
    public void A_hit_is_reported_to_both_sides_and_only_solid_colliders_on_the_mask_are_hit()
    {
        using var host = NewHost();
        var e = Emitter(host, p =>
        {
            // At speed 6 the particles meet Plate's near edge (5.5) after about 0.92 s. Had they
            // passed it, they would reach Wall's edge (8.5) within the 90 frames, so a missing
            // Wall entry means Plate stopped them. The 3 s lifetime rules out expiry as the reason
            // for the count of zero.
            p.loop = false; p.burstCount = 3; p.emissionRate = 0; p.spread = 0; p.speed = 6; p.lifetime = 3;
            p.direction = Vector2.UnitX; p.collides = true; p.collisionMask = ~(1 << Layers.UI);
        }, s =>
        {
            Node Block(string name, float x, bool trigger = false, int layer = Layers.Default)
            {
                var n = s.CreateNode(name);
                n.LocalPosition = new Vector3(x, 0, 0);
                n.Layer = layer;
                n.AddComponent<BoxCollider>(c => { c.size = Vector2.One; c.isTrigger = trigger; });
                n.AddComponent<HitLog>();
                return n;
            }
            Block("Mist", 2, trigger: true);
            Block("Glass", 4, layer: Layers.UI);
            Block("Plate", 6);
            Block("Wall", 9);
        });
        e.Node.AddComponent<HitLog>();
        var holder = host.Scenes.Current!.CreateNode("Bottle");
        holder.AddComponent<BoxCollider>(c => c.size = new Vector2(3, 3)); // the emitter sits inside its holder
        e.Node.SetParent(holder);

        host.StepFrames(90);
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(new[] { "Spout<-Plate", "Plate<-Spout" }, HitLog.Log.Distinct());
        Assert.Equal(6, HitLog.Log.Count); // three particles, each reported once to each side
    }

    [Fact]
    public void Deactivating_the_emitter_clears_it_and_reactivating_plays_again()
    {
        using var host = NewHost();
        // One particle per frame with a long life, so only the deactivation can empty the emitter.
        // The 9 to 10 found after reactivating show a fresh start rather than the old particles
        // coming back.
        var e = Emitter(host, p => { p.emissionRate = 60; p.lifetime = 5; });
        host.StepFrames(10);
        Assert.True(e.ParticleCount > 0);
        e.Node.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        host.StepFrames(5);
        Assert.Equal(0, e.ParticleCount);
        e.Node.SetActive(true);
        host.StepFrames(10);
        Assert.True(e.isEmitting);
        Assert.InRange(e.ParticleCount, 9, 10);
    }

    [Fact]
    public void The_particle_count_never_passes_the_cap()
    {
        using var host = NewHost();
        // 100 particles per frame are asked for, so the cap is passed in the first step already.
        var e = Emitter(host, p => { p.emissionRate = 6000; p.lifetime = 5; p.maxParticles = 40; });
        host.StepFrames(5);
        Assert.Equal(40, e.ParticleCount);
    }

    [Fact]
    public void Play_while_emitting_keeps_the_stream_and_a_finished_burst_can_burst_again()
    {
        using var host = NewHost();
        ParticleEmitter stream = null!, burst = null!;
        host.Scenes.LoadNow("P", s =>
        {
            // Half a particle is due per frame. If Play reset a running emitter, that fraction
            // would be lost on each call and the stream would hardly get going.
            stream = s.CreateNode("Stream").AddComponent<ParticleEmitter>(p => { p.emissionRate = 30; p.lifetime = 5; });
            burst = s.CreateNode("Burst").AddComponent<ParticleEmitter>(p =>
            {
                p.loop = false; p.burstCount = 4; p.emissionRate = 0; p.duration = 0.25f; p.lifetime = 5;
            });
        });
        for (var i = 0; i < 60; i++)
        {
            stream.Play(); // asked every frame
            burst.Play();
            host.Step();
        }
        Assert.InRange(stream.ParticleCount, 29, 30);
        // A duration of 0.25 s is 15 frames, so 60 frames hold 4 bursts of 4, and none has expired
        // by then.
        Assert.Equal(16, burst.ParticleCount); // once per quarter second, not once per request
    }
}
