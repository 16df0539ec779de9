using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

// Ground lines and the world depth sort: an object standing lower on the screen is nearer the viewer and is drawn
// in front of the free-standing objects it touches.
public partial class Interactable
{
    private const float GroundGlideDuration = 0.5f;

    // Ground lines whose node is this far away or farther are never chosen.
    private const float GroundSearchLimit = 100f;

    /// <summary>
    /// Settles the object on a ground line: with <paramref name="onGround"/>, on one it already touches; otherwise
    /// it glides down to the one below whose node is nearest. With no ground below it goes back to its initial place.
    /// </summary>
    public virtual void DetectNearestGround(bool onGround)
    {
        if (onGround)
        {
            foreach (var c in Physics.OverlapCircleAll(FlatPosition(), NearRadius))
            {
                if (c.Node.Tag != "Ground" || Carries(c.Node)) continue;
                ChangeMySortingOrderAccordingToWorld();
                ItemMover.stop = false;
                return;
            }
            DetectNearestGround(false);
            return;
        }

        var best = GroundSearchLimit;
        Node? ground = null;
        foreach (var h in Physics.RaycastAll(FlatPosition(), new Vector2(0, -1)))
        {
            if (h.Node.Tag != "Ground" || Carries(h.Node)) continue;
            var dist = Vector3.Distance(Node.Position, h.Node.Position);
            if (dist < best)
            {
                best = dist;
                ground = h.Node;
            }
        }

        if (ground == null)
        {
            // Nothing to stand on: rather than hang in the air, the object goes back where the scene put it.
            ResetMe();
            return;
        }

        // The object leaves the drag layer now rather than when the glide ends: a glide can be frozen for as long
        // as the game is paused, and the object must not stay drawn as if still held.
        ChangeMySortingOrderAccordingToWorld();
        Node.TweenPositionY(ground.Position.Y, GroundGlideDuration).OnComplete(() =>
        {
            ItemMover.stop = false;
            ChangeMySortingOrderAccordingToWorld();
        });
    }

    /// <summary>
    /// Re-numbers the free-standing objects that touch this one (directly or through each other) and those straight
    /// above it, from the highest on screen (drawn behind) to the lowest (drawn in front).
    /// </summary>
    public void ChangeMySortingOrderAccordingToWorld()
    {
        var group = new List<Node> { Node };
        for (var i = 0; i < group.Count; i++)
        {
            var box = group[i].GetComponent<BoxCollider>();
            if (box == null || !box.IsQueryable) continue;
            foreach (var c in Physics.OverlapCollider(box))
            {
                var n = c.Node;
                if (n == ItemMover.selectedItem || group.Contains(n)) continue;
                if (n.GetComponent<Interactable>() is { ChildOfPAO: false }) group.Add(n);
            }
        }

        foreach (var h in Physics.RaycastAll(FlatPosition(), new Vector2(0, 1)))
        {
            var n = h.Node;
            if (n == ItemMover.selectedItem || group.Contains(n) || n.GetComponent<Interactable>() == null) continue;
            group.Add(n);
        }

        var order = MainScript.instance?.minimumSortingOrderForScene ?? 0;
        while (group.Count > 0)
        {
            var h = Highest(group);
            if (h != ItemMover.selectedItem && h.GetComponent<Interactable>() is { } item && item.SortsIntoWorld())
            {
                item.ChangeMySortingOrderAccordingToGround(order, "Default");
                order = item.GetHighestSortingOrder() + 1;
            }
            group.Remove(h);
        }
    }

    private bool SortsIntoWorld() =>
        !ChildOfPAO && (Node.Tag != "Character" || IsCharacterOutsideBar);

    private static Node Highest(List<Node> nodes)
    {
        var best = nodes[0];
        for (var i = 1; i < nodes.Count; i++)
            if (nodes[i].Position.Y > best.Position.Y) best = nodes[i];
        return best;
    }
}
