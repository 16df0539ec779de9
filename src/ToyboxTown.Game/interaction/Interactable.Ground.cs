using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

// Ground lines and the world depth sort: an object standing lower on the screen is nearer the viewer and is drawn
// in front of the free-standing objects it touches.
public partial class Interactable
{
    protected const float GroundGlideDuration = 0.5f;

    // Ground lines whose node is this far away or farther are never chosen.
    protected const float GroundSearchLimit = 100f;

    /// <summary>
    /// Settles the object on a ground line: with <paramref name="onGround"/>, on one it already touches; otherwise
    /// it glides down to the one below whose node is nearest. With no ground below it goes back to its initial place.
    /// </summary>
    public virtual void DetectNearestGround(bool onGround)
    {
        if (onGround)
        {
            if (GroundTouching(NearRadius) != null)
            {
                ChangeMySortingOrderAccordingToWorld();
                ItemMover.stop = false;
                return;
            }
            DetectNearestGround(false);
            return;
        }

        var ground = NearestGroundBelow();

        if (ground == null)
        {
            // Nothing to stand on: rather than hang in the air, the object goes back where the scene put it.
            ResetMe();
            return;
        }

        // The object leaves the drag layer now rather than when the glide ends: a glide can be frozen for as long
        // as the game is paused, and the object must not stay drawn as if still held.
        ChangeMySortingOrderAccordingToWorld();
        Node.TweenPositionY(ground.Position.Y, GroundGlideDuration).OnComplete(Landed, this);
    }

    // The end of the glide down to the ground (static, with the object as state: a glide allocates nothing).
    private static void Landed(Interactable item)
    {
        ItemMover.stop = false;
        item.ChangeMySortingOrderAccordingToWorld();
    }

    /// <summary>A ground line within <paramref name="radius"/> of the object's node, or null; never one it carries.</summary>
    protected Node? GroundTouching(float radius)
    {
        using var near = ScratchList<Collider>.Rent();
        Physics.OverlapCircle(FlatPosition(), radius, near.Items);
        foreach (var c in near)
            if (c.Node.Tag == "Ground" && !Carries(c.Node)) return c.Node;
        return null;
    }

    /// <summary>
    /// Of the ground lines straight below the object's node, the one whose node is nearest to it (closer than
    /// <see cref="GroundSearchLimit"/>), or null; never one it carries. The ray down has no end, so every ground
    /// line under the object takes part however far below it lies.
    /// </summary>
    protected Node? NearestGroundBelow()
    {
        Node? ground = null;
        var best = GroundSearchLimit;
        using var below = ScratchList<RaycastHit>.Rent();
        Physics.RaycastAll(FlatPosition(), new Vector2(0, -1), below.Items);
        foreach (var h in below)
        {
            if (h.Node.Tag != "Ground" || Carries(h.Node)) continue;
            var dist = Vector3.Distance(Node.Position, h.Node.Position);
            if (dist < best)
            {
                best = dist;
                ground = h.Node;
            }
        }
        return ground;
    }

    // Stamps the order in which objects come to rest, so that of two objects at one height the later stays in front
    // however often the group is sorted again.
    private static long restCount;
    private long restedAt;

    /// <summary>
    /// Re-numbers the free-standing objects that touch this one (directly or through each other) and those straight
    /// above it, from the highest on screen (drawn behind) to the lowest (drawn in front). An object that came to
    /// rest after another is drawn in front of it when the two stand at the same height, or when the later one's
    /// picture lies wholly inside the earlier one's, so nothing put down disappears behind what was there before.
    /// </summary>
    public void ChangeMySortingOrderAccordingToWorld()
    {
        restedAt = ++restCount;
        SortWorldGroup();
    }

    /// <summary>The world depth sort of the group around this object, without counting it as having come to rest.</summary>
    internal void SortWorldGroup()
    {
        using var members = ScratchList<Node>.Rent();
        var group = members.Items;
        group.Add(Node);
        using var touching = ScratchList<Collider>.Rent();
        for (var i = 0; i < group.Count; i++)
        {
            var box = group[i].GetComponent<BoxCollider>();
            if (box == null || !box.IsQueryable) continue;
            touching.Items.Clear();
            Physics.OverlapCollider(box, touching.Items);
            foreach (var c in touching)
            {
                var n = c.Node;
                if (n == ItemMover.selectedItem || group.Contains(n)) continue;
                if (n.GetComponent<Interactable>() is { ChildOfPAO: false }) group.Add(n);
            }
        }

        using var above = ScratchList<RaycastHit>.Rent();
        Physics.RaycastAll(FlatPosition(), new Vector2(0, 1), above.Items);
        foreach (var h in above)
        {
            var n = h.Node;
            if (n == ItemMover.selectedItem || group.Contains(n) || n.GetComponent<Interactable>() == null) continue;
            group.Add(n);
        }

        var order = MainScript.instance?.minimumSortingOrderForScene ?? 0;
        while (group.Count > 0)
        {
            var h = Farthest(group);
            if (h != ItemMover.selectedItem && h.GetComponent<Interactable>() is { } item && item.SortsIntoWorld())
            {
                order = item.InFrontOfSeatedCharacters(order);
                item.ChangeMySortingOrderAccordingToGround(order, "Default");
                order = item.GetHighestSortingOrder() + 1;
            }
            group.Remove(h);
        }
    }

    /// <summary>
    /// The first order at or above <paramref name="order"/> that draws this object in front of every seated or lying
    /// character it overlaps and stands in front of (lower on the screen). A seated character keeps its seat's order,
    /// which lies above the first orders of the world, so it would otherwise cover what stands before the seat.
    /// </summary>
    private int InFrontOfSeatedCharacters(int order)
    {
        var box = GetComponent<BoxCollider>();
        if (box == null || !box.IsQueryable) return order;
        using var touching = ScratchList<Collider>.Rent();
        Physics.OverlapCollider(box, touching.Items);
        foreach (var c in touching)
        {
            var n = c.Node;
            if (n == Node || n == ItemMover.selectedItem || Carries(n) || Node.IsChildOf(n)) continue;
            if (n.GetComponent<CharacterManager>() is { ChildOfPAO: true, isInCharacterBar: false } seated &&
                n.Position.Y > Node.Position.Y + HeightTolerance)
                order = Math.Max(order, seated.GetHighestSortingOrder() + 1);
        }
        return order;
    }

    internal bool SortsIntoWorld() =>
        !ChildOfPAO && (Node.Tag != "Character" || IsCharacterOutsideBar);

    /// <summary>
    /// The node to draw next, farthest back: the highest one, unless an object that came to rest before it would
    /// then hide it or stands at its height; that one goes first. Each step goes to an earlier rest, so it ends.
    /// </summary>
    private static Node Farthest(List<Node> nodes)
    {
        var h = Highest(nodes);
        for (var guard = 0; guard < nodes.Count; guard++)
        {
            Node? earlier = null;
            foreach (var n in nodes)
                if (n != h && RestedBefore(n, h) && (SameHeight(n, h) || Covers(n, h)) &&
                    (earlier == null || n.Position.Y > earlier.Position.Y))
                    earlier = n;
            if (earlier == null) break;
            h = earlier;
        }
        return h;
    }

    /// <summary>The highest node; of equal heights the one that came to rest first, then the earliest in the list.</summary>
    private static Node Highest(List<Node> nodes)
    {
        var best = nodes[0];
        for (var i = 1; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Position.Y > best.Position.Y + HeightTolerance ||
                (SameHeight(n, best) && RestedBefore(n, best)))
                best = n;
        }
        return best;
    }

    private const float HeightTolerance = 1e-3f;

    private static bool SameHeight(Node a, Node b) => MathF.Abs(a.Position.Y - b.Position.Y) <= HeightTolerance;

    private static bool RestedBefore(Node a, Node b) => RestStamp(a) < RestStamp(b);

    private static long RestStamp(Node n) => n.GetComponent<Interactable>()?.restedAt ?? 0;

    /// <summary>The picture of <paramref name="front"/> covers all of the picture of <paramref name="back"/>.</summary>
    private static bool Covers(Node front, Node back) =>
        TryPicture(front, out var f) && TryPicture(back, out var b) &&
        b.min.X >= f.min.X && b.max.X <= f.max.X && b.min.Y >= f.min.Y && b.max.Y <= f.max.Y;

    /// <summary>The world rectangle of every drawn sprite view of a node and its active descendants.</summary>
    private static bool TryPicture(Node node, out Bounds picture)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        using var views = ScratchList<SpriteView>.Rent();
        node.GetComponentsInChildren(views.Items);
        foreach (var v in views)
        {
            if (v.sprite == null || !v.enabled || v.color.a <= 0) continue;
            var b = v.bounds;
            min = Vector2.Min(min, new Vector2(b.min.X, b.min.Y));
            max = Vector2.Max(max, new Vector2(b.max.X, b.max.Y));
        }
        picture = Bounds.FromMinMax(min, max, 0);
        return min.X <= max.X;
    }
}
