using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>One collider hit by a ray: the collider, the entry point and its distance from the origin.</summary>
public readonly record struct RaycastHit(Collider collider, Vector2 point, float distance)
{
    public Node Node => collider.Node;
}
