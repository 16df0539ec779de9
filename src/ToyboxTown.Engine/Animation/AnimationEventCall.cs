using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// Calls an animation event's operation by name on every behaviour of a node that has one. The operation takes
/// nothing or one argument: a string gets the event's argument as it stands, an int or a float gets it parsed
/// (0 when it is missing or not a number), a bool gets true for "true" or "1".
/// </summary>
internal static class AnimationEventCall
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>Sends the event; false when no behaviour of the node has the operation.</summary>
    public static bool Send(GameHost host, Node node, AnimationEvent e)
    {
        var found = false;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { Created: true, IsDestroyed: false } b) continue;
            var method = Lookup(b.GetType(), e.function);
            if (method == null) continue;
            found = true;
            try { method.Invoke(b, Arguments(method, e.stringParameter)); }
            catch (TargetInvocationException ex) when (host.CatchExceptions && ex.InnerException != null)
            {
                host.ReportException(ex.InnerException, $"{b.GetType().Name}.{e.function} (animation event) on {node.Path}");
            }
        }
        return found;
    }

    private static MethodInfo? Lookup(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? best = null;
        for (var t = key.Item1; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m; // the plain form wins when both exist
                if (ps.Length == 1 && IsSupported(ps[0].ParameterType)) best ??= m;
            }
        return best;
    });

    private static bool IsSupported(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool);

    private static object?[]? Arguments(MethodInfo method, string? argument)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0) return null;
        var t = ps[0].ParameterType;
        object value = t == typeof(string) ? argument ?? ""
            : t == typeof(int) ? (int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0)
            : t == typeof(float) ? (float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f)
            : argument is "true" or "1";
        return [value];
    }
}
