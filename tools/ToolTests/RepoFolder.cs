/*
 * Locates the repository by climbing from the test binaries' folder to the nearest ancestor that
 * holds content/art-src, and builds paths below it.
 */
namespace ToyboxTown.Tools.Tests;

/// <summary>The repository root, found from the test's working folder.</summary>
public static class RepoFolder
{
    /// <summary>
    /// Searched once, when the type is initialised; a failed search reaches callers wrapped in a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = Find();

    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(System.IO.Path.Combine(dir.FullName, "content", "art-src")))
                return dir.FullName;
        throw new InvalidOperationException("no content/art-src above the test folder");
    }
}
