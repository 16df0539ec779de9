using System.Reflection;
using System.Runtime.CompilerServices;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// Work for the first frame done while the window opens (which takes most of a bare start-up and needs the main
/// thread): on worker threads, the start scene is built once in a throwaway headless host, which compiles the
/// content loader, the pictures that scene shows start decoding, and the code of the engine, the window and the
/// scene's behaviours is compiled ahead. Nothing of the game runs: the throwaway scene never goes live, so no
/// behaviour and no static field is touched.
/// </summary>
internal sealed class StartupWarmup
{
    private readonly Task<List<TextureCache.EarlyDecode>> _decodes;

    private StartupWarmup(Task<List<TextureCache.EarlyDecode>> decodes) => _decodes = decodes;

    /// <summary>Starts the work; returns at once.</summary>
    public static StartupWarmup Start(HostOptions options, Assembly? gameAssembly)
    {
        var content = ContentFolder.Find(options);
        var scene = options.Scene ?? "0";
        var build = Task.Run(() => content == null || gameAssembly == null ? null : BuildStartScene(content, scene, gameAssembly));
        var decodes = build.ContinueWith(t => t.Result == null ? new List<TextureCache.EarlyDecode>() : Decode(t.Result),
            TaskScheduler.Default);
        _ = build.ContinueWith(t => Compile(gameAssembly, t.Result), TaskScheduler.Default);
        return new StartupWarmup(decodes);
    }

    /// <summary>
    /// Hands the decodes under way to the cache. Waits for the throwaway build to be over, so that the real one
    /// that follows never runs beside it (the content loader keeps caches that are not shared between threads).
    /// </summary>
    public void HandOver(TextureCache cache)
    {
        try
        {
            foreach (var early in _decodes.Result) cache.Adopt(early);
        }
        catch (AggregateException)
        {
            // the warm-up is an optimisation: the real load reports whatever is wrong with the scene
        }
    }

    private static Scene? BuildStartScene(string content, string nameOrIndex, Assembly gameAssembly)
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Headless = true, Quiet = true, ContentDir = content });
        var catalog = ContentCatalog.Install(host, content, [gameAssembly]);
        var name = nameOrIndex;
        var index = catalog.BuildOrder.ToList().IndexOf(nameOrIndex);
        if (int.TryParse(nameOrIndex, out var i) && i >= 0 && i < catalog.BuildOrder.Count) (name, index) = (catalog.BuildOrder[i], i);
        if (index < 0 && !ContentCatalog.IsPath(name)) return null; // a scene made by code, or none such
        StartupTrace.Mark("warmup: catalog");
        var built = catalog.Build(name, index, out _);
        StartupTrace.Mark("warmup: built");
        return built;
    }

    /// <summary>
    /// Starts decoding what the first frame shows (sprites of active nodes); the rest of what the scene can show
    /// is asked for when it loads, behind these, so the first frame waits for none of it.
    /// </summary>
    private static List<TextureCache.EarlyDecode> Decode(Scene scene)
    {
        var shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var root in scene.Roots) CollectShown(root, shown);
        StartupTrace.Mark("warmup: decoding");
        var decodes = new List<TextureCache.EarlyDecode>();
        var seen = new HashSet<string>();
        foreach (var use in SceneSprites.Collect(scene.Roots))
            if (use.Sprite.Path is { } path && shown.Contains(use.Sprite) && seen.Add(path))
                decodes.Add(TextureCache.DecodeEarly(path, use.DrawnSmaller));
        return decodes;
    }

    private static void CollectShown(Node node, HashSet<Sprite> shown)
    {
        if (!node.ActiveSelf) return;
        foreach (var c in node.Components)
        {
            if (c is SpriteView { enabled: true, sprite: { } s }) shown.Add(s);
            else if (c is Image { enabled: true, sprite: { } i }) shown.Add(i);
        }
        for (var i = 0; i < node.ChildCount; i++) CollectShown(node.GetChild(i), shown);
    }

    /// <summary>
    /// Compiles ahead every method of the engine, of the window and of the start scene's component types (a
    /// method's first call otherwise compiles it, on the main thread, before the first frame can show).
    /// </summary>
    private static void Compile(Assembly? gameAssembly, Scene? scene)
    {
        var types = new List<Type>();
        types.AddRange(typeof(GameHost).Assembly.GetTypes());
        types.AddRange(typeof(StartupWarmup).Assembly.GetTypes());
        if (scene != null)
            foreach (var node in scene.AllNodes())
                foreach (var c in node.Components)
                    if (c.GetType().Assembly == gameAssembly) types.Add(c.GetType());
        var methods = types.Distinct().Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Cast<MethodBase>()
                .Concat(t.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)))
            .Where(m => !m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null)
            .ToList();
        var workers = Math.Max(1, Environment.ProcessorCount / 4); // leave cores to the window and the decoding
        StartupTrace.Mark($"warmup: compiling {methods.Count}");
        Parallel.ForEach(methods, new ParallelOptions { MaxDegreeOfParallelism = workers }, m =>
        {
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidProgramException or NotSupportedException) { }
        });
        StartupTrace.Mark("warmup: compiled");
    }
}
