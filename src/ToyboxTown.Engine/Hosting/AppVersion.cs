using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// The version an assembly was built with (the build's one version setting), as the player sees it: "0.1.0", without
/// any build metadata after a "+".
/// </summary>
public static class AppVersion
{
    public static string Of(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        var plus = text.IndexOf('+');
        return plus < 0 ? text : text[..plus];
    }

    /// <summary>The product name and version, for <c>--version</c>: "Toybox Town 0.1.0".</summary>
    public static string Describe(Assembly assembly)
    {
        var product = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? assembly.GetName().Name;
        return $"{product} {Of(assembly)}";
    }
}
