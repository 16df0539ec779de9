using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// Sends pointer hooks to the one node that takes a press (see docs/architecture.md, "Which collider a press
/// reaches"). Receivers are nodes with an enabled behaviour that has a pointer hook or says it
/// <see cref="Behaviour.TakesPresses"/>. Among the receivers under the pointer, the node whose front-most sprite view
/// (on it or below it) has the highest sorting layer wins, then the highest sorting order, then the view created
/// last; when the winner holds other receivers under the pointer, the deepest of them takes the press (the front-most
/// of equally deep ones). A press that begins over a UI element reaches no collider. Held (every frame while the
/// pointer stays down, moving or not) and up (wherever the pointer is released) go to the node the press went to,
/// as long as that node is alive and active.
/// </summary>
internal sealed class PointerRouter(GameHost host)
{
    private static readonly ConcurrentDictionary<Type, bool> HasHookCache = new();
    private static readonly string[] HookNames = ["OnPointerDown", "OnPointerHeld", "OnPointerUp"];
    private Node? _target;
    private readonly List<Node> _hits = new();

    public Node? Target => _target;

    public void Route(InputState input)
    {
        if (_target is { IsDestroyed: true } || _target is { ActiveInHierarchy: false }) _target = null;

        if (input.PointerPressed)
        {
            _target = host.Ui.IsPointerOverElement(input.PointerPosition) ? null : FindTarget(input.PointerPosition);
            if (_target != null) HookDispatch.Send(host, _target, NodeHook.PointerDown);
        }
        else if (input.PointerHeld && _target != null) HookDispatch.Send(host, _target, NodeHook.PointerHeld);

        if (input.PointerReleased && _target != null)
        {
            var t = _target;
            _target = null;
            HookDispatch.Send(host, t, NodeHook.PointerUp);
        }
    }

    /// <summary>The node the pointer hooks would go to for a press at this screen point, or null.</summary>
    public Node? FindTarget(Vector2 screenPoint)
    {
        var cam = host.MainCamera;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(screenPoint);
        var p = new Vector2(w.X, w.Y);
        Node? best = null;
        (int, int, long) bestKey = default;
        _hits.Clear();
        var colliders = host.Physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsQueryable || !c.OverlapPoint(p) || !TakesPress(c.Node)) continue;
            _hits.Add(c.Node);
            var key = SortKey(c.Node);
            if (best == null || key.CompareTo(bestKey) > 0) { best = c.Node; bestKey = key; }
        }
        return best == null ? null : Innermost(best);
    }

    /// <summary>
    /// A receiver inside the winner is the more particular target (a toy lying in a trolley, the handle of a
    /// balloon): the deepest one under the pointer takes the press, the front-most of equally deep ones. A node's
    /// key counts the views below it, so without this a container would always shadow what it holds.
    /// </summary>
    private Node Innermost(Node best)
    {
        var target = best;
        var targetDepth = 0;
        (int, int, long) targetKey = default;
        for (var i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            if (h == best || !h.IsChildOf(best)) continue;
            var depth = DepthBelow(h, best);
            var key = SortKey(h);
            if (depth < targetDepth || (depth == targetDepth && key.CompareTo(targetKey) <= 0)) continue;
            target = h;
            targetDepth = depth;
            targetKey = key;
        }
        _hits.Clear();
        return target;
    }

    private static int DepthBelow(Node n, Node ancestor)
    {
        var depth = 0;
        for (var p = n; p != null && p != ancestor; p = p.Parent) depth++;
        return depth;
    }

    /// <summary>
    /// The front-most (layer rank, order, creation) of the node's sprite views: those on the node and below it,
    /// drawn ones first, hidden ones only when none is drawn. A node that draws nothing ranks behind every drawn one.
    /// </summary>
    private static (int, int, long) SortKey(Node n)
    {
        (int, int, long) key = (-1, int.MinValue, 0);
        if (FrontMost(n, visibleOnly: true, ref key)) return key;
        FrontMost(n, visibleOnly: false, ref key);
        return key;
    }

    private static bool FrontMost(Node n, bool visibleOnly, ref (int, int, long) key)
    {
        if (visibleOnly && !n.ActiveSelf) return false;
        var found = false;
        var components = n.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not SpriteView { IsDestroyed: false } v) continue;
            if (visibleOnly && v.sprite == null) continue;
            var (rank, order) = v.EffectiveSorting;
            var k = (rank, order, v.CreationOrder);
            if (k.CompareTo(key) > 0) key = k;
            found = true;
        }
        var children = n.Children;
        for (var i = 0; i < children.Count; i++)
            found |= FrontMost(children[i], visibleOnly, ref key);
        return found;
    }

    private static bool TakesPress(Node n)
    {
        var components = n.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { isActiveAndEnabled: true } b && (TypeHasHook(b.GetType()) || b.TakesPresses))
                return true;
        return false;
    }

    private static bool TypeHasHook(Type t) => HasHookCache.GetOrAdd(t, static type =>
    {
        foreach (var name in HookNames)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
                Type.EmptyTypes);
            if (m != null && m.DeclaringType != typeof(Behaviour)) return true;
        }
        return false;
    });

    public void Reset() => _target = null;
}
