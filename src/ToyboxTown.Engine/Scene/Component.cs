using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Something attached to a node: a sprite view, a collider, an audio source, a behaviour. Settings are public
/// fields (or properties) whose names the scene files use as they stand.
/// </summary>
public abstract class Component
{
    internal Node? NodeOrNull;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => NodeOrNull ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");

    /// <summary>
    /// True once the component is queued for destruction (it stays attached and findable until the end of the
    /// frame), and for good after it was torn down.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    // Set when the end of the frame has torn the component down; guards against a second teardown.
    internal bool TornDown;

    /// <summary>Shorthands for the node's transform.</summary>
    public Vector3 Position { get => Node.Position; set => Node.Position = value; }
    public Vector3 LocalPosition { get => Node.LocalPosition; set => Node.LocalPosition = value; }

    public string name => Node.Name;
    public string tag => Node.Tag;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Node.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        Node.GetComponentsInChildren<T>(includeInactive);
    public int GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        Node.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    /// <summary>Called when the component joins a live scene (not a template); engine subsystems register here.</summary>
    internal virtual void Attached(GameHost host) { }

    /// <summary>Called when the component leaves the live scene for good.</summary>
    internal virtual void Detached(GameHost host) { }

    /// <summary>Called on every change of the node's active-in-hierarchy state.</summary>
    internal virtual void ActiveChanged(bool active) { }

    /// <summary>Queues this component (not its node) for destruction at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        if (component.NodeOrNull?.Scene?.Host is { } host) host.Lifecycle.QueueDestroy(component);
        else component.IsDestroyed = true;
    }

    /// <summary>A shallow copy; the cloner remaps node and component references afterwards.</summary>
    internal virtual Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.NodeOrNull = null;
        c.IsDestroyed = false;
        c.TornDown = false;
        c.ResetAfterClone();
        return c;
    }

    /// <summary>Clears run-time state a copy must not share (lists, handles).</summary>
    protected virtual void ResetAfterClone() { }
}
