using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// A scene-graph entity: name, tag, layer, active flag, parent and ordered children, a local transform (position,
/// Euler rotation in degrees, scale) and the components attached to it. World values are derived from the parent
/// chain and cached until something above changes.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _worldDirty = true;
    private Matrix4x4 _world;
    private Quaternion _worldRotation;
    private bool _lossyDirty = true;
    private Vector3 _lossyScale = Vector3.One;

    public Node(string name = "Node") { Name = name; }

    public string Name { get; set; }

    /// <summary>Tag compared by the game ("Ground", "Character", ...). "Untagged" when none.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    /// <summary>The scene this node lives in; null for a template (a stored node tree copies are made from).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>
    /// True once the node (or an ancestor) is queued for destruction. The node stays in the tree and findable until
    /// the end of the frame, when it is torn down.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    // Destroy was called on this node itself (not only on an ancestor).
    internal bool DestroyQueued;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
                if (!n.ActiveSelf) return false;
            return true;
        }
    }

    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The top of this node's hierarchy.</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    // ---- transform -------------------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>
    /// Local rotation as Euler degrees (x, y, z), applied z, then x, then y; 2D scenes use z alone and a locker
    /// turns about y. Reads give each angle in [0, 360), whatever was written (-90 reads 270).
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            _localEuler = new Vector3(Mathx.NormalizeAngle(value.X), Mathx.NormalizeAngle(value.Y),
                Mathx.NormalizeAngle(value.Z));
            _localRotation = Mathx.FromEuler(value);
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); _localEuler = Mathx.ToEuler(_localRotation); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// World position. Setting it under a parent with a zero scale on some axis (a 2D node scaled (x, y, 0))
    /// keeps that axis of the local position as it was instead of dividing by zero.
    /// </summary>
    public Vector3 Position
    {
        get { EnsureWorld(); return _world.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value, _localPosition);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => _parent == null ? _localEuler : Mathx.ToEuler(Rotation);
        set
        {
            if (_parent == null) LocalEulerAngles = value;
            else Rotation = Mathx.FromEuler(value);
        }
    }

    /// <summary>
    /// World scale along the node's own axes: the world matrix with the world rotation taken out. Exact for any chain
    /// without skew (including parents turned by 90 degrees with uneven scales, and flips, whose sign it keeps);
    /// approximate when an uneven scale sits above a turn that is not a multiple of 90 degrees.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            if (!_lossyDirty) return _lossyScale;
            var unturn = Quaternion.Conjugate(_worldRotation);
            _lossyScale = new Vector3(
                Vector3.Transform(new Vector3(_world.M11, _world.M12, _world.M13), unturn).X,
                Vector3.Transform(new Vector3(_world.M21, _world.M22, _world.M23), unturn).Y,
                Vector3.Transform(new Vector3(_world.M31, _world.M32, _world.M33), unturn).Z);
            _lossyDirty = false;
            return _lossyScale;
        }
    }

    /// <summary>Sets the local scale so that <see cref="LossyScale"/> becomes <paramref name="world"/> (as far as the
    /// parents allow: an axis the parents flatten to 0 keeps the world value as its local one).</summary>
    internal void SetWorldScale(Vector3 world)
    {
        LocalScale = Vector3.One;
        LocalScale = DivideScale(world, LossyScale);
    }

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get { EnsureWorld(); return _world; }
    }

    /// <summary>Maps a point from this node's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>
    /// Maps a world point into this node's local space, one level at a time from the root so that a zero scale on
    /// some axis gives 0 on that axis instead of a non-finite value.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world) => InverseTransformPoint(world, Vector3.Zero);

    // `degenerate` supplies the value of an axis whose scale is 0 at this node (the inner levels use 0).
    private Vector3 InverseTransformPoint(Vector3 world, Vector3 degenerate)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world, Vector3.Zero);
        var unrotated = Vector3.Transform(p - _localPosition, Quaternion.Conjugate(_localRotation));
        return new Vector3(
            _localScale.X == 0 ? degenerate.X : unrotated.X / _localScale.X,
            _localScale.Y == 0 ? degenerate.Y : unrotated.Y / _localScale.Y,
            _localScale.Z == 0 ? degenerate.Z : unrotated.Z / _localScale.Z);
    }

    /// <summary>Bumped every time this node's world transform may have changed; colliders use it to resync.</summary>
    public int TransformVersion { get; private set; }

    private void MarkDirty()
    {
        _worldDirty = true;
        TransformVersion++;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.WorldMatrix;
            _worldRotation = _parent.Rotation * _localRotation;
        }
        _worldDirty = false;
        _lossyDirty = true;
    }

    // ---- hierarchy -------------------------------------------------------------------------------------------

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (null: to the scene root), appended as the last child.
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay where they are.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");

        var wasActive = ActiveInHierarchy;
        var oldHost = Scene?.Host;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
        }
        else Scene?.AddRoot(this);

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            SetWorldScale(worldScale);
        }
        else MarkDirty();

        // Destruction goes by the tree at the end of the frame: a node taken out of a doomed tree lives on, one
        // moved into a doomed tree goes with it.
        var doomedAbove = parent is { IsDestroyed: true };
        if (IsDestroyed && !DestroyQueued && !doomedAbove) Reprieve(this);
        else if (!IsDestroyed && doomedAbove) MarkSubtreeDestroyed(this);

        // A tree built outside any live scene comes to life when it joins one.
        var newHost = Scene?.Host;
        if (newHost != null && oldHost == null) newHost.Lifecycle.AwakenTree(this);
        else newHost?.Lifecycle.ActiveChanged(this, wasActive);
    }

    private static void Reprieve(Node n)
    {
        if (n.DestroyQueued) return;
        n.IsDestroyed = false;
        for (var i = 0; i < n._children.Count; i++) Reprieve(n._children[i]);
    }

    internal static void MarkSubtreeDestroyed(Node n)
    {
        n.IsDestroyed = true;
        for (var i = 0; i < n._children.Count; i++) MarkSubtreeDestroyed(n._children[i]);
    }

    /// <summary>A world scale expressed under a parent's world scale; a zero parent axis leaves that axis as is.</summary>
    internal static Vector3 DivideScale(Vector3 world, Vector3 parent) =>
        new(Div(world.X, parent.X), Div(world.Y, parent.Y), Div(world.Z, parent.Z));

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    /// <summary>This node's place among its siblings (or among the roots of its scene); 0 when it has neither.</summary>
    public int GetSiblingIndex()
    {
        var list = SiblingList();
        var i = list?.IndexOf(this) ?? -1;
        return i < 0 ? 0 : i;
    }

    /// <summary>Moves this node to another place among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = SiblingList();
        if (list == null || !list.Remove(this)) return;
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    private List<Node>? SiblingList() => _parent != null ? _parent._children : Scene?.RootList;

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Body/LeftHand"); null if none.
    /// Inactive children are found too. Allocates nothing, so it may run every frame.</summary>
    public Node? Find(string path)
    {
        var node = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Node? next = null;
            for (var i = 0; i < node._children.Count; i++)
                if (part.SequenceEqual(node._children[i].Name)) { next = node._children[i]; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search of this node's descendants (not itself) for a name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var p = _parent; p != null; p = p._parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Path from the scene root, e.g. "/Kitchen/Shelf/p1/Cup".</summary>
    public string Path
    {
        get
        {
            // Kept while the name and the parent's path are the very strings it was made from, so asking for it
            // again (the audio probe does on every sound) makes no new string; a rename anywhere above changes
            // that ancestor's path string and so every path below it. The path before is kept too: a node that
            // goes back and forth between two places (a character taken off the bar and put back, tap after tap)
            // gets its earlier string back, and so do the nodes below it.
            var parentPath = _parent?.Path;
            if (_path.IsOf(Name, parentPath)) return _path.Text!;
            if (_pathBefore.IsOf(Name, parentPath)) (_path, _pathBefore) = (_pathBefore, _path);
            else (_path, _pathBefore) = (new KeptPath((parentPath ?? "") + "/" + Name, Name, parentPath), _path);
            return _path.Text!;
        }
    }

    private KeptPath _path;
    private KeptPath _pathBefore;

    /// <summary>A path string with the name and the parent's path string it was made from.</summary>
    private readonly record struct KeptPath(string? Text, string? Name, string? ParentPath)
    {
        public bool IsOf(string name, string? parentPath) =>
            Text != null && ReferenceEquals(Name, name) && ReferenceEquals(ParentPath, parentPath);
    }

    // ---- activation ------------------------------------------------------------------------------------------

    /// <summary>Sets the node's own active flag; behaviours below are created, enabled or disabled to match.</summary>
    public void SetActive(bool active)
    {
        if (ActiveSelf == active) return;
        var was = ActiveInHierarchy;
        ActiveSelf = active;
        Scene?.Host?.Lifecycle.ActiveChanged(this, was);
    }

    /// <summary>
    /// Keeps this node's whole tree (from its root) alive across scene loads: the root moves to the host's scene of
    /// kept nodes, where its behaviours, routines, delayed calls and tweens go on.
    /// </summary>
    public void KeepAcrossLoads()
    {
        if (_parent != null) { Root.KeepAcrossLoads(); return; }
        Scene?.Host?.Scenes.KeepAcrossLoads(this);
    }

    /// <summary>True when this node lives in the scene of nodes kept across scene loads.</summary>
    public bool IsKeptAcrossLoads => Scene is { IsKeptScene: true };

    // ---- components ------------------------------------------------------------------------------------------

    /// <summary>Attaches a new component; a behaviour is created at once if the node is live and active.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Attaches a new component, letting the caller set its fields before the behaviour is created.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        configure?.Invoke(c);
        Attach(c);
        return c;
    }

    /// <summary>Attaches an existing, unattached component instance.</summary>
    public void Attach(Component component)
    {
        if (component.NodeOrNull != null) throw new InvalidOperationException("component already attached");
        component.NodeOrNull = this;
        _components.Add(component);
        if (Scene?.Host != null) Scene.Host.Lifecycle.ComponentAdded(component);
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// First component of type T on this node, or null. Searches skip a component destroyed this frame although it
    /// stays attached until the end of the frame, so a component swapped for a new one (a collider rebuilt to fit a
    /// new picture) is replaced at once for everything that looks it up.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type T on this node, in the order they were added, destroyed ones skipped.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first from this node: the first T on an active node (or any node with includeInactive).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(includeInactive);
    }

    private T? FindInChildren<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < _children.Count; i++)
        {
            var hit = _children[i].FindInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every T in this subtree, depth-first from this node.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends every T in this subtree to <paramref name="results"/>, as <see cref="GetComponentsInChildren{T}(bool)"/>
    /// would list them (nothing for an inactive node unless <paramref name="includeInactive"/>); returns the count added.
    /// </summary>
    public int GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var start = results.Count;
        if (includeInactive || ActiveInHierarchy) CollectInChildren(results, includeInactive);
        return results.Count - start;
    }

    /// <summary>Appends every T in this subtree to <paramref name="into"/> without allocating a new list.</summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveSelf) return;
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
        for (var i = 0; i < _children.Count; i++) _children[i].CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Every component of the subtree, active or not, destroyed ones included: the lifecycle must still reach a
    /// component queued for destruction to tear it down.
    /// </summary>
    internal void CollectEveryComponent(List<Component> into)
    {
        into.AddRange(_components);
        for (var i = 0; i < _children.Count; i++) _children[i].CollectEveryComponent(into);
    }

    /// <summary>The first T on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Path;

    // ---- creation and destruction (static helpers) --------------------------------------------------------

    /// <summary>Queues a node and its subtree for destruction at the end of this frame.</summary>
    public static void Destroy(Node? node)
    {
        if (node == null || node.IsDestroyed) return;
        if (node.Scene?.Host is { } host) host.Lifecycle.QueueDestroy(node);
        else
        {
            node.DestroyQueued = true;
            MarkSubtreeDestroyed(node);
        }
    }

    /// <summary>Queues a node for destruction after a delay in seconds of the scaled clock.</summary>
    public static void Destroy(Node? node, float delay)
    {
        if (node == null) return;
        if (delay <= 0 || node.Scene?.Host is not { } host) { Destroy(node); return; }
        host.Timers.Schedule(delay, false, () => Destroy(node));
    }

    /// <summary>
    /// Copies a node tree (a template or a live node) into the current scene, under <paramref name="parent"/>
    /// when given. The copy is named "name(Clone)"; references inside the tree point into the copy.
    /// </summary>
    public static Node Instantiate(Node template, Node? parent = null, bool keepWorld = false)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no running host");
        return host.Lifecycle.Instantiate(template, parent, keepWorld);
    }

    public static Node Instantiate(Node template, Vector3 position, Node? parent = null)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no running host");
        return host.Lifecycle.Instantiate(template, parent, false, position);
    }

    // Used by the cloner; appends without lifecycle effects.
    internal void AddChildRaw(Node child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    internal void AddComponentRaw(Component c)
    {
        c.NodeOrNull = this;
        _components.Add(c);
    }

    internal void SetActiveRaw(bool active) => ActiveSelf = active;

    internal void DetachFromParentRaw()
    {
        if (_parent != null) { _parent._children.Remove(this); _parent = null; MarkDirty(); }
    }

    internal void SetSceneRecursive(Scene? scene) => MoveToScene(scene);
}
