using System.Collections;
using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// The values of an assembly's static fields (<see cref="StaticFields"/>) at one moment, to put back later: tests
/// take one before any test runs and restore it before each test that plays the game, so every test starts from
/// the state a fresh process starts with. A field is put back by assigning its old value; a list, dictionary, set
/// or array it holds (read-only fields too) also gets its old items back. A field whose state cannot be put back (a
/// read-only field holding some other object, a field holding an object other than a collection, a string or a
/// delegate, whose insides could change) is listed in <see cref="Unrestorable"/>.
/// </summary>
public sealed class StaticSnapshot
{
    private readonly List<Entry> _entries = new();
    private readonly List<string> _unrestorable = new();

    private sealed record Entry(FieldInfo Field, object? Value, object[]? Items);

    private StaticSnapshot() { }

    public static StaticSnapshot Take(Assembly assembly)
    {
        var snapshot = new StaticSnapshot();
        foreach (var f in StaticFields.Of(assembly)) snapshot.Capture(f);
        return snapshot;
    }

    /// <summary>"Type.field: why" for each field this snapshot cannot put back.</summary>
    public IReadOnlyList<string> Unrestorable => _unrestorable;

    /// <summary>The fields captured, in the order of <see cref="StaticFields.Of"/>.</summary>
    public IEnumerable<FieldInfo> Fields => _entries.Select(e => e.Field);

    /// <summary>A field's value when the snapshot was taken.</summary>
    public object? ValueOf(FieldInfo field) => _entries.First(e => e.Field == field).Value;

    private void Capture(FieldInfo f)
    {
        object? value;
        try { value = f.GetValue(null); }
        catch (TargetInvocationException e)
        {
            _unrestorable.Add($"{StaticFields.Name(f)}: its type cannot be set up ({e.InnerException?.Message})");
            return;
        }
        var items = value is not null and not string && IsCollection(value) ? Items(value) : null;
        var immutable = value is null or string or Delegate or Type || value.GetType().IsValueType;
        if (items == null && !immutable)
            _unrestorable.Add($"{StaticFields.Name(f)}: holds a {value!.GetType().Name}, whose insides a reset cannot put back " +
                              "(start it as null and make it on first use, or keep it in a collection)");
        else if (f.IsInitOnly && items == null) return; // a read-only plain value never changes
        _entries.Add(new Entry(f, value, items));
    }

    /// <summary>Puts every captured field, and the items of every captured collection, back.</summary>
    public void Restore()
    {
        foreach (var (field, value, items) in _entries)
        {
            if (!field.IsInitOnly) field.SetValue(null, value);
            if (items != null) Refill(value!, items);
        }
    }

    private static bool IsCollection(object value) =>
        value is Array or IList or IDictionary || CollectionInterface(value.GetType()) != null;

    private static Type? CollectionInterface(Type t) =>
        t.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));

    private static object[] Items(object collection)
    {
        if (collection is IDictionary d)
        {
            var pairs = new List<object>();
            foreach (DictionaryEntry e in d) pairs.Add(e);
            return pairs.ToArray();
        }
        return ((IEnumerable)collection).Cast<object>().ToArray();
    }

    private static void Refill(object collection, object[] items)
    {
        switch (collection)
        {
            case Array a:
                for (var i = 0; i < items.Length; i++) a.SetValue(items[i], i);
                break;
            case IDictionary d:
                d.Clear();
                foreach (DictionaryEntry e in items) d[e.Key] = e.Value;
                break;
            case IList l:
                l.Clear();
                foreach (var item in items) l.Add(item);
                break;
            default:
                var generic = CollectionInterface(collection.GetType())!;
                generic.GetMethod("Clear")!.Invoke(collection, null);
                var add = generic.GetMethod("Add")!;
                foreach (var item in items) add.Invoke(collection, [item]);
                break;
        }
    }
}
