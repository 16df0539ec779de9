namespace ToyboxTown.Tests;

/// <summary>
/// The benchmark program, built beside the tests (the test project builds it first), for tests that start it as a
/// child process: the settings writer that is killed at random moments, the backdrop's pixel check.
/// </summary>
internal static class BenchProcess
{
    /// <summary>The bench's assembly of the same configuration and framework as the running tests.</summary>
    public static string Assembly()
    {
        var baseDir = AppContext.BaseDirectory; // .../tests/ToyboxTown.Tests/bin/<Configuration>/<tfm>/
        var tfm = new DirectoryInfo(baseDir).Name;
        var configuration = new DirectoryInfo(baseDir).Parent!.Name;
        var root = new DirectoryInfo(baseDir);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "ToyboxTown.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var dll = Path.Combine(root.FullName, "bench", "ToyboxTown.Bench", "bin", configuration, tfm, "ToyboxTown.Bench.dll");
        Assert.True(File.Exists(dll), $"the benchmark is not built: {dll}");
        return dll;
    }

    /// <summary>The dotnet host running the tests, so the child runs on the same runtime.</summary>
    public static string Dotnet()
    {
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
