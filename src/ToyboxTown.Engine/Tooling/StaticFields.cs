using System.Reflection;
using System.Runtime.CompilerServices;

namespace ToyboxTown.Engine;

/// <summary>
/// The process-wide state an assembly keeps: every static field of its own types that is not a constant, public
/// or private, ordered by type and field name. Types the compiler made (closures, cached lambdas) are left out.
/// The state dump lists these fields, and <see cref="StaticSnapshot"/> puts them back.
/// </summary>
public static class StaticFields
{
    public static IReadOnlyList<FieldInfo> Of(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        var fields = new List<FieldInfo>();
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || t.Name.Contains('<') || t.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral) fields.Add(f);
        }
        fields.Sort((a, b) => string.CompareOrdinal(Name(a), Name(b)));
        return fields;
    }

    /// <summary>"Type.field", an auto-property's backing field by its property's name, an event by its own.</summary>
    public static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{MemberName(f)}";

    /// <summary>The field's own name, "&lt;Name&gt;k__BackingField" shown as "Name".</summary>
    public static string MemberName(FieldInfo f)
    {
        var n = f.Name;
        if (n.StartsWith('<'))
        {
            var end = n.IndexOf('>');
            if (end > 1) return n[1..end];
        }
        return n;
    }
}
