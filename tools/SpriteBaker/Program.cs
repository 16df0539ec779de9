/*
 * Merges the entries of the manifest with those RigBuilder derives from the character template,
 * bakes them in parallel, then branches on the flags. A check run ends in the comparison and an
 * --only run ends right after baking, so the clean-up, the index, the rigs and the contact sheet
 * are reached only by a full bake. The exit code is 0 on success, 1 when a check finds differences
 * and 2 for a BakeException caught here.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using ToyboxTown.Tools.SpriteBaker;

// Sprite baker: content/art-src/sprites.manifest.json and the character template -> content/sprites/*.png,
// content/sprites/sprites.json, content/art-src/rigs.json and docs/contact-sheet.png.
//   dotnet run --project tools/SpriteBaker                 bake everything
//   dotnet run --project tools/SpriteBaker -- --only a,b   bake only the named sprites (no clean-up, no sheet)
//   dotnet run --project tools/SpriteBaker -- --check      bake into a scratch folder and compare with the committed PNGs
try
{
    // A null set means no filter, while empty items are dropped, so "a,,b" selects a and b.
    var only = ArgumentAfter(args, "--only")?.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
    var check = args.Contains("--check");
    var paths = RepoPaths.Find();
    if (!Directory.Exists(paths.EmojiFolder))
        throw new BakeException($"{paths.EmojiFolder} missing: run 'npm ci' in tools/sprite-baker first");

    var manifest = SpriteManifest.Load(paths.Manifest);
    var template = RigTemplate.Load(paths.RigTemplate);
    var rigs = new RigBuilder(template);
    var entries = manifest.Sprites.Concat(rigs.Entries()).ToList();
    // A name is also the PNG's file name, so two entries sharing one would write the same file
    // from parallel iterations. The manifest checks only its own names; this check covers both
    // sources.
    var duplicate = entries.GroupBy(e => e.Name).FirstOrDefault(g => g.Count() > 1);
    if (duplicate != null)
        throw new BakeException($"sprite '{duplicate.Key}' is made twice (manifest and character template)");
    var selected = only == null ? entries : entries.Where(e => only.Contains(e.Name)).ToList();

    var output = check ? Directory.CreateTempSubdirectory("toybox-bake-check").FullName : paths.Sprites;
    Directory.CreateDirectory(output);
    var rasterizer = new SpriteRasterizer(paths, manifest.PixelsPerUnit);
    // Each iteration fills only its own slot, so no lock is needed and the results follow the
    // order of the selection, not the order of finishing.
    var baked = new BakedSprite[selected.Count];
    Parallel.For(0, selected.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
        i => baked[i] = rasterizer.Bake(selected[i], output));
    Console.WriteLine($"baked {baked.Length} sprites into {output}");

    if (check)
        return CompareWithCommitted(paths, output, selected);
    if (only != null)
        return 0;

    // Takes the full entry list, whose names decide which PNGs stay; a filtered list would delete
    // the sprites left out of it.
    RemoveStale(paths, entries);
    WriteIndex(paths, baked);
    rigs.WriteRigs(paths.Rigs);
    new ContactSheet(paths, template).Write(paths.Sprites, baked);
    Console.WriteLine($"wrote {paths.SpriteIndex}, {paths.Rigs} and {paths.ContactSheet}");
    return 0;
}
catch (BakeException problem)
{
    Console.Error.WriteLine($"sprite baker: {problem.Message}");
    return 2;
}

static string? ArgumentAfter(string[] args, string flag)
{
    // Null covers both a missing flag and a flag that is the last argument.
    var index = Array.IndexOf(args, flag);
    return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
}

static int CompareWithCommitted(RepoPaths paths, string output, List<SpriteEntry> entries)
{
    // The comparison is byte for byte, so a different encoding counts even when the picture looks
    // the same, and a missing committed file counts as a difference. ToList runs the whole query
    // here, before the scratch folder it reads from is deleted.
    var differing = entries.Where(e =>
    {
        var committed = Path.Combine(paths.Sprites, e.Name + ".png");
        return !File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(output, e.Name + ".png")));
    }).Select(e => e.Name).ToList();
    Directory.Delete(output, recursive: true);
    if (differing.Count == 0)
    {
        Console.WriteLine("every committed sprite matches its source");
        return 0;
    }
    Console.Error.WriteLine($"sprite baker: {differing.Count} sprites differ from their sources: {string.Join(", ", differing)}");
    return 1;
}

// The sprite folder holds only what the manifest makes; a sprite dropped from it must not linger.
static void RemoveStale(RepoPaths paths, List<SpriteEntry> entries)
{
    var wanted = entries.Select(e => e.Name + ".png").ToHashSet();
    foreach (var file in Directory.GetFiles(paths.Sprites, "*.png"))
        if (!wanted.Contains(Path.GetFileName(file)))
            File.Delete(file);
}

static void WriteIndex(RepoPaths paths, BakedSprite[] baked)
{
    var index = new JsonObject();
    // Ordinal sorting keeps the index independent of manifest order and of the machine's culture,
    // so moving an entry in the manifest leaves this file unchanged.
    foreach (var s in baked.OrderBy(s => s.Name, StringComparer.Ordinal))
        index[s.Name] = new JsonObject
        {
            ["group"] = s.Group,
            ["size"] = new JsonArray(s.Width, s.Height),
            ["pivot"] = new JsonArray(s.Pivot[0], s.Pivot[1]),
            ["pixelsPerUnit"] = s.PixelsPerUnit,
        };
    File.WriteAllText(paths.SpriteIndex, index.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
}
