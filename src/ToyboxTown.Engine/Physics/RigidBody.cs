using System.Numerics;

namespace ToyboxTown.Engine;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>A body moved by the physics step: gravity, velocity and impulses.</summary>
public sealed class RigidBody : Component
{
    public BodyType bodyType = BodyType.Dynamic;
    public float gravityScale = 1f;
    public float mass = 1f;
    public Vector2 velocity;
    public float angularVelocity;
    public bool simulated = true;

    /// <summary>Adds an instant change of momentum (velocity += impulse / mass).</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (bodyType == BodyType.Dynamic) velocity += impulse / MathF.Max(mass, 1e-4f);
    }

    /// <summary>Adds a force for one fixed step.</summary>
    public void AddForce(Vector2 force) => PendingForce += force;

    internal Vector2 PendingForce;

    internal override void Attached(GameHost host) => host.Bodies.Add(this);
    internal override void Detached(GameHost host) => host.Bodies.Remove(this);
}
