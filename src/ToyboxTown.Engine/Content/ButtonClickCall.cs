using System.Globalization;
using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// A click listener written in a scene file ("onClick": ["#id:Type.Method(3)"]). It is a component of the button's
/// node so that copies of a template keep their listeners, each calling the copy of its target.
/// </summary>
public sealed class ButtonClickCall : Component
{
    /// <summary>The button whose clicks call the method.</summary>
    public Button? button;

    /// <summary>The component whose method is called.</summary>
    public Component? target;

    public string method = "";

    /// <summary>The one argument as written in the file (a whole number, a number or a string), or null.</summary>
    public string? argument;

    private Action? _listener;

    internal override void Attached(GameHost host)
    {
        if (button == null) return;
        _listener = () => Call(host);
        button.onClick.AddListener(_listener);
    }

    internal override void Detached(GameHost host)
    {
        if (_listener != null) button?.onClick.RemoveListener(_listener);
        _listener = null;
    }

    protected override void ResetAfterClone() => _listener = null;

    private void Call(GameHost host)
    {
        if (target == null || target.IsDestroyed) return;
        var m = FindMethod(target.GetType(), method, argument, out _);
        if (m == null) return;
        var parameters = m.GetParameters();
        object?[] args = parameters.Length == 0 ? [] : [ConvertArgument(parameters[0].ParameterType, argument!)];
        try { m.Invoke(target, args); }
        catch (TargetInvocationException e) when (host.CatchExceptions)
        {
            host.ReportException(e.InnerException ?? e, $"{target.GetType().Name}.{method} (button {NodeOrNull?.Path})");
        }
    }

    /// <summary>The public method a click calls: parameterless, or taking one int, float or string.</summary>
    public static MethodInfo? FindMethod(Type type, string name, string? argument, out string? error)
    {
        error = null;
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == name).ToList();
        if (candidates.Count == 0)
        {
            error = $"{type.Name} has no public method '{name}'";
            return null;
        }
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (argument == null && ps.Length == 0) return m;
            if (argument != null && ps.Length == 1 && ConvertArgument(ps[0].ParameterType, argument) != null) return m;
        }
        error = argument == null
            ? $"{type.Name}.{name} takes arguments; give one as \"{name}(value)\""
            : $"{type.Name}.{name} takes no single int, float or string argument matching '{argument}'";
        return null;
    }

    private static object? ConvertArgument(Type type, string text)
    {
        if (type == typeof(string)) return text.Length >= 2 && text[0] == '\'' && text[^1] == '\'' ? text[1..^1] : text;
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        if (type == typeof(bool) && bool.TryParse(text, out var b)) return b;
        return null;
    }
}

/// <summary>Splits "#id:Type.Method(arg)" into the reference "#id:Type", the method and the argument.</summary>
internal static class ClickCallText
{
    public static bool TryParse(string text, out string reference, out string method, out string? argument)
    {
        reference = method = "";
        argument = null;
        var body = text;
        if (body.EndsWith(')'))
        {
            var open = body.IndexOf('(');
            if (open < 0) return false;
            argument = body[(open + 1)..^1].Trim();
            body = body[..open];
        }
        var colon = body.LastIndexOf(':');
        var dot = body.LastIndexOf('.');
        if (!body.StartsWith('#') || colon < 0 || dot < colon) return false;
        reference = body[..dot];
        method = body[(dot + 1)..];
        return method.Length > 0 && reference.Length > 1;
    }
}
