using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// Work for the start scene's first frame that can be done while the window opens (which takes most of a bare
/// start-up and needs the thread that then draws): choosing the pictures that frame shows, so that they alone are
/// decoded before it, and compiling ahead the code it runs.
/// </summary>
internal static class StartupWarmup
{
    private static int _compiling;

    /// <summary>
    /// The uses of the pictures the first frame of a scene shows: sprites of active nodes, enabled. The rest of
    /// what the scene can show loads after that frame.
    /// </summary>
    public static List<SpriteUse> FirstFrameUses(Scene scene, List<SpriteUse> uses)
    {
        var shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var root in scene.Roots) CollectShown(root, shown);
        return uses.Where(u => shown.Contains(u.Sprite)).ToList();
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
    /// Where the game's code was not compiled ahead (a build without the ReadyToRun step), starts compiling, on a
    /// quarter of the cores, every method of the engine, of the window and of the scene's component types (a
    /// method's first call otherwise compiles it, on the window's thread, before the first frame can show). Once a
    /// process; returns at once. With the code compiled ahead this would only compete with the window opening.
    /// </summary>
    public static void Compile(Assembly? gameAssembly, Scene scene)
    {
        if (Interlocked.Exchange(ref _compiling, 1) == 1 || CompiledAhead(typeof(GameHost).Assembly)) return;
        var types = new List<Type>();
        types.AddRange(typeof(GameHost).Assembly.GetTypes());
        types.AddRange(typeof(StartupWarmup).Assembly.GetTypes());
        foreach (var node in scene.AllNodes())
            foreach (var c in node.Components)
                if (c.GetType().Assembly == gameAssembly) types.Add(c.GetType());
        _ = Task.Run(() => Compile(types));
    }

    /// <summary>Whether an assembly's file carries code compiled ahead (a ReadyToRun image has a native header).</summary>
    private static bool CompiledAhead(Assembly assembly)
    {
        try
        {
            using var file = File.OpenRead(assembly.Location);
            using var pe = new PEReader(file);
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            return false;
        }
    }

    private static void Compile(List<Type> types)
    {
        var methods = types.Distinct().Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Cast<MethodBase>()
                .Concat(t.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)))
            .Where(m => !m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null)
            .ToList();
        var workers = Math.Max(1, Environment.ProcessorCount / 4); // leave cores to the window and the decoding
        Parallel.ForEach(methods, new ParallelOptions { MaxDegreeOfParallelism = workers }, m =>
        {
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidProgramException or NotSupportedException) { }
        });
        StartupTrace.Mark($"compiled ahead: {methods.Count} methods");
    }
}
