using System.Diagnostics;
using System.Text;
using ToyboxTown.Engine;

namespace ToyboxTown.Bench;

/// <summary>
/// Scene loading speed. A generated scene file of N nodes is loaded (<c>SceneManager.LoadImmediately</c>: read,
/// build, create and enable every node) into a fresh headless host, then loaded again over itself, which also
/// unloads the first copy. Reports the median time of the runs and the nodes per second, for each size and shape
/// of tree: a loader linear in the node count shows the same rate at every size.
/// Usage: <c>scene-load [--sizes 6000,60000] [--runs 3]</c>.
/// </summary>
public static class SceneLoadBench
{
    public static int Run(string[] args)
    {
        var sizes = Option(args, "--sizes", "6000,60000").Split(',').Select(int.Parse).ToArray();
        var runs = int.Parse(Option(args, "--runs", "3"));
        var dir = Path.Combine(Path.GetTempPath(), "toybox-scene-load-" + Environment.ProcessId);
        try
        {
            Console.WriteLine($"scene loading, median of {runs} runs (Release)");
            Console.WriteLine($"{"shape",-40} {"nodes",8} {"load ms",9} {"nodes/s",10} {"reload ms",10} {"nodes/s",10}");
            foreach (var shape in Enum.GetValues<Shape>())
            {
                foreach (var size in sizes)
                {
                    var content = WriteContent(dir, shape, size);
                    var loads = new List<double>();
                    var reloads = new List<double>();
                    for (var r = 0; r < runs; r++)
                    {
                        var (load, reload) = LoadTwice(content, size);
                        loads.Add(load);
                        reloads.Add(reload);
                    }
                    var l = Median(loads);
                    var rl = Median(reloads);
                    Console.WriteLine($"{Describe(shape),-40} {size,8:N0} {l,9:F1} {size / (l / 1000),10:N0} {rl,10:F1} {size / (rl / 1000),10:N0}");
                }
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    private enum Shape { Rooms, Roots, OneParent, Chains, PrefabInstances }

    private static string Describe(Shape shape) => shape switch
    {
        Shape.Rooms => "rooms of 100 props",
        Shape.Roots => "every prop a root of the scene",
        Shape.OneParent => "one parent holding every prop",
        Shape.Chains => "chains 20 deep",
        _ => "prefab instances with overrides",
    };

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The time of a load into a fresh host, and of a load of the same scene over it.</summary>
    private static (double load, double reload) LoadTwice(string content, int size)
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Headless = true, Quiet = true });
        ContentCatalog.Install(host, content, [ToyboxTown.Game.GameAssembly.Assembly]);
        var load = TimedLoad(host, size);
        var reload = TimedLoad(host, size);
        return (load, reload);
    }

    private static double TimedLoad(GameHost host, int size)
    {
        var t0 = Stopwatch.GetTimestamp();
        if (!host.Scenes.LoadImmediately("Big")) throw new InvalidOperationException(string.Join("\n", host.Scenes.LastProblems));
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var count = host.Scenes.Current!.AllNodes().Count();
        if (count != size) throw new InvalidOperationException($"the scene has {count} nodes, not {size}");
        return ms;
    }

    /// <summary>A content folder holding one scene "Big" of exactly <paramref name="size"/> nodes.</summary>
    private static string WriteContent(string dir, Shape shape, int size)
    {
        var content = Path.Combine(dir, $"{shape}-{size}", "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "prefabs"));
        File.WriteAllText(Path.Combine(content, "scenes", "build.json"), """{ "scenes": ["Big"] }""");
        // A prefab of two nodes: a prop and its shadow.
        File.WriteAllText(Path.Combine(content, "prefabs", "Prop.prefab.json"), """
            { "name": "Prop", "components": [ { "type": "SpriteView", "sprite": "sprite:square" }, { "type": "BoxCollider" } ],
              "children": [ { "name": "Shadow", "components": [ { "type": "SpriteView", "sprite": "sprite:circle" } ] } ] }
            """);
        var sb = new StringBuilder("{ \"name\": \"Big\", \"nodes\": [\n");
        var written = 0;
        var group = shape switch { Shape.Rooms => 100, Shape.Roots => 1, Shape.OneParent => size, Shape.Chains => 20, _ => 2 };
        for (var g = 0; written < size; g++)
        {
            if (g > 0) sb.Append(",\n");
            var inGroup = Math.Min(group, size - written);
            if (shape == Shape.Chains) Chain(sb, g, inGroup);
            else if (shape == Shape.Roots || inGroup == 1) Prop(sb, g, g);
            else if (shape == Shape.PrefabInstances)
                sb.Append($"{{ \"prefab\": \"prefab:Prop\", \"name\": \"Prop {g}\", \"position\": [{g % 40}, {g / 40 % 40}], ")
                  .Append($"\"overrides\": {{ \"SpriteView.sortingOrder\": {g % 1000}, \"Shadow:SpriteView.sortingOrder\": -1 }} }}");
            else Group(sb, g, inGroup);
            written += inGroup;
        }
        sb.Append("\n] }\n");
        File.WriteAllText(Path.Combine(content, "scenes", "Big.scene.json"), sb.ToString());
        return content;
    }

    // A parent and its props.
    private static void Group(StringBuilder sb, int g, int count)
    {
        sb.Append($"  {{ \"name\": \"Room {g}\", \"id\": \"room{g}\", \"children\": [");
        for (var i = 1; i < count; i++)
        {
            if (i > 1) sb.Append(',');
            sb.Append("\n    ");
            Prop(sb, g, i);
        }
        sb.Append(" ] }");
    }

    // A prop with an id, a sprite, a box collider and a sound source.
    private static void Prop(StringBuilder sb, int g, int i) =>
        sb.Append($"{{ \"name\": \"Prop {i}\", \"id\": \"p{g}_{i}\", \"position\": [{i % 40}, {i / 40 % 40}], \"components\": [")
          .Append("{ \"type\": \"SpriteView\", \"sprite\": \"sprite:square\", \"sortingOrder\": ").Append(i % 1000).Append(" }, ")
          .Append("{ \"type\": \"BoxCollider\" }, ")
          .Append("{ \"type\": \"AudioSource\", \"volume\": 0.5 } ] }");

    private static void Chain(StringBuilder sb, int g, int depth)
    {
        for (var d = 0; d < depth; d++)
        {
            sb.Append($"{{ \"name\": \"Link {g}.{d}\", \"components\": [ {{ \"type\": \"SpriteView\", \"sprite\": \"sprite:square\" }} ]");
            if (d < depth - 1) sb.Append(", \"children\": [");
        }
        for (var d = 0; d < depth; d++) sb.Append(d == 0 ? " }" : " ] }");
    }

    private static string Option(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
