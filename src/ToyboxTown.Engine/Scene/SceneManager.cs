namespace ToyboxTown.Engine;

/// <summary>Where scenes come from: the build list and a way to build a scene's node trees by name or path.</summary>
public interface ISceneCatalog
{
    /// <summary>Scene names in build-index order.</summary>
    IReadOnlyList<string> BuildOrder { get; }

    /// <summary>
    /// Builds a scene (not yet live) from a name in the build list or a file path. On failure returns null and
    /// gives the problems as one-line messages.
    /// </summary>
    Scene? Build(string nameOrPath, int buildIndex, out IReadOnlyList<string> problems);

    /// <summary>Whether a scene of this name (or path) can be found, without building it.</summary>
    bool Exists(string nameOrPath) => true;
}

/// <summary>An asynchronous scene load; the scene replaces the current one at the start of a later frame.</summary>
public sealed class SceneLoadOperation
{
    public bool isDone { get; internal set; }
    public float progress { get; internal set; }
    public bool failed { get; internal set; }
}

/// <summary>Loads scenes by build index, name or path; keeps nodes marked to survive loads.</summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Scene>> _codeScenes = new();
    private readonly List<Node> _kept = new();
    private (string target, int index, SceneLoadOperation op)? _pending;

    internal SceneManager(GameHost host) { _host = host; }

    /// <summary>The catalog of scene files; null until content is configured.</summary>
    public ISceneCatalog? Catalog { get; set; }

    public Scene? Current { get; private set; }

    /// <summary>Nodes kept across scene loads (roots).</summary>
    public IReadOnlyList<Node> Kept => _kept;

    /// <summary>Registers a scene built by code (tests, tools) under a name.</summary>
    public void Register(string name, Action<Scene> build) => _codeScenes[name] = build;

    public int SceneCount => Catalog?.BuildOrder.Count ?? 0;

    /// <summary>The build index of a scene name, or -1.</summary>
    public int IndexOf(string name)
    {
        if (Catalog == null) return -1;
        for (var i = 0; i < Catalog.BuildOrder.Count; i++)
            if (Catalog.BuildOrder[i] == name) return i;
        return -1;
    }

    /// <summary>Requests a load by build index, applied at the start of the next frame.</summary>
    public SceneLoadOperation Load(int buildIndex)
    {
        var op = new SceneLoadOperation();
        if (Catalog == null || buildIndex < 0 || buildIndex >= Catalog.BuildOrder.Count)
        {
            _host.Log.Error($"no scene with build index {buildIndex}");
            op.failed = true;
            op.isDone = true;
            return op;
        }
        _pending = (Catalog.BuildOrder[buildIndex], buildIndex, op);
        return op;
    }

    /// <summary>Requests a load by scene name (or .scene.json path), applied at the start of the next frame.</summary>
    public SceneLoadOperation Load(string nameOrPath)
    {
        var op = new SceneLoadOperation();
        var index = IndexOf(nameOrPath);
        if (index < 0 && !_codeScenes.ContainsKey(nameOrPath) && !nameOrPath.EndsWith(".json", StringComparison.Ordinal))
        {
            _host.Log.Error($"no scene named '{nameOrPath}'");
            op.failed = true;
            op.isDone = true;
            return op;
        }
        _pending = (nameOrPath, index, op);
        return op;
    }

    /// <summary>Asynchronous load by index: the same as <see cref="Load(int)"/> with progress reported.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex) => Load(buildIndex);

    public SceneLoadOperation LoadAsync(string name) => Load(name);

    /// <summary>Replaces the current scene at once with a scene built by code (tests).</summary>
    public Scene LoadNow(string name, Action<Scene> build)
    {
        var scene = new Scene(name, IndexOf(name));
        build(scene);
        Activate(scene);
        return scene;
    }

    /// <summary>Replaces the current scene at once with a built, not yet live scene.</summary>
    public void LoadNow(Scene scene) => Activate(scene);

    /// <summary>Loads by index, name or path at once (start-up); false with the problems logged when it fails.</summary>
    public bool LoadImmediately(string nameOrIndex)
    {
        var target = nameOrIndex;
        var index = -1;
        if (int.TryParse(nameOrIndex, out var i) && Catalog != null && i >= 0 && i < Catalog.BuildOrder.Count)
        {
            index = i;
            target = Catalog.BuildOrder[i];
        }
        else index = IndexOf(nameOrIndex);
        var scene = BuildScene(target, index, out _);
        if (scene == null) return false;
        Activate(scene);
        return true;
    }

    internal void ApplyPending()
    {
        if (_pending is not { } p) return;
        _pending = null;
        var scene = BuildScene(p.target, p.index, out _);
        if (scene == null)
        {
            p.op.failed = true;
            p.op.isDone = true;
            return;
        }
        Activate(scene);
        p.op.progress = 1f;
        p.op.isDone = true;
    }

    /// <summary>Problems of the last failed build, as one-line messages.</summary>
    public IReadOnlyList<string> LastProblems { get; private set; } = Array.Empty<string>();

    private Scene? BuildScene(string target, int index, out IReadOnlyList<string> problems)
    {
        problems = Array.Empty<string>();
        if (_codeScenes.TryGetValue(target, out var build))
        {
            var s = new Scene(target, index);
            build(s);
            return s;
        }
        if (Catalog == null)
        {
            _host.Log.Error($"cannot load scene '{target}': no content catalog");
            return null;
        }
        var scene = Catalog.Build(target, index, out problems);
        LastProblems = problems;
        if (scene == null)
            foreach (var line in problems) _host.Log.Error(line);
        return scene;
    }

    private void Activate(Scene scene)
    {
        if (Current != null)
        {
            _host.Lifecycle.UnloadAll(Current.Roots);
            Current.Host = null;
        }
        _host.OnSceneUnloaded();
        Current = scene;
        scene.Host = _host;
        // Kept nodes join the new scene so destruction, activation and added components still reach the host.
        foreach (var kept in _kept) kept.SetSceneRecursive(scene);
        foreach (var root in scene.Roots.ToArray())
        {
            root.SetSceneRecursive(scene);
            _host.Lifecycle.AwakenTree(root);
        }
    }

    internal void KeepAcrossLoads(Node root)
    {
        if (_kept.Contains(root)) return;
        Current?.RemoveRoot(root);
        _kept.Add(root);
    }

    internal void ForgetKept(Node root) => _kept.Remove(root);

    /// <summary>True when the node belongs to a tree kept across scene loads.</summary>
    public bool IsKept(Node node) => _kept.Contains(node.Root);

    /// <summary>True when the target is a kept node or a component on one (its timers, routines and tweens survive loads).</summary>
    internal bool OwnedByKept(object? target) => target switch
    {
        Node n => IsKept(n),
        Component { NodeOrNull: { } n } => IsKept(n),
        _ => false,
    };

    /// <summary>
    /// Whether a load of this build index can succeed: the index is in the build list and its scene can be built
    /// (registered in code, or a scene file the catalog finds).
    /// </summary>
    public bool IsAvailable(int buildIndex)
    {
        if (Catalog == null || buildIndex < 0 || buildIndex >= Catalog.BuildOrder.Count) return false;
        var name = Catalog.BuildOrder[buildIndex];
        return _codeScenes.ContainsKey(name) || Catalog.Exists(name);
    }

    /// <summary>Every live node: the current scene's, then the kept ones, depth-first.</summary>
    public IEnumerable<Node> AllLiveNodes()
    {
        if (Current != null)
            foreach (var n in Current.AllNodes()) yield return n;
        foreach (var k in _kept.ToArray())
            foreach (var n in Walk(k)) yield return n;
    }

    private static IEnumerable<Node> Walk(Node n)
    {
        yield return n;
        foreach (var c in n.Children.ToArray())
            foreach (var d in Walk(c)) yield return d;
    }

    /// <summary>First live node with this name (depth-first, scene then kept nodes), active ones only.</summary>
    public Node? Find(string name)
    {
        foreach (var n in AllLiveNodes())
            if (n.Name == name && n.ActiveInHierarchy && !n.IsDestroyed) return n;
        return null;
    }

    public Node? FindWithTag(string tag)
    {
        foreach (var n in AllLiveNodes())
            if (n.Tag == tag && n.ActiveInHierarchy && !n.IsDestroyed) return n;
        return null;
    }

    public List<Node> FindAllWithTag(string tag)
    {
        var list = new List<Node>();
        foreach (var n in AllLiveNodes())
            if (n.Tag == tag && n.ActiveInHierarchy && !n.IsDestroyed) list.Add(n);
        return list;
    }

    /// <summary>Every live component of type T on active nodes (includeInactive for all).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var n in AllLiveNodes())
        {
            if (n.IsDestroyed || (!includeInactive && !n.ActiveInHierarchy)) continue;
            foreach (var c in n.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var n in AllLiveNodes())
        {
            if (n.IsDestroyed || (!includeInactive && !n.ActiveInHierarchy)) continue;
            foreach (var c in n.Components)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }
}

/// <summary>The running host's scene loader and searches, for game code.</summary>
public static class SceneLoader
{
    private static SceneManager M => GameHost.RequireCurrent().Scenes;

    public static SceneLoadOperation Load(int buildIndex) => M.Load(buildIndex);
    public static SceneLoadOperation Load(string name) => M.Load(name);
    public static SceneLoadOperation LoadAsync(int buildIndex) => M.LoadAsync(buildIndex);
    public static SceneLoadOperation LoadAsync(string name) => M.LoadAsync(name);

    /// <summary>The current scene's name ("" when none).</summary>
    public static string CurrentName => M.Current?.Name ?? "";

    /// <summary>The current scene's build index (-1 when none).</summary>
    public static int CurrentIndex => M.Current?.BuildIndex ?? -1;

    public static int SceneCount => M.SceneCount;

    /// <summary>Whether a load of this build index can succeed (listed, and its scene file exists).</summary>
    public static bool IsAvailable(int buildIndex) => M.IsAvailable(buildIndex);

    public static Node? Find(string name) => M.Find(name);
    public static Node? FindWithTag(string tag) => M.FindWithTag(tag);
    public static List<Node> FindAllWithTag(string tag) => M.FindAllWithTag(tag);
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => M.FindFirst<T>(includeInactive);
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => M.FindAll<T>(includeInactive);
}
