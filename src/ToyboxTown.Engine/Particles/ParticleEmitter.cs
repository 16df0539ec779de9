using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Emits small sprites from its node: a stream of <see cref="emissionRate"/> per second and a burst of
/// <see cref="burstCount"/> at the start of each cycle of <see cref="duration"/> seconds, once or looping. Each
/// particle starts at the node (within <see cref="radius"/>), flies at <see cref="speed"/> along
/// <see cref="direction"/> (turned with the node, spread over <see cref="spread"/> degrees), falls with
/// <see cref="gravity"/> times the physics gravity and lives <see cref="lifetime"/> seconds. With
/// <see cref="collides"/>, a particle that reaches a solid collider (not a trigger, not of the emitter's own node or
/// its ancestors, on a layer of <see cref="collisionMask"/>) is reported to the behaviours of the emitter's node
/// with the node hit, and to the hit node's behaviours with the emitter's node, and disappears. All randomness
/// comes from the host's seeded generator.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public Sprite? sprite;
    public Color startColor = Color.White;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool loop = true;
    public bool playOnCreate = true;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int burstCount;
    public float lifetime = 1f;
    /// <summary>World units per second at birth.</summary>
    public float speed = 2f;
    /// <summary>Width in degrees of the cone particles fly out in, centred on <see cref="direction"/>.</summary>
    public float spread = 30f;
    /// <summary>Direction in the node's space (turned with the node).</summary>
    public Vector2 direction = new Vector2(0, 1);
    /// <summary>Multiplier of the physics gravity (0: particles fly straight).</summary>
    public float gravity;
    /// <summary>Side of a particle in world units.</summary>
    public float startSize = 0.2f;
    /// <summary>Particles are born within this distance of the node.</summary>
    public float radius;
    /// <summary>Alpha falls from the start colour's to 0 over each particle's life.</summary>
    public bool fadeOut = true;
    public bool collides;
    public int collisionMask = Layers.Everything;
    /// <summary>At most this many particles are out at once; more are not emitted.</summary>
    public int maxParticles = 500;
    public string sortingLayer = "Default";
    public int sortingOrder;

    /// <summary>One particle as the renderer draws it: world position, side in world units, colour.</summary>
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public Color Color;
    }

    private List<Particle> _live = new();

    internal bool Emitting;
    internal bool Stopped = true;
    internal float CycleTime;
    internal float EmitDebt;

    /// <summary>The particles out now, for drawing; read-only, valid until the next frame's particle step.</summary>
    public IReadOnlyList<Particle> Live => _live;

    internal List<Particle> LiveList => _live;

    /// <summary>Emitting, or particles of the last emission still out (false once stopped).</summary>
    public bool isPlaying => !Stopped && (Emitting || _live.Count > 0);

    /// <summary>New particles are being made.</summary>
    public bool isEmitting => Emitting;

    public int ParticleCount => _live.Count;

    protected override void ResetAfterClone()
    {
        _live = new List<Particle>(); // the shallow copy shares the original's list
        Emitting = false;
        Stopped = true;
    }

    /// <summary>
    /// Starts emitting from the beginning of a cycle (its burst first); particles already out stay. While the
    /// emitter is still emitting this does nothing, so a request repeated every frame keeps one steady stream;
    /// a one-shot emitter can burst again once its <see cref="duration"/> is over.
    /// </summary>
    public void Play()
    {
        if (Emitting) return;
        Emitting = true;
        Stopped = false;
        CycleTime = 0;
        EmitDebt = burstCount;
    }

    /// <summary>Stops emitting; the particles out live their lives to the end.</summary>
    public void Stop()
    {
        Emitting = false;
        Stopped = true;
    }

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        Stop();
        _live.Clear();
    }

    internal override void Attached(GameHost host) => host.Emitters.Add(this);
    internal override void Detached(GameHost host) => host.Unlist(host.Emitters, this);

    internal override void ActiveChanged(bool active)
    {
        if (active && playOnCreate && !Emitting) Play();
        if (!active) Clear();
    }
}
