using System.Numerics;

namespace ToyboxTown.Engine;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// A body moved by the fixed physics step. A dynamic body falls with gravity (times <see cref="gravityScale"/>),
/// takes impulses and forces, and rests on or bounces off solid colliders; a kinematic body moves by its
/// <see cref="velocity"/> alone; a static one stays. The solid colliders of the node and its descendants move with
/// it. Its node's position (and z angle, unless <see cref="freezeRotation"/>) is written back after every step.
/// </summary>
public sealed class RigidBody : Component
{
    public BodyType bodyType = BodyType.Dynamic;
    public float gravityScale = 1f;
    public float mass = 1f;
    /// <summary>World units per second.</summary>
    public Vector2 velocity;
    /// <summary>Degrees per second about z.</summary>
    public float angularVelocity;
    public bool freezeRotation;
    /// <summary>Off: the body takes no part in physics and its colliders act as plain colliders.</summary>
    public bool simulated = true;

    internal Vector2 PendingForce;
    internal nkast.Aether.Physics2D.Dynamics.Body? Sim;
    internal int SyncedVersion = -1;
    internal Vector2 WrittenVelocity = new(float.NaN); // what the last step wrote back; any other value is new
    internal float WrittenAngularVelocity = float.NaN;

    /// <summary>Adds an instant change of momentum at the centre (velocity += impulse / mass); dynamic bodies only.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (bodyType == BodyType.Dynamic) velocity += impulse / MathF.Max(mass, 1e-4f);
    }

    /// <summary>Adds a force for the next fixed step; dynamic bodies only.</summary>
    public void AddForce(Vector2 force)
    {
        if (bodyType == BodyType.Dynamic) PendingForce += force;
    }

    protected override void ResetAfterClone()
    {
        Sim = null;
        SyncedVersion = -1;
        PendingForce = Vector2.Zero;
        WrittenVelocity = new Vector2(float.NaN);
        WrittenAngularVelocity = float.NaN;
    }

    /// <summary>Bumped whenever a body joins or leaves a scene, so colliders look for their body again.</summary>
    internal static int Generation;

    internal override void Attached(GameHost host)
    {
        host.Bodies.Add(this);
        Generation++;
    }

    internal override void Detached(GameHost host)
    {
        host.Unlist(host.Bodies, this);
        host.Physics.RemoveBody(this);
        Generation++;
    }
}
