/*
 * Advances the emitters of a host by one frame. Tick takes each one whose node is alive and active
 * through Simulate, Collide and Emit in that order; as Emit comes last, a newborn particle stands
 * at its birth point until the next tick. Timing, emission debt and the live list belong to the
 * emitter, while the candidate list kept here is scratch space that GatherCandidates fills for one
 * Collide call. Collide sends hooks in the middle of its loop, so colliders and the live list may
 * change under it.
 */
using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Once per frame, after the fixed physics steps: every emitter ages and moves its particles, reports and removes
/// those that hit a collider, then emits new ones. Allocates nothing once its lists have grown.
/// </summary>
internal static class ParticleRunner
{
    [ThreadStatic] private static List<Collider>? _candidates; // hosts on other threads get their own
    /// <summary>
    /// Created on first use because an initializer on a thread-static field runs on one thread only
    /// and leaves null on the others.
    /// </summary>
    private static List<Collider> Candidates => _candidates ??= new List<Collider>();

    public static void Tick(GameHost host, float dt)
    {
        // Without this a paused frame would still pay out a burst waiting in EmitDebt.
        if (dt <= 0) return;
        var emitters = host.Emitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.NodeOrNull is not { ActiveInHierarchy: true, IsDestroyed: false } || e.IsDestroyed) continue;
            Simulate(host, e, dt);
            if (e.collides && e.LiveList.Count > 0) Collide(host, e);
            Emit(host, e, dt);
        }
    }

    private static void Simulate(GameHost host, ParticleEmitter e, float dt)
    {
        var live = e.LiveList;
        var pull = host.Physics.Gravity * e.gravity * dt;
        // Backwards, because removal moves the last particle into the gap: that one has already
        // been stepped and must not be stepped twice.
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                RemoveAt(live, i);
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            // Computed from the start colour, not the current one, so the fade does not compound:
            // alpha 0.8 at a quarter of its life gives 0.6.
            if (e.fadeOut) p.Color = e.startColor.WithAlpha(e.startColor.a * (1 - p.Age / p.Life));
            live[i] = p;
        }
    }

    // Order does not matter for drawing single-colour dots; swapping keeps removal cheap.
    private static void RemoveAt(List<ParticleEmitter.Particle> live, int i)
    {
        live[i] = live[^1];
        live.RemoveAt(live.Count - 1);
    }

    private static void Emit(GameHost host, ParticleEmitter e, float dt)
    {
        if (!e.Emitting) return;
        e.CycleTime += dt;
        // Fractions carry over between frames: 10 per second at 0.02 s adds 0.2, so one particle
        // comes out about every fifth frame.
        e.EmitDebt += MathF.Max(0, e.emissionRate) * dt;
        if (e.CycleTime >= e.duration)
        {
            // A looping emitter with duration 0 ends here too, which keeps the remainder below
            // from dividing by zero.
            if (e.loop && e.duration > 0)
            {
                e.CycleTime %= e.duration;
                e.EmitDebt += e.burstCount; // each new cycle opens with its burst
            }
            else e.Emitting = false;
        }
        var count = (int)e.EmitDebt;
        // The whole count is paid off before the cap, so particles without room are dropped, not
        // postponed: debt 12.4 with room for 5 emits 5 and keeps 0.4.
        e.EmitDebt -= count;
        var room = Math.Max(0, e.maxParticles - e.LiveList.Count);
        count = Math.Min(count, room);
        if (count == 0) return;

        var m = e.Node.WorldMatrix;
        var origin = new Vector2(m.M41, m.M42);
        // The node's world turn plus the direction's own angle: a node turned 90 degrees with
        // direction (0, 1) emits around 180 degrees.
        var baseAngle = MathF.Atan2(m.M12, m.M11) + MathF.Atan2(e.direction.Y, e.direction.X);
        for (var k = 0; k < count; k++) e.LiveList.Add(NewParticle(host.Random, e, origin, baseAngle));
    }

    private static ParticleEmitter.Particle NewParticle(RandomSource rng, ParticleEmitter e, Vector2 origin, float baseAngle)
    {
        var half = e.spread * 0.5f * Mathx.Deg2Rad;
        var angle = baseAngle + rng.Range(-half, half);
        var at = origin;
        if (e.radius > 0)
        {
            var a = rng.Range(0f, MathF.Tau);
            // The square root spreads births evenly over the disc; a plain factor would crowd them
            // at the centre.
            var r = e.radius * MathF.Sqrt(rng.Value);
            at += new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return new ParticleEmitter.Particle
        {
            Position = at,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * e.speed,
            Life = MathF.Max(e.lifetime, 1e-3f),
            Size = e.startSize,
            Color = e.startColor,
        };
    }

    // ---- collisions ------------------------------------------------------------------------------------------

    private static void Collide(GameHost host, ParticleEmitter e)
    {
        var live = e.LiveList;
        var half = e.startSize * 0.5f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < live.Count; i++)
        {
            min = Vector2.Min(min, live[i].Position);
            max = Vector2.Max(max, live[i].Position);
        }
        var area = Bounds.FromMinMax(min - new Vector2(half), max + new Vector2(half), 0);
        GatherCandidates(host, e, area);
        if (Candidates.Count == 0) return;

        var emitterNode = e.Node;
        // The upper bound matters when a hook clears the emitter, leaving the index past the end.
        for (var i = live.Count - 1; i >= 0 && i < live.Count; i--)
        {
            var p = live[i].Position;
            for (var c = 0; c < Candidates.Count; c++)
            {
                var col = Candidates[c];
                if (!col.IsQueryable || col.isTrigger) continue; // changed by an earlier report this frame
                var b = col.bounds;
                if (p.X < b.min.X - half || p.X > b.max.X + half || p.Y < b.min.Y - half || p.Y > b.max.Y + half) continue;
                if (col.Distance(p) > half) continue;
                // Removed before the hooks run, while the index is still valid.
                RemoveAt(live, i);
                var hit = col.Node;
                HookDispatch.Send(host, emitterNode, NodeHook.ParticleHit, otherNode: hit);
                HookDispatch.Send(host, hit, NodeHook.ParticleHit, otherNode: emitterNode);
                // One particle reports one collider, the first match in list order, not the
                // nearest.
                break;
            }
        }
        Candidates.Clear();
    }

    private static void GatherCandidates(GameHost host, ParticleEmitter e, Bounds area)
    {
        Candidates.Clear();
        var colliders = host.Physics.Colliders;
        var own = e.Node;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger || !c.IsQueryable || !Layers.Contains(e.collisionMask, c.Node.Layer)) continue;
            // Skips the emitter's node and its ancestors; colliders on nodes below it can still be
            // hit.
            if (c.Node == own || own.IsChildOf(c.Node)) continue;
            if (c.bounds.Intersects(area)) Candidates.Add(c);
        }
    }
}
