using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// A small play scene built in code: a main camera with the pan controller, a background of a given width, the touch
/// router, the drag controller and the sound service. Tests add objects, areas and ground lines, then drive it with
/// touches aimed at world points.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    public readonly GameHost Host;
    public Node Camera = null!;
    public Node Background = null!;
    public MainScript Router = null!;
    public ItemMover Mover = null!;
    public SoundManager Sound = null!;
    public CameraController Pan = null!;
    private Finger? _finger;

    private Finger Touch => _finger ??= new Finger(Host);

    public PlayFixture(float backgroundWidth = 30f, Action<Scene, PlayFixture>? build = null, int minimumOrder = 0,
        Action<ItemMover>? mover = null)
    {
        GameStatics.Reset();
        Host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true }) { CatchExceptions = false };
        Host.Scenes.LoadNow("Fixture", s =>
        {
            _building = s;
            Camera = s.CreateNode("Main Camera");
            Camera.Tag = "MainCamera";
            Camera.LocalPosition = new Vector3(0, 0, -10);
            Camera.AddComponent<Camera>();
            Pan = Camera.AddComponent<CameraController>();

            Background = s.CreateNode("Background");
            Background.LocalScale = new Vector3(backgroundWidth, 10, 1);
            Background.AddComponent<SpriteView>(v =>
            {
                v.sprite = Host.Sprites.Get("square");
                v.sortingLayer = "Background";
            });

            var system = s.CreateNode("System");
            Router = system.AddComponent<MainScript>(m =>
            {
                m.bgTransform = Background;
                m.minimumSortingOrderForScene = minimumOrder;
            });
            Mover = system.AddComponent<ItemMover>(m =>
            {
                m.interactableLayer = Layers.Mask("InteractableObject");
                mover?.Invoke(m);
            });
            var effect = system.AddComponent<AudioSource>();
            var loop = system.AddComponent<AudioSource>(a => a.loop = true);
            Sound = system.AddComponent<SoundManager>(m =>
            {
                m.effectSource = effect;
                m.loopSource = loop;
            });
            build?.Invoke(s, this);
        });
        _building = null;
        Host.Step();
    }

    private Scene? _building;

    public Scene Scene => _building ?? Host.Scenes.Current!;

    public AudioClip Clip(string name)
    {
        var clip = new AudioClip(name, 0.3f);
        Host.Audio.AddClip(clip);
        return clip;
    }

    // ---- building ----------------------------------------------------------------------------------------------

    /// <summary>A draggable square of the given size with its own sprite order.</summary>
    public Interactable Item(string name, Vector3 at, int order = 0, float size = 0.5f, Node? parent = null,
        Action<Interactable>? configure = null, string layer = "Default")
    {
        var node = Scene.CreateNode(name, parent);
        node.LocalPosition = at;
        node.LocalScale = new Vector3(size, size, 1);
        node.AddComponent<SpriteView>(v =>
        {
            v.sprite = Host.Sprites.Get("square");
            v.sortingOrder = order;
            v.sortingLayer = layer;
        });
        node.AddComponent<BoxCollider>();
        return node.AddComponent<Interactable>(configure);
    }

    /// <summary>A ground line: a wide thin strip tagged "Ground" whose node sits at height <paramref name="y"/>.</summary>
    public Node Ground(string name, float y, float x = 0, float width = 20f, Node? parent = null)
    {
        var node = Scene.CreateNode(name, parent);
        node.Tag = "Ground";
        node.LocalPosition = new Vector3(x, y, 0);
        node.AddComponent<BoxCollider>(b => b.size = new Vector2(width, 0.2f));
        return node;
    }

    /// <summary>A placing area: a box of the given size with points at the given local offsets.</summary>
    public PlacingObjectData Area(string name, Vector3 at, Vector2 size, Vector3[] points, int order = 20,
        Action<PlacingObjectData>? configure = null, Node? parent = null)
    {
        var node = Scene.CreateNode(name, parent);
        node.LocalPosition = at;
        node.AddComponent<BoxCollider>(b => b.size = size);
        var pts = new Node[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            pts[i] = Scene.CreateNode($"p{i + 1}", node);
            pts[i].LocalPosition = points[i];
        }
        return node.AddComponent<PlacingObjectData>(a =>
        {
            a.arrayOfPoints = pts;
            a.sortingOrderOfPlacingObject = order;
            a.isManualMode = true;
            configure?.Invoke(a);
        });
    }

    // ---- touching ----------------------------------------------------------------------------------------------

    public Vector2 ScreenOf(Vector3 world) => Host.WorldToScreen(world);

    public void Press(Vector3 world) => PressScreen(ScreenOf(world));

    public void PressScreen(Vector2 screen) => Touch.Press(screen);

    /// <summary>Moves the finger to a world point (as seen through the camera now) in a few steps.</summary>
    public void DragTo(Vector3 world, int steps = 4) => DragToScreen(ScreenOf(world), steps);

    public void DragToScreen(Vector2 screen, int steps = 4) => Touch.DragTo(screen, steps);

    public void Release() => Touch.Release();

    /// <summary>A press and a release at one world point, with no frame between them.</summary>
    public void Tap(Vector3 world)
    {
        Press(world);
        Release();
    }

    /// <summary>How many sound events of a clip the run has made (plays, one-shots and stops alike).</summary>
    public int Heard(string clip) => Host.Audio.Probe.Count(e => e.Clip == clip);

    /// <summary>Press, drag and release, then let every glide finish.</summary>
    public void Carry(Vector3 from, Vector3 to)
    {
        Press(from);
        DragTo(to);
        Release();
        StepSeconds(0.7f);
    }

    public void StepSeconds(float seconds) => Host.StepFrames((int)MathF.Ceiling(seconds * 60f));

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>Vectors equal to within a thousandth of a unit (pointer pixels do not map to exact world values).</summary>
    public static void Near(Vector3 expected, Vector3 actual)
    {
        if (Vector3.Distance(expected, actual) > 1e-3f) Assert.Fail($"expected {expected}, got {actual}");
    }

    public static int[] Orders(Interactable item) =>
        item.Node.GetComponentsInChildren<SpriteView>(true).Select(v => v.sortingOrder).ToArray();
}
