namespace ToyboxTown.Engine;

/// <summary>A chain of bones (root first) that a solver turns so the last bone's end reaches a target node.</summary>
public sealed class IkChain : Component
{
    public Node[] bones = Array.Empty<Node>();
    public Node? target;
    public Node? effector;
    public int iterations = 10;
    public bool enabled = true;
    public float weight = 1f;

    protected override void ResetAfterClone() => bones = (Node[])bones.Clone();

    internal override void Attached(GameHost host) => host.IkChains.Add(this);
    internal override void Detached(GameHost host) => host.IkChains.Remove(this);
}
