using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Keeps a bed's own box collider off while something lies on the bed's placing point, and on while the point is
/// empty. The collider changes only in the frame the bed becomes occupied or empty.
/// </summary>
public class HandlingBedIssue : Behaviour
{
    /// <summary>The bed's placing point: its children are what lies in the bed.</summary>
    public Node? myChild;

    private bool hasChild;

    protected override void OnFirstFrame() => hasChild = false;

    protected override void OnFrame()
    {
        if (myChild == null) return;
        var occupied = myChild.ChildCount > 0;
        if (!occupied && hasChild)
        {
            hasChild = false;
            SetBedCollider(true);
        }
        else if (occupied && !hasChild)
        {
            hasChild = true;
            SetBedCollider(false);
        }
    }

    private void SetBedCollider(bool on)
    {
        if (GetComponent<BoxCollider>() is { } box) box.enabled = on;
    }
}
