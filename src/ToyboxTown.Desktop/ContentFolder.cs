using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>Finds the content folder: the one given, else a "content" folder above the working or program folder.</summary>
internal static class ContentFolder
{
    public static string? Find(HostOptions options)
    {
        if (options.ContentDir != null) return options.ContentDir;
        return Above(Directory.GetCurrentDirectory()) ?? Above(AppContext.BaseDirectory);
    }

    private static string? Above(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes")) || Directory.Exists(Path.Combine(candidate, "sprites")))
                return candidate;
        }
        return null;
    }
}
