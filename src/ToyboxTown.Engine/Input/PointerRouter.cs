using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// Sends pointer hooks to the topmost collider under the pointer (highest sorting layer, then order of its node's
/// sprite views) among nodes that have a behaviour with a pointer hook. A press that begins over a UI element
/// reaches no collider. Held and up go to the node the press went to.
/// </summary>
internal sealed class PointerRouter(GameHost host)
{
    private static readonly ConcurrentDictionary<Type, bool> HasHookCache = new();
    private Node? _target;

    public Node? Target => _target;

    public void Route(InputState input)
    {
        if (input.PointerPressed)
        {
            _target = host.Ui.IsPointerOverElement(input.PointerPosition) ? null : FindTarget(input.PointerPosition);
            if (_target != null) Call(_target, static b => b.CallOnPointerDown());
        }
        else if (input.PointerHeld && _target != null) Call(_target, static b => b.CallOnPointerHeld());

        if (input.PointerReleased && _target != null)
        {
            var t = _target;
            _target = null;
            Call(t, static b => b.CallOnPointerUp());
        }
    }

    /// <summary>The node the pointer hooks would go to for a press at this screen point.</summary>
    public Node? FindTarget(Vector2 screenPoint)
    {
        var cam = host.MainCamera;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(screenPoint);
        var p = new Vector2(w.X, w.Y);
        Node? best = null;
        (int, int, long) bestKey = default;
        foreach (var c in host.Physics.Colliders)
        {
            if (!c.IsQueryable || !HasPointerHook(c.Node) || !c.OverlapPoint(p)) continue;
            var key = SortKey(c.Node);
            if (best == null || key.CompareTo(bestKey) > 0) { best = c.Node; bestKey = key; }
        }
        return best;
    }

    private static (int, int, long) SortKey(Node n)
    {
        var view = n.GetComponent<SpriteView>() ?? n.GetComponentInChildren<SpriteView>(true);
        if (view == null) return (-1, int.MinValue, 0);
        var (rank, order) = view.EffectiveSorting;
        return (rank, order, view.CreationOrder);
    }

    private static bool HasPointerHook(Node n)
    {
        foreach (var c in n.Components)
            if (c is Behaviour b && b.isActiveAndEnabled && TypeHasHook(b.GetType())) return true;
        return false;
    }

    private static bool TypeHasHook(Type t) => HasHookCache.GetOrAdd(t, static type =>
    {
        foreach (var name in new[] { "OnPointerDown", "OnPointerHeld", "OnPointerUp" })
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            if (m != null && m.DeclaringType != typeof(Behaviour)) return true;
        }
        return false;
    });

    private void Call(Node n, Action<Behaviour> hook)
    {
        foreach (var c in n.Components.ToArray())
            if (c is Behaviour b && b.isActiveAndEnabled) host.Lifecycle.Guard(b, "pointer hook", () => hook(b));
    }

    public void Reset() => _target = null;
}
