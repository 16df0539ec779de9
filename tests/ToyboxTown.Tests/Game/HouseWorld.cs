using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>A real play scene (the House unless told) from the content folder in a headless host, with a finger to play with it.</summary>
internal sealed class HouseWorld : IDisposable
{
    public readonly GameHost Host;
    private Finger? _finger;

    private Finger Touch => _finger ??= new Finger(Host);

    public HouseWorld(int seed = 1, string scene = "House") => Host = SceneWorld.Start(scene, seed);

    public Node Find(string path) => Host.Scenes.Current!.AllNodes().Single(n => n.Path == path);

    public Interactable Item(string name) =>
        Host.Scenes.Current!.AllNodes().Single(n => n.Name == name).GetComponent<Interactable>()!;

    public IEnumerable<Interactable> Items =>
        Host.Scenes.Current!.AllNodes().Select(n => n.GetComponent<Interactable>()).OfType<Interactable>();

    public Node Camera => Host.MainCamera!.Node;

    /// <summary>Puts the camera where a swipe would have brought it, so a world point can be touched.</summary>
    public void Look(float x) => Camera.Position = Camera.Position with { X = x };

    public Vector2 ScreenOf(Vector3 world) => Host.WorldToScreen(world);

    /// <summary>The middle of an object's picture, where a finger would press it.</summary>
    public static Vector3 Middle(Interactable item)
    {
        var b = item.GetComponentsInChildren<SpriteView>()[0].bounds;
        return b.center with { Z = 0 };
    }

    public void Press(Vector2 screen) => Touch.Press(screen);

    public void DragTo(Vector2 screen, int steps = 6) => Touch.DragTo(screen, steps);

    public void Release() => Touch.Release();

    /// <summary>Picks an object up at its middle, carries it to a world point and lets every glide finish.</summary>
    public void Carry(Interactable item, Vector3 to)
    {
        Press(ScreenOf(Middle(item)));
        DragTo(ScreenOf(to));
        Release();
        StepSeconds(0.8f);
    }

    public void StepSeconds(float seconds) => Host.StepFrames((int)MathF.Ceiling(seconds * 60f));

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
