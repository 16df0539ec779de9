using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Creation, enabling, first frames, frame updates and destruction of components, in the host's frame order.
/// Behaviours are kept in creation order; frame updates run in that order. Enabling walks parents before children;
/// disabling and destruction walk children first.
/// </summary>
internal sealed class Lifecycle(GameHost host)
{
    internal enum Hook { Create, Enable, Disable, FirstFrame, Frame, PointerDown, PointerHeld, PointerUp, Destroyed }

    private readonly List<Behaviour> _behaviours = new();
    private List<Behaviour> _awaitingFirstFrame = new();
    private List<Behaviour> _firstFrameBatch = new();
    private readonly List<Node> _destroyNodes = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Stack<List<Component>> _listPool = new();
    private readonly List<Component> _flushComponents = new();
    private readonly List<Node> _flushNodes = new();
    private int _nextCreationIndex;
    private bool _hasDead;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    // ---- joining the live scene -------------------------------------------------------------------------------

    public void ComponentAdded(Component c)
    {
        var node = c.Node;
        if (node.IsDestroyed) return;
        c.Attached(host);
        if (c is Behaviour b)
        {
            if (node.ActiveInHierarchy) Create(b);
        }
        else c.ActiveChanged(node.ActiveInHierarchy);
    }

    /// <summary>
    /// Brings a freshly added tree to life: every component attaches first (so behaviours can find colliders,
    /// sources and views), then behaviours on active nodes are created depth-first, parents before children, then
    /// engine components learn their active state (a source that plays on creation starts now). A node that a
    /// behaviour destroyed in its OnCreate (a duplicate of a kept single instance) therefore starts nothing.
    /// </summary>
    public void AwakenTree(Node root)
    {
        var all = Rent();
        root.CollectEveryComponent(all);
        foreach (var c in all) c.Attached(host);
        foreach (var c in all)
            if (c is Behaviour b && !b.IsDestroyed && b.Node.ActiveInHierarchy && !b.Node.IsDestroyed) Create(b);
        foreach (var c in all)
            if (c is not Behaviour && !c.IsDestroyed && c.NodeOrNull is { IsDestroyed: false } n)
                c.ActiveChanged(n.ActiveInHierarchy);
        Return(all);
    }

    private void Create(Behaviour b)
    {
        if (b.Created) { RefreshEnabled(b); return; }
        b.Created = true;
        b.CreationIndex = _nextCreationIndex++;
        _behaviours.Add(b);
        _awaitingFirstFrame.Add(b);
        Call(b, Hook.Create);
        RefreshEnabled(b);
    }

    /// <summary>Calls OnEnable or OnDisable when the behaviour's effective state changed (creating it first if due).</summary>
    public void RefreshEnabled(Behaviour b)
    {
        if (b.NodeOrNull == null || b.TornDown) return;
        var node = b.Node;
        if (!b.Created)
        {
            if (node.Scene?.Host != null && node.ActiveInHierarchy && !node.IsDestroyed && !b.IsDestroyed) Create(b);
            return;
        }
        // A behaviour whose node is already queued for destruction is never enabled again.
        var now = b.enabled && node.ActiveInHierarchy && !b.IsDestroyed && !(node.IsDestroyed && !b.IsEnabledNow);
        if (now == b.IsEnabledNow) return;
        b.IsEnabledNow = now;
        Call(b, now ? Hook.Enable : Hook.Disable);
    }

    /// <summary>
    /// A node's active-in-hierarchy may have changed: update its subtree. Activation creates and enables parents
    /// before children; deactivation stops routines and disables children before parents.
    /// </summary>
    public void ActiveChanged(Node node, bool wasActive)
    {
        var now = node.ActiveInHierarchy;
        if (now == wasActive) return;
        var all = Rent();
        node.CollectEveryComponent(all);
        if (now)
        {
            for (var i = 0; i < all.Count; i++) Apply(all[i], true);
        }
        else
        {
            for (var i = all.Count - 1; i >= 0; i--) Apply(all[i], false);
        }
        Return(all);
    }

    private void Apply(Component c, bool active)
    {
        if (c.TornDown) return;
        if (c is Behaviour b)
        {
            if (!active) b.StopAllRoutines();
            RefreshEnabled(b);
        }
        else c.ActiveChanged(c.Node.ActiveInHierarchy);
    }

    // ---- frame steps ----------------------------------------------------------------------------------------

    /// <summary>Step 3: OnFirstFrame for every behaviour created before this frame that is enabled now.</summary>
    public void RunFirstFrames()
    {
        if (_awaitingFirstFrame.Count == 0) return;
        // Swap the lists: behaviours created by these calls wait for the next frame, without a copy.
        (_firstFrameBatch, _awaitingFirstFrame) = (_awaitingFirstFrame, _firstFrameBatch);
        var batch = _firstFrameBatch;
        for (var i = 0; i < batch.Count; i++)
        {
            var b = batch[i];
            if (b.HadFirstFrame || b.TornDown) continue;
            if (IsDoomed(b)) continue;
            if (!b.isActiveAndEnabled) { _awaitingFirstFrame.Add(b); continue; }
            b.HadFirstFrame = true;
            Call(b, Hook.FirstFrame);
        }
        batch.Clear();
    }

    /// <summary>Step 6: OnFrame of every enabled behaviour that has had its first frame, in creation order.</summary>
    public void RunFrameUpdates()
    {
        var count = _behaviours.Count; // behaviours created during the walk start next frame
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (!b.HadFirstFrame || !b.IsEnabledNow || IsDoomed(b)) continue;
            Call(b, Hook.Frame);
        }
    }

    private static bool IsDoomed(Behaviour b) => b.IsDestroyed || b.NodeOrNull is null or { IsDestroyed: true };

    // ---- destruction ----------------------------------------------------------------------------------------

    public void QueueDestroy(Node node)
    {
        if (node.IsDestroyed) return;
        node.DestroyQueued = true;
        Node.MarkSubtreeDestroyed(node);
        _destroyNodes.Add(node);
    }

    private static void MarkDestroyed(Node node) => Node.MarkSubtreeDestroyed(node);

    public void QueueDestroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Whether anything waits for the end of the frame.</summary>
    public bool HasQueuedDestruction => _destroyNodes.Count > 0 || _destroyComponents.Count > 0;

    /// <summary>
    /// Step 9: queued components and nodes leave the scene; their behaviours are disabled, then told, children
    /// before parents. Destruction asked for by those hooks happens in the same pass.
    /// </summary>
    public void FlushDestroyed()
    {
        if (!HasQueuedDestruction && !_hasDead) return;
        var comps = _flushComponents;
        var nodes = _flushNodes;
        while (HasQueuedDestruction)
        {
            comps.Clear();
            nodes.Clear();
            comps.AddRange(_destroyComponents);
            nodes.AddRange(_destroyNodes);
            _destroyComponents.Clear();
            _destroyNodes.Clear();
            foreach (var c in comps) TearDown(c);
            foreach (var n in nodes) TearDownTree(n);
        }
        comps.Clear();
        nodes.Clear();
        DropDead();
    }

    private void DropDead()
    {
        if (!_hasDead) return;
        _behaviours.RemoveAll(static b => b.TornDown);
        _awaitingFirstFrame.RemoveAll(static b => b.TornDown);
        host.Tweens.KillDeadTargets();
        _hasDead = false;
    }

    private void TearDownTree(Node node, bool leaveRoot = false)
    {
        var all = Rent();
        node.CollectEveryComponent(all);
        for (var i = all.Count - 1; i >= 0; i--) TearDown(all[i]);
        Return(all);
        _hasDead = true; // a bare node may still have tweens
        if (node.Parent != null) node.DetachFromParentRaw();
        else if (!leaveRoot) node.Scene?.RemoveRoot(node);
    }

    private void TearDown(Component c)
    {
        if (c.TornDown || c.NodeOrNull == null) return;
        c.TornDown = true;
        c.IsDestroyed = true;
        _hasDead = true;
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            host.Timers.Cancel(b, null);
            if (b.IsEnabledNow)
            {
                b.IsEnabledNow = false;
                Call(b, Hook.Disable);
            }
            if (b.Created) Call(b, Hook.Destroyed);
        }
        c.Detached(host);
        c.Node.DetachComponent(c);
    }

    /// <summary>Scene unload: every node of the old scene is torn down at once (kept nodes live in another scene).</summary>
    public void UnloadAll(Scene scene)
    {
        // Everything goes, so the host's component lists and the scene's roots each drop their dead in one pass
        // at the end: taken out one at a time, a scene of n nodes would take n² steps to unload.
        var snapshot = scene.RootList.ToArray();
        host.BatchRemovals(true);
        try
        {
            foreach (var r in snapshot)
            {
                MarkDestroyed(r);
                TearDownTree(r, leaveRoot: true);
            }
        }
        finally
        {
            host.BatchRemovals(false);
            scene.RemoveRoots(snapshot);
        }
        _hasDead = true;
        DropDead();
    }

    // ---- copies -----------------------------------------------------------------------------------------------

    public Node Instantiate(Node template, Node? parent, bool keepWorld, Vector3? position = null)
    {
        var scene = parent?.Scene ?? host.Scenes.Current ?? throw new InvalidOperationException("no scene to copy into");
        var copy = NodeCloner.Clone(template);
        copy.Name = template.Name + "(Clone)";
        copy.SetSceneRecursive(scene);
        if (parent != null)
        {
            parent.AddChildRaw(copy);
            if (keepWorld)
            {
                copy.Position = template.Position;
                copy.Rotation = template.Rotation;
                copy.SetWorldScale(template.LossyScale);
            }
        }
        else scene.AddRoot(copy);
        if (position.HasValue) copy.Position = position.Value;
        AwakenTree(copy);
        return copy;
    }

    // ---- calling hooks ----------------------------------------------------------------------------------------

    /// <summary>Runs a hook; an exception is logged as one error line and the frame goes on.</summary>
    public void Call(Behaviour b, Hook hook)
    {
        if (!host.CatchExceptions) { Dispatch(b, hook); return; }
        try { Dispatch(b, hook); }
        catch (Exception e) { Report(b, hook.ToString(), e); }
    }

    private static void Dispatch(Behaviour b, Hook hook)
    {
        switch (hook)
        {
            case Hook.Create: b.CallOnCreate(); break;
            case Hook.Enable: b.CallOnEnable(); break;
            case Hook.Disable: b.CallOnDisable(); break;
            case Hook.FirstFrame: b.CallOnFirstFrame(); break;
            case Hook.Frame: b.CallOnFrame(); break;
            case Hook.PointerDown: b.CallOnPointerDown(); break;
            case Hook.PointerHeld: b.CallOnPointerHeld(); break;
            case Hook.PointerUp: b.CallOnPointerUp(); break;
            case Hook.Destroyed: b.CallOnDestroyed(); break;
        }
    }

    /// <summary>Runs any call on a behaviour's behalf; an exception is logged as one error line.</summary>
    public void Guard(Behaviour b, string hook, Action call)
    {
        if (!host.CatchExceptions) { call(); return; }
        try { call(); }
        catch (Exception e) { Report(b, hook, e); }
    }

    private void Report(Behaviour b, string hook, Exception e) =>
        host.ReportException(e, $"{b.GetType().Name}.{hook} on {b.NodeOrNull?.Path ?? "(detached)"}");

    // Walks may nest (an OnEnable that activates another node), so each walk rents its own list.
    private List<Component> Rent() => _listPool.Count > 0 ? _listPool.Pop() : new List<Component>();

    private void Return(List<Component> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    public void Clear()
    {
        _behaviours.Clear();
        _awaitingFirstFrame.Clear();
        _destroyNodes.Clear();
        _destroyComponents.Clear();
    }
}
