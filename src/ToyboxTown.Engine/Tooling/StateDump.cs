/*
 * Turns a live host into one indented JSON object for comparing runs. ToBytes does the whole walk,
 * and WriteFile and ToJson only wrap its result. Component members are chosen by reflection once
 * per type and kept in a process-wide cache, then read afresh for each dump; static fields come
 * from StaticFields, joined by the members of a live GameManager instance. IsDumpable decides by
 * declared type what is listed, and Value then writes by runtime type what was read. References to
 * nodes, components and assets become a path or name, so the walk never follows an object graph.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace ToyboxTown.Engine;

/// <summary>
/// The state of a host as one JSON object (written by <c>--dump FILE</c> at exit): frame, clocks, scene, every node
/// with its components' fields, the game's static fields, the log and what played. Numbers are rounded and written
/// in the invariant culture, and everything is listed in a fixed order, so equal runs give byte-identical dumps.
/// </summary>
public static class StateDump
{
    /// <summary>
    /// The format string in NumberText has the same number of places, so the two must change
    /// together: with 5 here, the text would still stop at four decimals.
    /// </summary>
    private const int Digits = 4;

    /// <summary>Writes the dump; <paramref name="gameAssembly"/> is the one whose static fields are listed (none when null).</summary>
    public static void WriteFile(GameHost host, string path, Assembly? gameAssembly)
    {
        // GetFullPath gives a bare name such as "dump.json" the current directory as its parent.
        // The result is null only for a root path.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        // ToBytes finishes in memory before the file is touched, so an exception during the walk
        // leaves an earlier dump as it was.
        File.WriteAllBytes(path, ToBytes(host, gameAssembly));
    }

    public static string ToJson(GameHost host, Assembly? gameAssembly) => Encoding.UTF8.GetString(ToBytes(host, gameAssembly));

    public static byte[] ToBytes(GameHost host, Assembly? gameAssembly)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", host.Clock.FrameCount);
            w.WritePropertyName("time");
            Number(w, host.Clock.Elapsed);
            w.WritePropertyName("timeScale");
            Number(w, host.Clock.TimeScale);
            w.WriteStartObject("scene");
            // With no current scene the name is null and the index -1, so both keys are present in
            // every dump.
            w.WriteString("name", host.Scenes.Current?.Name);
            w.WriteNumber("index", host.Scenes.Current?.BuildIndex ?? -1);
            w.WriteEndObject();

            w.WriteStartArray("nodes");
            // Nothing is sorted here: the order is the one AllLiveNodes gives, and equal dumps
            // depend on it being repeatable.
            foreach (var node in host.Scenes.AllLiveNodes())
                if (!node.IsDestroyed) WriteNode(w, node);
            w.WriteEndArray();

            w.WriteStartObject("statics");
            WriteStatics(w, gameAssembly);
            w.WriteEndObject();

            w.WriteStartArray("log");
            foreach (var line in host.Log.Lines)
            {
                w.WriteStartObject();
                w.WriteNumber("frame", line.Frame);
                w.WriteString("level", line.Level.ToString().ToLowerInvariant());
                w.WriteString("text", line.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("audio");
            foreach (var a in host.Audio.Probe)
            {
                w.WriteStartObject();
                w.WriteNumber("frame", a.Frame);
                w.WriteString("source", a.Source);
                w.WriteString("clip", a.Clip);
                w.WriteString("event", a.Event);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Must follow the writer's disposal, or the newline would land ahead of bytes still in its
        // buffer.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static void WriteNode(Utf8JsonWriter w, Node node)
    {
        w.WriteStartObject();
        w.WriteString("path", node.Path);
        w.WriteString("name", node.Name);
        w.WriteString("tag", node.Tag);
        // A layer without a name is written as its number in a string, such as "9", so the value
        // is a string either way.
        w.WriteString("layer", Layers.LayerToName(node.Layer) is { Length: > 0 } l ? l : node.Layer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.WriteBoolean("active", node.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", node.ActiveInHierarchy);
        w.WritePropertyName("position");
        Vector(w, node.Position);
        w.WritePropertyName("localPosition");
        Vector(w, node.LocalPosition);
        w.WritePropertyName("rotation");
        Vector(w, node.EulerAngles);
        w.WritePropertyName("localScale");
        Vector(w, node.LocalScale);

        w.WriteStartArray("sprites");
        foreach (var c in node.Components)
        {
            // These entries are a short summary: the same component appears again under
            // "components" with its dumpable members.
            if (c is not SpriteView v || c.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteString("layer", v.sortingLayer);
            w.WriteNumber("order", v.sortingOrder);
            w.WritePropertyName("alpha");
            Number(w, v.color.a);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("colliders");
        foreach (var c in node.Components)
        {
            if (c is not Collider col || c.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteBoolean("enabled", col.enabled);
            w.WriteBoolean("trigger", col.isTrigger);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("components");
        foreach (var c in node.Components)
        {
            if (c.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", IsEnabled(c));
            w.WriteStartObject("fields");
            foreach (var (name, value) in InstanceFields(c))
            {
                w.WritePropertyName(name);
                Value(w, value, 0);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// A component that is not a Behaviour is asked by reflection for a public bool field named
    /// "enabled"; one without such a field counts as enabled.
    /// </summary>
    private static bool IsEnabled(Component c) => c switch
    {
        Behaviour b => b.enabled,
        _ => c.GetType().GetField("enabled", BindingFlags.Public | BindingFlags.Instance) is { FieldType: var t } f &&
             t == typeof(bool)
            ? (bool)f.GetValue(c)!
            : true,
    };

    /// <summary>
    /// Keyed by exact runtime type and shared by all hosts in the process, hence the lock around
    /// each use. It holds member metadata, not values, so entries do not go stale as components
    /// change.
    /// </summary>
    private static readonly Dictionary<Type, MemberInfo[]> MemberCache = new();

    /// <summary>
    /// A game behaviour's public and private instance fields; an engine component's public fields and public
    /// plain-valued properties. Engine components keep process-wide bookkeeping (creation counters, ids, device
    /// handles) in their private fields, which would make two equal runs in one process dump differently.
    /// </summary>
    private static IEnumerable<(string name, object? value)> InstanceFields(Component c)
    {
        MemberInfo[] members;
        lock (MemberCache)
        {
            if (!MemberCache.TryGetValue(c.GetType(), out members!))
                members = MemberCache[c.GetType()] = DumpedMembers(c.GetType());
        }
        foreach (var m in members)
        {
            object? value;
            // A throwing getter arrives wrapped in TargetInvocationException and is shown as null,
            // which keeps its key in the dump. The value is read before the yield because C#
            // forbids yield return inside a try with a catch.
            try { value = m is FieldInfo f ? f.GetValue(c) : ((PropertyInfo)m).GetValue(c); }
            catch (TargetInvocationException) { value = null; }
            yield return (m is FieldInfo fi ? FieldName(fi) : m.Name, value);
        }
    }

    /// <summary>
    /// Walks from the type up to, but not including, Component or Behaviour, then lists base
    /// classes first. When a base and a derived class both declare "speed", the base's member is
    /// kept and the derived one dropped, so no key appears twice in a component's "fields".
    /// </summary>
    private static MemberInfo[] DumpedMembers(Type type)
    {
        var engine = typeof(Component).Assembly;
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse(); // base class members first
        var list = new List<MemberInfo>();
        var seen = new HashSet<string>();
        foreach (var t in chain)
        {
            // Decided for each class in the chain, not once for the component: a game class
            // derived from an engine class shows its own private fields, but only public members
            // of the engine part.
            var own = t.Assembly != engine;
            var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly | (own ? BindingFlags.NonPublic : 0);
            foreach (var f in t.GetFields(flags))
                if (IsDumpable(f.FieldType) && seen.Add(FieldName(f))) list.Add(f);
            // Game classes list no properties: an auto-property already appears through its
            // backing field, and a computed one is left out.
            if (own) continue;
            // GetProperties also returns a property whose setter alone is public, so the getter is
            // checked separately. Indexers are skipped because they cannot be read without
            // arguments.
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && IsDumpable(p.PropertyType) &&
                    seen.Add(p.Name))
                    list.Add(p);
        }
        return list.ToArray();
    }

    // An auto-property's backing field "<Name>k__BackingField" is shown as "Name".
    private static string FieldName(FieldInfo f)
    {
        var n = f.Name;
        if (n.StartsWith('<'))
        {
            // For "<Health>k__BackingField" the '>' is at 7, and [1..7] gives "Health". A name
            // starting "<>" has it at 1 and is returned unchanged.
            var end = n.IndexOf('>');
            if (end > 1) return n[1..end];
        }
        return n;
    }

    /// <summary>
    /// Looks one level into arrays and lists: int[] and List&lt;Node&gt; pass, while
    /// List&lt;List&lt;int&gt;&gt; and dictionaries do not. A field declared as object is left out
    /// whatever it holds.
    /// </summary>
    private static bool IsDumpable(Type t)
    {
        if (IsPlain(t) || IsReference(t)) return true;
        var element = t.IsArray ? t.GetElementType() :
            t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        return element != null && (IsPlain(element) || IsReference(element));
    }

    private static bool IsPlain(Type t)
    {
        // An int? is judged as int; when boxed it reaches Value as a plain int or null.
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Vector2) ||
               t == typeof(Vector3) || t == typeof(Color) || t == typeof(Quaternion);
    }

    /// <summary>
    /// Subclasses of Node and Component count, while the asset types must match exactly. A type
    /// added here also needs a case in Value, or it is written as null.
    /// </summary>
    private static bool IsReference(Type t) =>
        typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Sprite) ||
        t == typeof(AudioClip) || t == typeof(AnimationClip) || t == typeof(AnimatorController);

    /// <summary>
    /// Depth is 0 for a member's own value and 1 for items of a collection, so a collection inside
    /// a collection falls to the default and becomes null. The string case must stay above
    /// IEnumerable, since a string is also a sequence of characters.
    /// </summary>
    private static void Value(Utf8JsonWriter w, object? value, int depth)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case float f: Number(w, f); break;
            case double d: Number(w, d); break;
            case decimal m: Number(w, (double)m); break;
            case char ch: w.WriteStringValue(ch.ToString()); break;
            case sbyte or byte or short or ushort or int or uint or long or ulong or nint or nuint:
                // Integers skip NumberText because a double cannot hold every long:
                // 9007199254740993 would come out ending in 2.
                w.WriteRawValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!); break;
            case Vector2 v2: Vector(w, new Vector3(v2, 0), 2); break;
            case Vector3 v3: Vector(w, v3); break;
            case Quaternion q: Vector(w, Mathx.ToEuler(q)); break;
            case Color c:
                w.WriteStartArray();
                Number(w, c.r); Number(w, c.g); Number(w, c.b); Number(w, c.a);
                w.WriteEndArray();
                break;
            case Node n: if (n.IsDestroyed) w.WriteNullValue(); else w.WriteStringValue(n.Path); break;
            case Component c:
                // A component is written as its node's path, so references to two components on
                // one node look alike.
                if (c.IsDestroyed || c.NodeOrNull is not { IsDestroyed: false } cn) w.WriteNullValue();
                else w.WriteStringValue(cn.Path);
                break;
            case Sprite s: w.WriteStringValue(s.name); break;
            case AudioClip a: w.WriteStringValue(a.name); break;
            case AnimationClip a: w.WriteStringValue(a.name); break;
            case AnimatorController a: w.WriteStringValue(a.name); break;
            case IEnumerable list when depth == 0:
                w.WriteStartArray();
                foreach (var item in list) Value(w, item, depth + 1);
                w.WriteEndArray();
                break;
            default: w.WriteNullValue(); break;
        }
    }

    // One raw value, so an indented dump keeps a vector on one line: "position": [2.5, -1, 0].
    private static void Vector(Utf8JsonWriter w, Vector3 v, int count = 3)
    {
        // A non-finite coordinate becomes null within the array, as in [1, null, 0], which is
        // still valid JSON.
        var text = count > 2
            ? $"[{NumberText(v.X)}, {NumberText(v.Y)}, {NumberText(v.Z)}]"
            : $"[{NumberText(v.X)}, {NumberText(v.Y)}]";
        w.WriteRawValue(text);
    }

    private static void Number(Utf8JsonWriter w, double v) => w.WriteRawValue(NumberText(v));

    /// <summary>Rounded to 4 decimals, no negative zero; NaN and infinities as null (JSON has no such numbers).</summary>
    private static string NumberText(double v)
    {
        if (!double.IsFinite(v)) return "null";
        // Ties go away from zero: 0.03125 becomes 0.0313, where the default rounding would give
        // 0.0312.
        var r = Math.Round(v, Digits, MidpointRounding.AwayFromZero);
        // Negative zero equals 0, so this replaces it with positive zero; otherwise -0.00001 would
        // be written as "-0".
        if (r == 0) r = 0;
        return r.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- statics ----------------------------------------------------------------------------------------------

    private static void WriteStatics(Utf8JsonWriter w, Assembly? game)
    {
        if (game == null) return;
        // Ordinal order does not depend on the machine's culture. Entries are set by indexer
        // because a GameManager auto-property arrives twice under one key, first from its backing
        // field and then from its getter.
        var entries = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var f in StaticFields.Of(game))
        {
            if (!IsDumpable(f.FieldType)) continue;
            try { entries[StaticFields.Name(f)] = f.GetValue(null); }
            catch (TargetInvocationException) { } // a type whose static constructor fails has nothing to show
        }
        // The type is found through its static fields, so a GameManager that has none is not seen
        // here.
        var manager = StaticFields.Of(game).Select(f => f.DeclaringType!).FirstOrDefault(t => t.Name == "GameManager");
        var instance = manager == null ? null : InstanceOf(manager);
        if (instance != null)
        {
            foreach (var f in manager!.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (IsDumpable(f.FieldType)) entries[$"GameManager.{FieldName(f)}"] = f.GetValue(instance);
            foreach (var p in manager.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (p.GetIndexParameters().Length == 0 && p.GetMethod != null && IsDumpable(p.PropertyType))
                    try { entries[$"GameManager.{p.Name}"] = p.GetValue(instance); }
                    catch (TargetInvocationException) { }
        }
        foreach (var (key, value) in entries)
        {
            w.WritePropertyName(key);
            Value(w, value, 0);
        }
    }

    /// <summary>
    /// Tries a static property named "Instance" first, then a field. Null, whether stored, missing
    /// or due to a throwing getter, makes WriteStatics list the static fields alone.
    /// </summary>
    private static object? InstanceOf(Type manager)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        try
        {
            if (manager.GetProperty("Instance", flags) is { GetMethod: not null } p) return p.GetValue(null);
            if (manager.GetField("Instance", flags) is { } f) return f.GetValue(null);
        }
        catch (TargetInvocationException) { }
        return null;
    }
}
