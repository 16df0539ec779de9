using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Content;

/// <summary>A throw-away content folder with scene, prefab and animation files written by a test.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture(params string[] buildOrder)
    {
        Dir = Path.Combine(Path.GetTempPath(), "toybox-content-" + Guid.NewGuid().ToString("N"));
        ContentDir = Path.Combine(Dir, "content");
        foreach (var folder in new[] { "scenes", "prefabs", "animations", "sprites", "audio" })
            Directory.CreateDirectory(Path.Combine(ContentDir, folder));
        var names = string.Join(", ", buildOrder.Select(n => $"\"{n}\""));
        File.WriteAllText(Path.Combine(ContentDir, "scenes", "build.json"), $"{{ \"scenes\": [{names}] }}");
    }

    public string Dir { get; }
    public string ContentDir { get; }

    public ContentFixture Scene(string name, string json) => Write("scenes", name + ".scene.json", json);
    public ContentFixture Prefab(string name, string json) => Write("prefabs", name + ".prefab.json", json);
    public ContentFixture Clip(string name, string json) => Write("animations", name + ".anim.json", json);
    public ContentFixture Controller(string name, string json) => Write("animations", name + ".controller.json", json);

    /// <summary>Writes any file of the content folder byte for byte (a path relative to content/).</summary>
    public ContentFixture Bytes(string relativePath, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(ContentDir, relativePath), bytes);
        return this;
    }

    private ContentFixture Write(string folder, string file, string json)
    {
        File.WriteAllText(Path.Combine(ContentDir, folder, file), json);
        return this;
    }

    /// <summary>A quiet headless host over this folder; test behaviours of this assembly are found too.</summary>
    public GameHost Host(out ContentCatalog catalog)
    {
        var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Headless = true });
        catalog = ContentCatalog.Install(host, ContentDir,
            [GameAssembly.Assembly, typeof(ContentFixture).Assembly]);
        return host;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); }
        catch (IOException) { }
    }
}
