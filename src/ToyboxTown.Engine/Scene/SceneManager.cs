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
    private readonly Scene _kept;
    private readonly List<Node> _found = new();
    private (string target, int index, SceneLoadOperation op)? _pending;
    private Scene? _prepared; // built for the pending load, waiting for the backend to get it ready

    internal SceneManager(GameHost host)
    {
        _host = host;
        _kept = new Scene(host);
    }

    /// <summary>The catalog of scene files; null until content is configured.</summary>
    public ISceneCatalog? Catalog { get; set; }

    public Scene? Current { get; private set; }

    /// <summary>Nodes kept across scene loads (the roots of the kept scene).</summary>
    public IReadOnlyList<Node> Kept => _kept.RootList;

    /// <summary>The scene of nodes kept across loads; it is never unloaded.</summary>
    public Scene KeptScene => _kept;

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
        SetPending(Catalog.BuildOrder[buildIndex], buildIndex, op);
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
        SetPending(nameOrPath, index, op);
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
        _host.Backend.PrepareScene(scene); // starts the loading; what is not ready yet loads with the first frame
        Activate(scene);
        return true;
    }

    private void SetPending(string target, int index, SceneLoadOperation op)
    {
        // a newer request wins over one still being prepared; the same one asked again goes on being prepared
        if (_pending is not { } old || old.target != target || old.index != index) _prepared = null;
        _pending = (target, index, op);
    }

    /// <summary>
    /// Applies the requested load: builds the scene, lets the backend prepare it (a window loads its textures
    /// meanwhile, over as many frames as that takes, while the current scene runs on) and then replaces the
    /// current scene with it.
    /// </summary>
    internal void ApplyPending()
    {
        if (_pending is not { } p) return;
        if (_prepared == null)
        {
            var scene = BuildScene(p.target, p.index, out _);
            if (scene == null)
            {
                _pending = null;
                p.op.failed = true;
                p.op.isDone = true;
                return;
            }
            _prepared = scene;
        }
        if (!_host.Backend.PrepareScene(_prepared))
        {
            p.op.progress = 0.9f;
            return;
        }
        var ready = _prepared;
        _pending = null;
        _prepared = null;
        Activate(ready);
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
            _host.OnSceneUnloading();
            _host.Lifecycle.UnloadAll(Current);
            Current.Host = null;
        }
        _host.OnSceneUnloaded();
        Current = scene;
        scene.Host = _host;
        // Snapshot: a behaviour's OnCreate may move its root to the kept scene or add roots.
        foreach (var root in scene.Roots.ToArray())
        {
            if (root.Scene != scene && root.Scene != null) continue;
            root.SetSceneRecursive(scene);
            _host.Lifecycle.AwakenTree(root);
        }
    }

    internal void KeepAcrossLoads(Node root)
    {
        if (root.Scene == _kept) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(_kept);
        _kept.AddRoot(root);
    }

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
        foreach (var n in _kept.AllNodes()) yield return n;
    }

    /// <summary>
    /// First node with this name on an active branch (depth-first, the current scene, then the kept nodes). A
    /// name with slashes ("Canvas/Panel/Ok") is a path from a root. A node queued for destruction this frame is
    /// still found.
    /// </summary>
    public Node? Find(string name)
    {
        if (name.Contains('/')) return FindPath(name);
        return Current?.FindNode(name) ?? _kept.FindNode(name);
    }

    private Node? FindPath(string path)
    {
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var scene in Scenes())
            foreach (var r in scene.RootList)
            {
                if (r.Name != rootName || !r.ActiveSelf) continue;
                var hit = slash < 0 ? r : r.Find(trimmed[(slash + 1)..]);
                if (hit is { ActiveInHierarchy: true }) return hit;
            }
        return null;
    }

    private IEnumerable<Scene> Scenes()
    {
        if (Current != null) yield return Current;
        yield return _kept;
    }

    /// <summary>First node with this tag on an active branch, or null.</summary>
    public Node? FindWithTag(string tag)
    {
        _found.Clear();
        Current?.CollectWithTag(tag, _found);
        _kept.CollectWithTag(tag, _found);
        var first = _found.Count > 0 ? _found[0] : null;
        _found.Clear();
        return first;
    }

    /// <summary>Every node with this tag on an active branch, depth-first.</summary>
    public List<Node> FindAllWithTag(string tag)
    {
        var list = new List<Node>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Appends every node with this tag on an active branch, depth-first, to a list (a lent one, to
    /// allocate nothing); returns how many.</summary>
    public int FindAllWithTag(string tag, List<Node> results)
    {
        var before = results.Count;
        Current?.CollectWithTag(tag, results);
        _kept.CollectWithTag(tag, results);
        return results.Count - before;
    }

    /// <summary>Every component of type T on active nodes (includeInactive for all), depth-first.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes())
            foreach (var r in scene.RootList)
                r.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of type T on an active node (includeInactive for any), depth-first.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes())
            foreach (var r in scene.RootList)
            {
                var hit = r.GetComponentInChildren<T>(includeInactive);
                if (hit != null) return hit;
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
    public static int FindAllWithTag(string tag, List<Node> results) => M.FindAllWithTag(tag, results);
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => M.FindFirst<T>(includeInactive);
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => M.FindAll<T>(includeInactive);
}
