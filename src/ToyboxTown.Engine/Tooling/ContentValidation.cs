using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary><c>--validate</c>: loads every scene and prefab of the content folder and prints every problem.</summary>
public static class ContentValidation
{
    /// <summary>Prints each problem as one error line; returns exit code 0 when there is none, else 2.</summary>
    public static int Run(HostOptions options, IEnumerable<Assembly> componentAssemblies)
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Headless = true, Quiet = true, Seed = options.Seed });
        var catalog = ContentCatalog.Install(host, options.ContentDir!, componentAssemblies);
        var problems = catalog.ValidateAll();
        foreach (var p in problems) Console.Error.WriteLine($"error: {p}");
        var missing = catalog.BuildOrder.Where(n => !File.Exists(catalog.ScenePath(n))).ToList();
        if (missing.Count > 0) Console.Error.WriteLine($"info: scenes of the build list with no file yet: {string.Join(", ", missing)}");
        Console.Out.WriteLine(problems.Count == 0 ? "content is valid" : $"{problems.Count} content problem(s)");
        return problems.Count == 0 ? HostRunner.ExitOk : HostRunner.ExitBadInput;
    }
}
