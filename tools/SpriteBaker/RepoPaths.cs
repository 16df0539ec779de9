/*
 * Builds the baker's input and output paths from one root folder. Find supplies that root; the
 * properties only join path segments on each read, so they neither check that a file exists nor
 * create a folder.
 */
namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>Where the baker reads and writes, all relative to the repository root.</summary>
public sealed record RepoPaths(string Root)
{
    public string ArtSource => Path.Combine(Root, "content", "art-src");
    public string Manifest => Path.Combine(ArtSource, "sprites.manifest.json");
    public string RigTemplate => Path.Combine(ArtSource, "characters", "rig-template.json");
    public string Rigs => Path.Combine(ArtSource, "rigs.json");
    public string Sprites => Path.Combine(Root, "content", "sprites");
    public string SpriteIndex => Path.Combine(Sprites, "sprites.json");
    public string ContactSheet => Path.Combine(Root, "docs", "contact-sheet.png");
    public string EmojiFolder => Path.Combine(Root, "tools", "sprite-baker", "node_modules", "fluentui-emoji", "icons", "modern");

    /// <summary>Walks up from the working folder to the folder holding content/art-src.</summary>
    public static RepoPaths Find()
    {
        // The working folder itself is tried first and the nearest match wins. Started in
        // tools/SpriteBaker, the loop climbs two levels to the root. Parent is null at the top of
        // the file system, which ends the search with the exception.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "art-src")))
                return new RepoPaths(dir.FullName);
        throw new BakeException("run the baker inside the repository (no content/art-src found above the working folder)");
    }
}
