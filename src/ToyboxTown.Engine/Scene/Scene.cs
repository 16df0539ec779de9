namespace ToyboxTown.Engine;

/// <summary>A loaded scene: its name, build index and root nodes.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();
    // The same nodes as RootList, so that adding a root checks for a repeat in constant time: a scene file of many
    // roots would otherwise load in time growing with the square of their number.
    private readonly HashSet<Node> _rootSet = new(ReferenceEqualityComparer.Instance);

    public Scene(string name, int buildIndex = -1)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    internal Scene(GameHost host)
    {
        Name = "(kept across loads)";
        BuildIndex = -1;
        Host = host;
        IsKeptScene = true;
    }

    /// <summary>True for the host's scene of nodes kept across scene loads.</summary>
    public bool IsKeptScene { get; }

    public string Name { get; }

    /// <summary>Index in content/scenes/build.json, or -1 for a scene not listed there.</summary>
    public int BuildIndex { get; }

    /// <summary>The host running this scene; null while it is being built or after it was unloaded.</summary>
    public GameHost? Host { get; internal set; }

    public List<Node> Roots => RootList;

    internal void AddRoot(Node node)
    {
        if (_rootSet.Add(node)) RootList.Add(node);
    }

    internal void RemoveRoot(Node node)
    {
        if (_rootSet.Remove(node)) RootList.Remove(node);
    }

    /// <summary>Takes many roots out at once, in one pass over the list.</summary>
    internal void RemoveRoots(IReadOnlyCollection<Node> nodes)
    {
        var gone = 0;
        foreach (var n in nodes)
            if (_rootSet.Remove(n)) gone++;
        if (gone > 0) RootList.RemoveAll(n => !_rootSet.Contains(n));
    }

    /// <summary>Creates a new active node at the root of this scene (or under a parent).</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(name);
        if (parent != null)
        {
            node.SetSceneRecursive(parent.Scene ?? this); // a child lives in its parent's scene (a kept one, say)
            parent.AddChildRaw(node);
        }
        else
        {
            node.SetSceneRecursive(this);
            AddRoot(node);
        }
        return node;
    }

    /// <summary>Adds a node tree built outside any scene to this scene's roots and brings it to life.</summary>
    public void AddTree(Node root)
    {
        root.SetSceneRecursive(this);
        AddRoot(root);
        Host?.Lifecycle.AwakenTree(root);
    }

    /// <summary>First node of the scene (depth-first over the roots) with this name, or null.</summary>
    public Node? FindNode(string name, bool includeInactive = false)
    {
        foreach (var r in RootList)
        {
            var hit = FindNode(r, name, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Node? FindNode(Node n, string name, bool includeInactive)
    {
        if (!includeInactive && !n.ActiveSelf) return null;
        if (n.Name == name) return n;
        for (var i = 0; i < n.ChildCount; i++)
        {
            var hit = FindNode(n.GetChild(i), name, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Appends every node of the scene with this tag (active ones unless includeInactive), depth-first.</summary>
    public void CollectWithTag(string tag, List<Node> into, bool includeInactive = false)
    {
        foreach (var r in RootList) CollectWithTag(r, tag, into, includeInactive);
    }

    private static void CollectWithTag(Node n, string tag, List<Node> into, bool includeInactive)
    {
        if (!includeInactive && !n.ActiveSelf) return;
        if (n.Tag == tag) into.Add(n);
        for (var i = 0; i < n.ChildCount; i++) CollectWithTag(n.GetChild(i), tag, into, includeInactive);
    }

    /// <summary>Every node of the scene, depth-first.</summary>
    public IEnumerable<Node> AllNodes()
    {
        var stack = new Stack<Node>();
        for (var i = RootList.Count - 1; i >= 0; i--) stack.Push(RootList[i]);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (var i = n.ChildCount - 1; i >= 0; i--) stack.Push(n.GetChild(i));
        }
    }
}
