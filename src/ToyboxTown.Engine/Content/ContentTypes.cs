using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// Component types by their exact class name, from the engine assembly and the assemblies the program hands over
/// (the game's, and in tests their own). The engine comes first, then the others in the order given; the first
/// assembly wins when two declare the same name.
/// </summary>
public sealed class ContentTypes
{
    private readonly Dictionary<string, Type> _creatable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _any = new(StringComparer.Ordinal);

    public ContentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies.Prepend(typeof(Component).Assembly).Distinct())
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
                if (t.Name.Contains('<')) continue;
                _any.TryAdd(t.Name, t);
                if (!t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null) _creatable.TryAdd(t.Name, t);
            }
        }
    }

    /// <summary>A component type that a file can create (concrete, with a parameterless constructor).</summary>
    public Type? FindComponent(string name) => _creatable.GetValueOrDefault(name);

    /// <summary>Any component type, abstract ones included ("#id:Collider").</summary>
    public Type? FindAny(string name) => _any.GetValueOrDefault(name);

    public IEnumerable<Type> All => _any.Values;

    /// <summary>Whether <paramref name="type"/> or one of its base types has this class name.</summary>
    public static bool IsNamed(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (t.Name == name) return true;
        return false;
    }
}
