using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Emits small sprites: a burst or a stream for <see cref="duration"/> seconds (looping if set), with start colour,
/// lifetime, speed, spread and gravity. Particles that hit colliders are reported to the emitter's behaviours.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public Sprite? sprite;
    public Color startColor = Color.White;
    public float duration = 1f;
    public bool loop = true;
    public bool playOnCreate = true;
    public float emissionRate = 10f;
    public int burstCount;
    public float lifetime = 1f;
    public float speed = 2f;
    public float spread = 30f;
    public Vector2 direction = Vector2.UnitY;
    public float gravity;
    public float startSize = 0.2f;
    public bool collides;
    public int collisionMask = Layers.Everything;
    public string sortingLayer = "Default";
    public int sortingOrder;

    internal bool Playing;
    internal float PlayedFor;
    internal float EmitDebt;
    internal readonly List<Particle> Live = new();

    internal struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public Color Color;
    }

    public bool isPlaying => Playing;
    public int ParticleCount => Live.Count;

    protected override void ResetAfterClone()
    {
        Playing = false;
        PlayedFor = 0;
    }

    public void Play()
    {
        Playing = true;
        PlayedFor = 0;
        EmitDebt = burstCount;
    }

    public void Stop() => Playing = false;

    /// <summary>Stops and removes the particles that are out.</summary>
    public void Clear()
    {
        Playing = false;
        Live.Clear();
    }

    internal override void Attached(GameHost host) => host.Emitters.Add(this);
    internal override void Detached(GameHost host) => host.Emitters.Remove(this);

    internal override void ActiveChanged(bool active)
    {
        if (active && playOnCreate && !Playing) Play();
        if (!active) Clear();
    }
}
