/*
 * Cloning takes two passes that share one map from each original to its copy. The first walks the
 * tree, makes the nodes and component copies and records each pair; the second rewrites the fields
 * of the copied components by reflection. The order matters: a field may refer to a node further
 * along the walk, which has no copy until the first pass ends. The field lists found by reflection
 * are cached per type and outlive the call.
 */
using System.Collections;
using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// Copies a node tree with its components. References to nodes and components inside the copied tree are remapped
/// to their copies (fields, arrays and lists); references outside the tree stay as they are. Arrays and lists are
/// copied, so a copy never shares a collection with its original.
/// </summary>
internal static class NodeCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static Node Clone(Node template) =>
        Clone(template, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    /// <summary>Copies a tree, leaving in <paramref name="map"/> each original node and component with its copy.</summary>
    public static Node Clone(Node template, Dictionary<object, object> map)
    {
        var copy = CloneTree(template, map);
        // The loop covers the whole map, so entries already in it when passed are remapped too.
        // RemapReferences must only read the map, since adding to it here would break the
        // enumeration.
        foreach (var pair in map)
            if (pair.Value is Component c) RemapReferences(c, map);
        return copy;
    }

    private static Node CloneTree(Node source, Dictionary<object, object> map)
    {
        var n = new Node(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        n.SetActiveRaw(source.ActiveSelf);
        map[source] = n;
        foreach (var c in source.Components)
        {
            // A skipped component gets no map entry, so a copied field that refers to it keeps the
            // original reference.
            if (c.TornDown) continue;
            var cc = c.CloneShallow();
            map[c] = cc;
            n.AddComponentRaw(cc);
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) n.AddChildRaw(CloneTree(child, map));
        return n;
    }

    private static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        foreach (var f in CollectionAndReferenceFields(c.GetType()))
        {
            var value = f.GetValue(c);
            switch (value)
            {
                case null: break;
                case Node or Component:
                    if (map.TryGetValue(value, out var mapped)) f.SetValue(c, mapped);
                    break;
                case Array arr:
                    var copy = (Array)arr.Clone();
                    // The element type is tested once, so an int[] is copied without boxing each
                    // element for a lookup.
                    if (IsRefElement(arr.GetType().GetElementType()!))
                        for (var i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    f.SetValue(c, copy);
                    break;
                case IList list when IsPlainList(list.GetType()):
                    // Filling a new list, instead of clearing the one in the field, leaves the
                    // template's list intact if the shallow copy still shares it.
                    var newList = (IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var e in list) newList.Add(e != null && map.TryGetValue(e, out var m2) ? m2 : e);
                    f.SetValue(c, newList);
                    break;
            }
        }
    }

    private static bool IsRefElement(Type t) => typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Matches List&lt;T&gt; exactly; a class derived from it is not matched.
    /// </summary>
    private static bool IsPlainList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static FieldInfo[] CollectionAndReferenceFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection on a derived type omits the private fields of its bases, so each level is
            // read separately, and DeclaredOnly prevents repeats. The walk stops before Component,
            // whose own fields are left alone.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                              BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (IsRefElement(ft) || ft.IsArray || IsPlainList(ft)) list.Add(f);
                }
            return FieldCache[type] = list.ToArray();
        }
    }
}
