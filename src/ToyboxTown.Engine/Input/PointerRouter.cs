using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// Sends pointer hooks to the topmost collider under the pointer among nodes that have an enabled behaviour with a
/// pointer hook: the node whose front-most sprite view (on it or below it) has the highest sorting layer wins, then
/// the highest sorting order, then the view created last. A press that begins over a UI element reaches no collider. Held (every frame while the
/// pointer stays down, moving or not) and up (wherever the pointer is released) go to the node the press went to,
/// as long as that node is alive and active.
/// </summary>
internal sealed class PointerRouter(GameHost host)
{
    private static readonly ConcurrentDictionary<Type, bool> HasHookCache = new();
    private static readonly string[] HookNames = ["OnPointerDown", "OnPointerHeld", "OnPointerUp"];
    private Node? _target;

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
        var colliders = host.Physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsQueryable || !c.OverlapPoint(p) || !HasPointerHook(c.Node)) continue;
            var key = SortKey(c.Node);
            if (best == null || key.CompareTo(bestKey) > 0) { best = c.Node; bestKey = key; }
        }
        return best;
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

    private static bool HasPointerHook(Node n)
    {
        var components = n.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.isActiveAndEnabled && TypeHasHook(b.GetType())) return true;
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
