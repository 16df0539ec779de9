using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>A polyline through world points (or points local to the node when <see cref="useWorldSpace"/> is off).</summary>
public sealed class LineView : Component
{
    public Vector3[] positions = Array.Empty<Vector3>();
    public float width = 0.05f;
    public Color color = Color.White;

    /// <summary>A picture drawn along each segment (stretched end to end, tinted by <see cref="color"/>); none draws a plain line.</summary>
    public Sprite? texture;
    public string sortingLayer = "Default";
    public int sortingOrder;
    public bool useWorldSpace = true;
    public bool enabled = true;

    public int positionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 p)
    {
        if (index >= 0 && index < positions.Length) positions[index] = p;
    }

    /// <summary>Order of creation; breaks ties between equal sorting orders.</summary>
    internal long CreationOrder { get; private set; } = DrawSequence.Next();

    protected override void ResetAfterClone()
    {
        positions = (Vector3[])positions.Clone();
        CreationOrder = DrawSequence.Next();
    }

    internal override void Attached(GameHost host) => host.Lines.Add(this);
    internal override void Detached(GameHost host) => host.Unlist(host.Lines, this);
}
