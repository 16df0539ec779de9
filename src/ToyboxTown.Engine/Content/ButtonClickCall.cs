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

    // The method found and bound for the target, method and argument it was found for: a click calls it at once,
    // where finding it again (the type's methods, their parameters, the argument array) made garbage every click.
    private Component? _boundTarget;
    private string? _boundMethod, _boundArgument;
    private Action? _bound;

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

    protected override void ResetAfterClone()
    {
        _listener = null;
        _bound = null;
        _boundTarget = null;
    }

    private void Call(GameHost host)
    {
        if (target == null || target.IsDestroyed) return;
        var call = Bound(target);
        if (call == null) return;
        try { call(); }
        catch (Exception e) when (host.CatchExceptions)
        {
            var thrown = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            host.ReportException(thrown, $"{target.GetType().Name}.{method} (button {NodeOrNull?.Path})");
        }
    }

    private Action? Bound(Component on)
    {
        if (_bound != null && ReferenceEquals(_boundTarget, on) && _boundMethod == method && _boundArgument == argument)
            return _bound;
        var m = FindMethod(on.GetType(), method, argument, out _);
        _bound = m == null ? null : Bind(on, m, argument);
        _boundTarget = on;
        _boundMethod = method;
        _boundArgument = argument;
        return _bound;
    }

    /// <summary>The call as a delegate on the target, its argument converted once.</summary>
    private static Action Bind(Component on, MethodInfo m, string? argument)
    {
        var parameters = m.GetParameters();
        var value = parameters.Length == 0 ? null : ConvertArgument(parameters[0].ParameterType, argument!);
        if (m.ReturnType == typeof(void))
            switch (value)
            {
                case null when parameters.Length == 0: return m.CreateDelegate<Action>(on);
                case int i: { var call = m.CreateDelegate<Action<int>>(on); return () => call(i); }
                case float f: { var call = m.CreateDelegate<Action<float>>(on); return () => call(f); }
                case bool b: { var call = m.CreateDelegate<Action<bool>>(on); return () => call(b); }
                case string t: { var call = m.CreateDelegate<Action<string>>(on); return () => call(t); }
            }
        object?[] args = parameters.Length == 0 ? [] : [value];
        return () => m.Invoke(on, args); // a method that returns a value is called the slow way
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
