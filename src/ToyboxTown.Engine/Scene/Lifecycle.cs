using System.Collections;
using System.Numerics;
using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// Creation, enabling, first frames, frame updates and destruction of components, in the host's frame order.
/// Behaviours are kept in creation order; frame updates run in that order.
/// </summary>
internal sealed class Lifecycle(GameHost host)
{
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _awaitingFirstFrame = new();
    private readonly List<Node> _destroyNodes = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<Component> _scratch = new();
    private int _nextCreationIndex;
    private bool _hasDead;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    // ---- joining the live scene -------------------------------------------------------------------------------

    public void ComponentAdded(Component c)
    {
        var node = c.Node;
        if (node.IsDestroyed) return;
        c.Attached(host);
        if (c is Behaviour b && node.ActiveInHierarchy) Create(b);
        else if (c is not Behaviour) c.ActiveChanged(node.ActiveInHierarchy);
    }

    /// <summary>Brings a freshly added tree to life: every component attaches first, then behaviours are created.</summary>
    public void AwakenTree(Node root)
    {
        _scratch.Clear();
        root.CollectInChildren(_scratch, includeInactive: true);
        var all = _scratch.ToArray();
        foreach (var c in all) c.Attached(host);
        foreach (var c in all)
            if (c is not Behaviour) c.ActiveChanged(c.Node.ActiveInHierarchy);
        foreach (var c in all)
            if (c is Behaviour b && b.Node.ActiveInHierarchy && !b.Node.IsDestroyed) Create(b);
    }

    private void Create(Behaviour b)
    {
        if (b.Created) { RefreshEnabled(b); return; }
        b.Created = true;
        b.CreationIndex = _nextCreationIndex++;
        _behaviours.Add(b);
        _awaitingFirstFrame.Add(b);
        Guard(b, "OnCreate", b.CallOnCreate);
        RefreshEnabled(b);
    }

    /// <summary>Calls OnEnable or OnDisable when the behaviour's effective state changed.</summary>
    public void RefreshEnabled(Behaviour b)
    {
        if (b.NodeOrNull == null) return;
        var node = b.Node;
        if (!b.Created)
        {
            if (node.Scene?.Host != null && node.ActiveInHierarchy && !node.IsDestroyed) Create(b);
            return;
        }
        var now = b.enabled && node.ActiveInHierarchy && !b.IsDestroyed;
        if (now == b.IsEnabledNow) return;
        b.IsEnabledNow = now;
        if (now) Guard(b, "OnEnable", b.CallOnEnable);
        else Guard(b, "OnDisable", b.CallOnDisable);
    }

    /// <summary>A node's active-in-hierarchy may have changed; walk its subtree and update components.</summary>
    public void ActiveChanged(Node node, bool wasActive)
    {
        var now = node.ActiveInHierarchy;
        if (now == wasActive) return;
        _scratch.Clear();
        node.CollectInChildren(_scratch, includeInactive: true);
        var all = _scratch.ToArray();
        foreach (var c in all)
        {
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                if (!now) b.StopAllRoutines();
                RefreshEnabled(b);
            }
            else c.ActiveChanged(c.Node.ActiveInHierarchy);
        }
    }

    // ---- frame steps ----------------------------------------------------------------------------------------

    public void RunFirstFrames()
    {
        if (_awaitingFirstFrame.Count == 0) return;
        var batch = _awaitingFirstFrame.ToArray();
        _awaitingFirstFrame.Clear();
        foreach (var b in batch)
        {
            if (b.IsDestroyed || b.HadFirstFrame) continue;
            if (!b.isActiveAndEnabled) { _awaitingFirstFrame.Add(b); continue; }
            b.HadFirstFrame = true;
            Guard(b, "OnFirstFrame", b.CallOnFirstFrame);
        }
    }

    public void RunFrameUpdates()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (!b.HadFirstFrame || !b.IsEnabledNow || b.IsDestroyed) continue;
            Guard(b, "OnFrame", b.CallOnFrame);
        }
    }

    // ---- destruction ----------------------------------------------------------------------------------------

    public void QueueDestroy(Node node)
    {
        if (node.IsDestroyed) return;
        MarkDestroyed(node);
        _destroyNodes.Add(node);
    }

    private static void MarkDestroyed(Node node)
    {
        node.IsDestroyed = true;
        foreach (var c in node.Children) MarkDestroyed(c);
    }

    public void QueueDestroy(Component c)
    {
        if (c.IsDestroyed) return;
        _destroyComponents.Add(c);
        c.IsDestroyed = true;
    }

    /// <summary>End of frame: destroyed nodes leave the scene; their behaviours are disabled, then told.</summary>
    public void FlushDestroyed()
    {
        while (_destroyNodes.Count > 0 || _destroyComponents.Count > 0)
        {
            var nodes = _destroyNodes.ToArray();
            var comps = _destroyComponents.ToArray();
            _destroyNodes.Clear();
            _destroyComponents.Clear();
            foreach (var c in comps) TearDown(c);
            foreach (var n in nodes) TearDownTree(n);
        }
        if (_hasDead)
        {
            _behaviours.RemoveAll(static b => b.IsDestroyed);
            _hasDead = false;
        }
    }

    private void TearDownTree(Node node)
    {
        _scratch.Clear();
        node.CollectInChildren(_scratch, includeInactive: true);
        foreach (var c in _scratch.ToArray()) TearDown(c);
        if (node.Parent != null) node.DetachFromParentRaw();
        else node.Scene?.RemoveRoot(node);
        host.Scenes.ForgetKept(node);
    }

    private void TearDown(Component c)
    {
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            host.Timers.Cancel(b, null);
            if (b.IsEnabledNow)
            {
                b.IsEnabledNow = false;
                Guard(b, "OnDisable", b.CallOnDisable);
            }
            if (b.Created) Guard(b, "OnDestroyed", b.CallOnDestroyed);
            _hasDead = true;
        }
        host.Tweens.KillTarget(c);
        host.Tweens.KillTarget(c.Node);
        c.Detached(host);
        c.Node.DetachComponent(c);
    }

    /// <summary>Scene unload: every node of the old scene is torn down at once (kept nodes excluded).</summary>
    public void UnloadAll(IEnumerable<Node> roots)
    {
        foreach (var r in roots.ToArray())
        {
            MarkDestroyed(r);
            TearDownTree(r);
        }
        _behaviours.RemoveAll(static b => b.IsDestroyed);
        _awaitingFirstFrame.RemoveAll(static b => b.IsDestroyed);
    }

    // ---- copies -----------------------------------------------------------------------------------------------

    public Node Instantiate(Node template, Node? parent, bool keepWorld, Vector3? position = null)
    {
        var scene = parent?.Scene ?? host.Scenes.Current ?? throw new InvalidOperationException("no scene");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        copy.Name = template.Name + "(Clone)";
        foreach (var pair in map)
            if (pair.Value is Component c) RemapReferences(c, map);

        copy.SetSceneRecursive(scene);
        if (parent != null)
        {
            parent.AddChildRaw(copy);
            if (keepWorld) copy.Position = template.Position;
        }
        else scene.AddRoot(copy);
        if (position.HasValue) copy.Position = position.Value;
        AwakenTree(copy);
        return copy;
    }

    internal static Node CloneTree(Node source, Dictionary<object, object> map)
    {
        var n = new Node(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        n.SetActiveRaw(source.ActiveSelf);
        map[source] = n;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            map[c] = cc;
            n.AddComponentRaw(cc);
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) n.AddChildRaw(CloneTree(child, map));
        return n;
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    internal static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        foreach (var f in ReferenceFields(c.GetType()))
        {
            var value = f.GetValue(c);
            switch (value)
            {
                case null: break;
                case Node or Component:
                    if (map.TryGetValue(value, out var mapped)) f.SetValue(c, mapped);
                    break;
                case Array arr when IsRefElement(arr.GetType().GetElementType()!):
                    var copy = (Array)arr.Clone();
                    for (var i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    f.SetValue(c, copy);
                    break;
                case IList list when list.GetType().IsGenericType &&
                                     IsRefElement(list.GetType().GetGenericArguments()[0]):
                    var newList = (IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var e in list) newList.Add(e != null && map.TryGetValue(e, out var m2) ? m2 : e);
                    f.SetValue(c, newList);
                    break;
            }
        }
    }

    private static bool IsRefElement(Type t) => typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] ReferenceFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                              BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (IsRefElement(ft) || (ft.IsArray && IsRefElement(ft.GetElementType()!)) ||
                        (ft.IsGenericType && typeof(IList).IsAssignableFrom(ft) &&
                         IsRefElement(ft.GetGenericArguments()[0])))
                        list.Add(f);
                }
            return FieldCache[type] = list.ToArray();
        }
    }

    // ---- safety -----------------------------------------------------------------------------------------------

    /// <summary>Runs a hook; an exception is logged as one error line and the frame goes on.</summary>
    public void Guard(Behaviour b, string hook, Action call)
    {
        if (!host.CatchExceptions) { call(); return; }
        try { call(); }
        catch (Exception e)
        {
            host.ReportException(e, $"{b.GetType().Name}.{hook} on {b.NodeOrNull?.Path}");
        }
    }

    public void Clear()
    {
        _behaviours.Clear();
        _awaitingFirstFrame.Clear();
        _destroyNodes.Clear();
        _destroyComponents.Clear();
    }
}
