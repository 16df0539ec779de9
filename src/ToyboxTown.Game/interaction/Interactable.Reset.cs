using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

// Sending an object back to where the scene put it.
public partial class Interactable
{
    // Set while a reset lets the drop resolution find the object a new place, so a resolution that fails again
    // cannot reset and resolve without end.
    private bool resolvingFromReset;

    /// <summary>
    /// Returns the object to its initial parent, place, scale, rotation, drag permission, placing flag and sprite,
    /// and resets every object inside it. If its initial point has been taken meanwhile it is placed anew from there.
    /// An object marked <see cref="deleteOnReset"/> is destroyed instead.
    /// </summary>
    public void ResetMe()
    {
        if (Node.IsDestroyed)
        {
            ItemMover.stop = false;
            return;
        }
        if (deleteOnReset)
        {
            Node.Destroy(Node);
            ItemMover.stop = false;
            return;
        }

        // Evaluated before the object moves: an object that never left its point is that point's child.
        var taken = HomeSpotTaken();

        // A parent that is gone, or that the object now carries itself, leaves it at the scene root.
        var home = initParent is { IsDestroyed: false } p && p != Node && !Carries(p) ? p : null;
        Node.SetParent(home, keepWorld: false);
        Node.LocalScale = originalScale;
        Node.LocalPosition = originalPosition;
        Node.EulerAngles = originalRotation;

        using var inside = ScratchList<Interactable>.Rent();
        Node.GetComponentsInChildren(inside.Items);
        foreach (var child in inside)
            if (child != this) child.ResetMe();

        isAllowToDrag = initAllowToDrag;
        ChildOfPAO = initChildOfPAO;
        if (setMySpriteOnReset && GetComponent<SpriteView>() is { } view) view.sprite = initSprite;

        var collider = GetComponent<Collider>();
        if (collider != null) collider.enabled = true;
        RefitAfterReset();

        if (taken && !resolvingFromReset) PlaceAnewFromInitialPlace();
        else if (taken) StayAtInitialPlace();
        else if (isAlreadyOnGround) ChangeMySortingOrderAccordingToWorld();
        else ChangeMySortingOrderAccordingToPlace(HomeSortingOrder(), "Default");

        ItemMover.stop = false;
    }

    /// <summary>
    /// Whether the object's own spot at home is occupied. A point holds one thing, so any child takes it. A holder
    /// of several things (a serving hatch, an area that adopts things where they lie) is taken only where another
    /// shown thing stands on this object's spot: the others beside it, or hidden there, leave the way home open.
    /// </summary>
    private bool HomeSpotTaken()
    {
        if (!initChildOfPAO || initParent is not { ChildCount: > 0 } home) return false;
        if (IsPointOfAnArea(home)) return true;
        for (var i = 0; i < home.ChildCount; i++)
            if (home.GetChild(i) is var other && other != Node && other.ActiveSelf && other.GetComponent<Interactable>() != null
                && Vector3.Distance(other.LocalPosition, originalPosition) < SpotRadius)
                return true;
        return false;
    }

    private const float SpotRadius = 0.1f;

    private static bool IsPointOfAnArea(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.GetComponent<PlacingObjectData>() is { } area && Array.IndexOf(area.arrayOfPoints, node) >= 0)
                return true;
        return false;
    }

    /// <summary>
    /// Back in a placing area it takes the order the area gives what is placed there, as it would if it were put
    /// there by hand: the order it started with is stale once the plate or tray carrying the area has been sorted
    /// anew, and would draw it under its container. Anywhere else it takes the order it started with.
    /// </summary>
    private int HomeSortingOrder() =>
        ChildOfPAO && HomeArea() is { } area ? area.getSortingOrderToPlace : initSortingOrder;

    /// <summary>The placing area the object's parent is a point of (or the area itself, for an area without points).</summary>
    private PlacingObjectData? HomeArea()
    {
        var point = Node.Parent;
        for (var n = point; n != null; n = n.Parent)
            if (n.GetComponent<PlacingObjectData>() is { } area && (n == point || Array.IndexOf(area.arrayOfPoints, point) >= 0))
                return area;
        return null;
    }

    private void PlaceAnewFromInitialPlace()
    {
        Node.SetParent(null, keepWorld: true);
        ChildOfPAO = false;
        isAllowToDrag = true;
        resolvingFromReset = true;
        try
        {
            InteractedWith();
        }
        finally
        {
            resolvingFromReset = false;
        }
    }

    /// <summary>The second failure in a row: the object waits at its initial place, free-standing and in plain sight.</summary>
    private void StayAtInitialPlace()
    {
        Node.SetParent(null, keepWorld: true);
        ChildOfPAO = false;
        isAllowToDrag = true;
        ChangeMySortingOrderAccordingToPlace(initSortingOrder, "Default");
    }
}
