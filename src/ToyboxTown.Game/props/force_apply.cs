using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>An object given one upward push (along its own up) on its first frame: a ball tossed into play.</summary>
public sealed class force_apply : Behaviour
{
    public RigidBody? rd;
    public float thrust = 15f;

    protected override void OnFirstFrame()
    {
        thrust = 5f;
        rd = GetComponent<RigidBody>();
        rd?.AddImpulse(Up() * thrust);
    }

    private Vector2 Up()
    {
        var radians = Node.EulerAngles.Z * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
    }
}
