namespace ToyboxTown.Engine;

/// <summary>A loaded scene: its name, build index and root nodes.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    public Scene(string name, int buildIndex = -1)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in content/scenes/build.json, or -1 for a scene not listed there.</summary>
    public int BuildIndex { get; }

    /// <summary>The host running this scene; null while it is being built or after it was unloaded.</summary>
    public GameHost? Host { get; internal set; }

    public List<Node> Roots => RootList;

    internal void AddRoot(Node node)
    {
        if (!RootList.Contains(node)) RootList.Add(node);
    }

    internal void RemoveRoot(Node node) => RootList.Remove(node);

    /// <summary>Creates a new active node at the root of this scene (or under a parent).</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(name);
        if (parent != null)
        {
            node.SetSceneRecursive(this);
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
