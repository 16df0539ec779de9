using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Game;

/// <summary>Builders and listeners for the food and home props' fixtures: a play fixture with the numbered sound slots.</summary>
internal static class PropKit
{
    /// <summary>A play fixture whose scene also has the 54 numbered sound slots (each a 1 s clip named "slotN").</summary>
    public static PlayFixture World(Action<Scene, PlayFixture> build) => new(build: (s, f) =>
    {
        ShellWorld.SoundController(s);
        build(s, f);
    });

    /// <summary>How many times slot <paramref name="slot"/> started playing.</summary>
    public static int Plays(PlayFixture f, int slot) =>
        f.Host.Audio.Probe.Count(e => e.Clip == "slot" + slot && e.Event == "play");

    public static int Stops(PlayFixture f, int slot) =>
        f.Host.Audio.Probe.Count(e => e.Clip == "slot" + slot && e.Event == "stop");

    /// <summary>A plain node at a local position.</summary>
    public static Node Point(Scene s, string name, Vector3 at, Node? parent = null)
    {
        var n = s.CreateNode(name, parent);
        n.LocalPosition = at;
        return n;
    }

    /// <summary>A particle emitter that reports its hits, stopped until played.</summary>
    public static ParticleEmitter Emitter(Scene s, string name, Vector3 at, Node? parent = null, Vector2? direction = null)
    {
        var n = Point(s, name, at, parent);
        return n.AddComponent<ParticleEmitter>(e =>
        {
            e.playOnCreate = false;
            e.collides = true;
            e.emissionRate = 30;
            e.speed = 6;
            e.spread = 0;
            e.lifetime = 2;
            e.direction = direction ?? new Vector2(0, -1);
        });
    }

    /// <summary>A square with a sprite view and a box collider.</summary>
    public static Node Square(PlayFixture f, Scene s, string name, Vector3 at, float size = 1f, Node? parent = null, bool trigger = false)
    {
        var n = Point(s, name, at, parent);
        n.LocalScale = new Vector3(size, size, 1);
        n.AddComponent<SpriteView>(v => v.sprite = f.Host.Sprites.Get("square"));
        n.AddComponent<BoxCollider>(b => b.isTrigger = trigger);
        return n;
    }

    public static float ZAngle(Node n) => Mathx.NormalizeAngle(n.EulerAngles.Z);

    /// <summary>Two angles equal to within a tenth of a degree, however they wrap.</summary>
    public static void SameAngle(float expected, float actual, float within = 0.1f) =>
        Assert.True(MathF.Abs(Mathx.DeltaAngle(expected, actual)) < within, $"expected {expected}°, got {actual}°");
}
