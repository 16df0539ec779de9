using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// The scenes, prefabs and animations of a content folder: the build list of <c>scenes/build.json</c>, scenes by
/// build index, name or file path, prefab templates ("prefab:NAME"), animation clips and controllers. Prefabs and
/// animations are read once and kept.
/// </summary>
public sealed class ContentCatalog : ISceneCatalog
{
    private readonly Dictionary<string, PrefabEntry?> _prefabs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _prefabsBeingBuilt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AnimationClip? clip, string? error)> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AnimatorController? controller, string? error)> _controllers = new(StringComparer.Ordinal);
    private readonly List<string> _buildOrder = new();

    /// <summary>A prefab read from its file: the template node tree and the place of each of its components.</summary>
    internal sealed record PrefabEntry(Node Template, IReadOnlyList<(Component component, ContentBuild.Origin origin)> Components,
        IReadOnlyList<ContentProblem> Problems);

    /// <summary>
    /// A catalog over <paramref name="contentDir"/> whose files may name the components of the engine and of
    /// <paramref name="componentAssemblies"/> (the game's assembly, handed over by the program).
    /// </summary>
    public ContentCatalog(GameHost host, string contentDir, IEnumerable<Assembly> componentAssemblies)
    {
        Host = host;
        Root = Path.GetFullPath(contentDir);
        Types = new ContentTypes(componentAssemblies);
        BuildListProblems = ReadBuildList();
    }

    /// <summary>Points a host at a content folder: sprites, sounds and the scene catalog.</summary>
    public static ContentCatalog Install(GameHost host, string contentDir, IEnumerable<Assembly> componentAssemblies)
    {
        var catalog = new ContentCatalog(host, contentDir, componentAssemblies);
        host.Sprites.Folder = Path.Combine(catalog.Root, "sprites");
        host.Audio.ClipFolder = Path.Combine(catalog.Root, "audio");
        host.Scenes.Catalog = catalog;
        foreach (var p in catalog.BuildListProblems) host.Log.Error(p.ToString());
        return catalog;
    }

    public GameHost Host { get; }

    /// <summary>The content folder (absolute).</summary>
    public string Root { get; }

    public ContentTypes Types { get; }

    public IReadOnlyList<string> BuildOrder => _buildOrder;

    /// <summary>Problems of build.json itself (a scene list that does not parse).</summary>
    public IReadOnlyList<ContentProblem> BuildListProblems { get; }

    public string ScenePath(string name) => Path.Combine(Root, "scenes", name + ".scene.json");
    public string PrefabPath(string name) => Path.Combine(Root, "prefabs", name + ".prefab.json");
    public string AnimationPath(string name) => Path.Combine(Root, "animations", name + ".anim.json");
    public string ControllerPath(string name) => Path.Combine(Root, "animations", name + ".controller.json");

    /// <summary>A path as messages show it: relative to the folder above the content folder.</summary>
    public string DisplayPath(string path)
    {
        var full = Path.GetFullPath(path);
        var rel = Path.GetRelativePath(Path.GetDirectoryName(Root)!, full);
        return (rel.StartsWith("..", StringComparison.Ordinal) ? path : rel).Replace('\\', '/');
    }

    // ---- build list -------------------------------------------------------------------------------------------

    private List<ContentProblem> ReadBuildList()
    {
        var problems = new List<ContentProblem>();
        var path = Path.Combine(Root, "scenes", "build.json");
        var display = DisplayPath(path);
        if (!File.Exists(path))
        {
            problems.Add(new ContentProblem(display, 0, "", "no build list (content/scenes/build.json)"));
            return problems;
        }
        var tree = JsonTree.Parse(File.ReadAllBytes(path), out var line, out var error);
        if (tree == null)
        {
            problems.Add(new ContentProblem(display, line, "", error!));
            return problems;
        }
        var list = tree.IsObject ? tree["scenes"] : tree;
        if (list is not { IsArray: true })
        {
            problems.Add(new ContentProblem(display, tree.Line, "", "expected {\"scenes\": [\"Name\", ...]}"));
            return problems;
        }
        foreach (var item in list.Items)
        {
            if (item.Kind != JsonKind.String || string.IsNullOrEmpty(item.String))
                problems.Add(new ContentProblem(display, item.Line, "", $"a scene name must be a string, not {item.Describe()}"));
            else if (!IsSceneName(item.String!))
                problems.Add(new ContentProblem(display, item.Line, "",
                    $"\"{item.String}\" is a path; the build list names scenes of content/scenes by name (no '/', '\\', \"..\" or \".json\")"));
            else _buildOrder.Add(item.String!);
        }
        return problems;
    }

    // ---- scenes -----------------------------------------------------------------------------------------------

    public Scene? Build(string nameOrPath, int buildIndex, out IReadOnlyList<string> problems)
    {
        var scene = BuildScene(nameOrPath, buildIndex, out var found);
        problems = found.Lines();
        return scene;
    }

    /// <summary>True when the scene's file exists (a name of the build list, or a path).</summary>
    public bool Exists(string nameOrPath) => File.Exists(IsPath(nameOrPath) ? nameOrPath : ScenePath(nameOrPath));

    /// <summary>A scene's name as the build list gives it: a file of content/scenes, never a path out of it.</summary>
    private static bool IsSceneName(string name) =>
        name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && !IsPath(name);

    /// <summary>True when the text names a file rather than a scene of the build list.</summary>
    public static bool IsPath(string nameOrPath) =>
        nameOrPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || nameOrPath.Contains('/') || nameOrPath.Contains('\\');

    /// <summary>Builds a scene, not yet live; null (with every problem) when the file has any.</summary>
    public Scene? BuildScene(string nameOrPath, int buildIndex, out ContentProblems problems)
    {
        problems = new ContentProblems();
        var path = IsPath(nameOrPath) ? nameOrPath : ScenePath(nameOrPath);
        var display = DisplayPath(path);
        try { return BuildScene(nameOrPath, path, display, buildIndex, problems); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Every fault of a file is meant to be a problem of its own; should one slip through, it still ends
            // as one line naming the file rather than stopping the game.
            problems.Add(display, 0, "", $"cannot be loaded: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    private Scene? BuildScene(string nameOrPath, string path, string display, int buildIndex, ContentProblems problems)
    {
        if (!File.Exists(path))
        {
            problems.Add(display, 0, "", $"no scene file for '{nameOrPath}'");
            return null;
        }
        var tree = ReadTree(path, display, problems);
        if (tree == null) return null;

        var build = new ContentBuild(this, display, problems);
        var name = Path.GetFileName(path).Replace(".scene.json", "", StringComparison.OrdinalIgnoreCase);
        var roots = new List<Node>();
        if (!tree.IsObject)
            problems.Add(display, tree.Line, "", "a scene must be an object {\"name\": ..., \"nodes\": [...]}");
        else
        {
            foreach (var (key, line, value) in tree.Members)
            {
                switch (key)
                {
                    case "name":
                        if (value.Kind == JsonKind.String && !string.IsNullOrEmpty(value.String)) name = value.String!;
                        else problems.Add(display, value.Line, "", $"the scene name must be a string, not {value.Describe()}");
                        break;
                    case "nodes":
                        if (!value.IsArray) problems.Add(display, value.Line, "", "nodes must be an array of nodes");
                        else
                            foreach (var json in value.Items)
                                if (build.BuildNode(json, null) is { } root) roots.Add(root);
                        break;
                    default:
                        problems.Add(display, line, "", $"unknown scene key '{key}'");
                        break;
                }
            }
        }
        build.BindAll();
        if (problems.Count == 0) build.CheckRequirements();
        if (problems.Count > 0)
        {
            Deduplicate(problems);
            return null;
        }

        if (buildIndex < 0) buildIndex = _buildOrder.IndexOf(name);
        var scene = new Scene(name, buildIndex);
        foreach (var root in roots)
        {
            root.SetSceneRecursive(scene);
            scene.AddRoot(root);
        }
        return scene;
    }

    private static void Deduplicate(ContentProblems problems)
    {
        var distinct = problems.List.Distinct().ToList();
        if (distinct.Count == problems.Count) return;
        var copy = new ContentProblems();
        copy.AddRange(distinct);
        problems.ReplaceWith(copy);
    }

    private static JsonTree? ReadTree(string path, string display, ContentProblems problems)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(display, 0, "", $"cannot read the file: {e.Message}");
            return null;
        }
        var tree = JsonTree.Parse(bytes, out var line, out var error);
        if (tree == null) problems.Add(display, line, "", error!);
        return tree;
    }

    // ---- prefabs ----------------------------------------------------------------------------------------------

    /// <summary>
    /// The template of a prefab, read once. Its problems (if any) are added to <paramref name="problems"/>; null
    /// with <paramref name="error"/> when there is no such prefab or it contains itself.
    /// </summary>
    internal PrefabEntry? GetPrefab(string name, ContentProblems problems, out string? error)
    {
        error = null;
        if (!ContentBuild.IsSafeAssetName(name))
        {
            error = $"no prefab '{name}' (a name inside content/prefabs)";
            return null;
        }
        if (_prefabsBeingBuilt.Contains(name))
        {
            error = $"prefab '{name}' contains itself";
            return null;
        }
        if (!_prefabs.TryGetValue(name, out var entry))
        {
            entry = BuildPrefab(name);
            _prefabs[name] = entry;
        }
        if (entry == null)
        {
            error = $"no prefab '{name}' ({DisplayPath(PrefabPath(name))})";
            return null;
        }
        problems.AddRange(entry.Problems);
        return entry;
    }

    private PrefabEntry? BuildPrefab(string name)
    {
        var path = PrefabPath(name);
        if (!File.Exists(path)) return null;
        var display = DisplayPath(path);
        var problems = new ContentProblems();
        _prefabsBeingBuilt.Add(name);
        try
        {
            var tree = ReadTree(path, display, problems);
            var build = new ContentBuild(this, display, problems);
            var root = tree == null ? null : build.BuildNode(tree, null);
            build.BindAll();
            if (problems.Count == 0) build.CheckRequirements();
            return new PrefabEntry(root ?? new Node(name), build.Components, problems.List.ToList());
        }
        finally { _prefabsBeingBuilt.Remove(name); }
    }

    // ---- animations -------------------------------------------------------------------------------------------

    /// <summary>An animation clip ("anim:NAME"); null with the error when its file is missing or wrong.</summary>
    public AnimationClip? GetAnimation(string name, out string? error)
    {
        if (!ContentBuild.IsSafeAssetName(name))
        {
            error = $"no animation clip '{name}' (a name inside content/animations)";
            return null;
        }
        if (!_clips.TryGetValue(name, out var entry))
        {
            var path = AnimationPath(name);
            if (!File.Exists(path)) entry = (null, $"no animation clip '{name}' ({DisplayPath(path)})");
            else
            {
                var clip = AnimationFiles.ReadClip(name, File.ReadAllBytes(path), DisplayPath(path), out var problems);
                entry = clip != null ? (clip, null) : (null, string.Join("; ", problems));
            }
            _clips[name] = entry;
        }
        error = entry.error;
        return entry.clip;
    }

    /// <summary>An animator controller ("controller:NAME"); its clips are read too.</summary>
    public AnimatorController? GetController(string name, out string? error)
    {
        if (!ContentBuild.IsSafeAssetName(name))
        {
            error = $"no animator controller '{name}' (a name inside content/animations)";
            return null;
        }
        if (!_controllers.TryGetValue(name, out var entry))
        {
            var path = ControllerPath(name);
            if (!File.Exists(path)) entry = (null, $"no animator controller '{name}' ({DisplayPath(path)})");
            else
            {
                var controller = AnimationFiles.ReadController(name, File.ReadAllBytes(path), DisplayPath(path),
                    clip => GetAnimation(clip, out var e) is { } c ? (c, null) : (null, e), out var problems);
                entry = controller != null ? (controller, null) : (null, string.Join("; ", problems));
            }
            _controllers[name] = entry;
        }
        error = entry.error;
        return entry.controller;
    }

    // ---- validation -------------------------------------------------------------------------------------------

    /// <summary>Loads every scene, prefab, clip and controller of the folder; every problem found, in file order.</summary>
    public IReadOnlyList<ContentProblem> ValidateAll()
    {
        var all = new List<ContentProblem>(BuildListProblems);
        foreach (var file in Files("scenes", "*.scene.json"))
        {
            BuildScene(file, -1, out var problems);
            all.AddRange(problems.List);
        }
        foreach (var file in Files("prefabs", "*.prefab.json"))
        {
            var name = Path.GetFileName(file)[..^".prefab.json".Length];
            var problems = new ContentProblems();
            GetPrefab(name, problems, out var error);
            if (error != null) problems.Add(DisplayPath(file), 0, "", error);
            all.AddRange(problems.List);
        }
        foreach (var file in Files("animations", "*.anim.json"))
        {
            AnimationFiles.ReadClip(Path.GetFileName(file)[..^".anim.json".Length], File.ReadAllBytes(file), DisplayPath(file), out var problems);
            all.AddRange(problems);
        }
        foreach (var file in Files("animations", "*.controller.json"))
        {
            AnimationFiles.ReadController(Path.GetFileName(file)[..^".controller.json".Length], File.ReadAllBytes(file),
                DisplayPath(file), clip => GetAnimation(clip, out var e) is { } c ? (c, null) : (null, e), out var problems);
            all.AddRange(problems);
        }
        return all.Distinct().ToList();
    }

    private IEnumerable<string> Files(string folder, string pattern)
    {
        var dir = Path.Combine(Root, folder);
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, pattern).OrderBy(f => f, StringComparer.Ordinal)
            : Enumerable.Empty<string>();
    }
}
