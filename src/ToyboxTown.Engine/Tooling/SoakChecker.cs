using System.Diagnostics;
using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>What a soak check found: the check's name, the frame, the node (or exception site) and what was wrong.</summary>
public sealed record SoakFailure(string Check, int Frame, string Where, string Detail)
{
    public override string ToString() => $"{Check} at frame {Frame}: {Where}: {Detail}";
}

/// <summary>
/// Steps a host and checks, after every frame, that the game is still sound: no exception was caught from a
/// behaviour, the frame took at most <see cref="SlowFrameMilliseconds"/> of real time (frames that applied a scene
/// load, and the first frame, which wakes the start scene, are not timed) and every live node has a finite world
/// position. Once <see cref="SettleFrames"/> frames have passed since the last release with no pointer held, it also checks that
/// every object is somewhere it can be: no sprite is still on the "Drag_Layer" sorting layer, and no object (an
/// active node with an enabled collider, drawn by the sprites of its subtree) lies wholly outside the scene's
/// background. The background is the biggest sprite (by world area) on the "Background" sorting layer of the
/// current scene, together with the main camera's view (a scene may draw its sky as the camera's clear colour
/// over a background that is only a strip of ground); a scene with no such sprite skips that check. Nodes under a UI canvas and nodes kept across loads are not
/// placed in the world and are skipped by the place checks; nodes below a camera move with the view (a strip one
/// scrolls through) and are skipped by the background check.
/// </summary>
public sealed class SoakChecker
{
    public const double SlowFrameMilliseconds = 700;
    public const int SettleFrames = 90;
    public const string DragLayer = "Drag_Layer";
    public const string BackgroundLayer = "Background";

    private readonly GameHost _host;
    private readonly Stopwatch _watch = new();
    private int? _lastRelease;
    private int _exceptionsSeen;
    private int _framesStepped;

    public SoakChecker(GameHost host)
    {
        _host = host;
        _exceptionsSeen = host.Exceptions.Count;
    }

    /// <summary>The first failure found; once set the run should stop.</summary>
    public SoakFailure? Failure { get; private set; }

    /// <summary>Runs one frame of the host, timed, then the checks. Returns the failure found, or null.</summary>
    public SoakFailure? Step()
    {
        var sceneBefore = _host.Scenes.Current;
        _watch.Restart();
        _host.Step();
        _watch.Stop();
        var timed = _framesStepped++ > 0 && ReferenceEquals(sceneBefore, _host.Scenes.Current);
        return Failure = AfterFrame(timed ? _watch.Elapsed.TotalMilliseconds : 0, !ReferenceEquals(sceneBefore, _host.Scenes.Current));
    }

    /// <summary>The checks after a frame that took <paramref name="milliseconds"/> (0: not timed).</summary>
    private SoakFailure? AfterFrame(double milliseconds, bool sceneChanged)
    {
        var frame = _host.Clock.FrameCount;
        if (NewException(frame) is { } thrown) return thrown;
        if (milliseconds > SlowFrameMilliseconds)
            return new SoakFailure("slow frame", frame, _host.Scenes.Current?.Name ?? "(no scene)",
                $"the frame took {milliseconds:0} ms (at most {SlowFrameMilliseconds:0})");
        if (NonFinitePosition(frame) is { } lost) return lost;

        // A new scene has new objects: the old releases have nothing to settle.
        if (sceneChanged) _lastRelease = null;
        foreach (var e in _host.Input.FrameEvents)
            if (e.Kind == InputEventKind.Up) _lastRelease = frame;
        // Objects settle once input has been quiet for a while: a drop routine may still run a few frames after
        // a release, and any later press may pick the object up again.
        if (_lastRelease is not { } released || frame - released < SettleFrames || PointerHeld()) return null;
        _lastRelease = null;
        return CheckPlaces();
    }

    /// <summary>The place checks now (the run's end calls it once everything settled).</summary>
    public SoakFailure? CheckPlaces()
    {
        if (Failure != null) return Failure;
        var scene = _host.Scenes.Current;
        if (scene == null) return null;
        var frame = _host.Clock.FrameCount;
        foreach (var view in _host.SpriteViews)
        {
            if (view.sortingLayer != DragLayer || !view.enabled || !IsPlacedInWorld(view.NodeOrNull, scene)) continue;
            return Failure = new SoakFailure("stuck on the drag layer", frame, view.Node.Path,
                $"its sprite is still on \"{DragLayer}\" {SettleFrames} frames after the release");
        }
        if (Background(scene) is not { } background) return null;
        var area = Union(background.bounds, CameraView());
        foreach (var node in scene.AllNodes())
        {
            if (!IsObject(node, scene) || RidesOnCamera(node) || !TryPicture(node, out var picture) || picture.Intersects(area)) continue;
            return Failure = new SoakFailure("off the background", frame, node.Path,
                $"its picture {Describe(picture)} lies wholly outside the background {background.Node.Path} and the camera's view {Describe(area)}");
        }
        return null;
    }

    /// <summary>The scene's background: its biggest active sprite on the "Background" layer, outside any canvas.</summary>
    public SpriteView? Background(Scene scene)
    {
        SpriteView? best = null;
        var bestArea = 0f;
        foreach (var view in _host.SpriteViews)
        {
            if (view.sortingLayer != BackgroundLayer || view.sprite == null || !view.enabled ||
                !IsPlacedInWorld(view.NodeOrNull, scene)) continue;
            var size = view.bounds.size;
            var a = MathF.Abs(size.X * size.Y);
            if (best != null && a <= bestArea) continue;
            best = view;
            bestArea = a;
        }
        return best;
    }

    private Bounds? CameraView()
    {
        if (_host.MainCamera is not { } cam) return null;
        var c = cam.Node.Position;
        var half = new Vector2(cam.HalfWidth, cam.orthographicSize);
        var at = new Vector2(c.X, c.Y);
        return Bounds.FromMinMax(at - half, at + half, 0);
    }

    private static Bounds Union(Bounds a, Bounds? b) => b is not { } o
        ? a
        : Bounds.FromMinMax(Vector2.Min(Flat(a.min), Flat(o.min)),
            Vector2.Max(Flat(a.max), Flat(o.max)), a.center.Z);

    private SoakFailure? NewException(int frame)
    {
        if (_host.Exceptions.Count <= _exceptionsSeen) return null;
        var i = _exceptionsSeen;
        _exceptionsSeen = _host.Exceptions.Count;
        var e = _host.Exceptions[i];
        var site = i < _host.ExceptionSites.Count ? _host.ExceptionSites[i] : "(unknown)";
        return new SoakFailure("exception", frame, site, $"{e.GetType().Name}: {e.Message}");
    }

    private SoakFailure? NonFinitePosition(int frame)
    {
        foreach (var node in _host.Scenes.AllLiveNodes())
        {
            if (node.IsDestroyed) continue;
            var p = node.Position;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) continue;
            return new SoakFailure("non-finite position", frame, node.Path, $"its world position is ({p.X}, {p.Y}, {p.Z})");
        }
        return null;
    }

    private bool PointerHeld()
    {
        if (_host.Input.PointerHeld) return true;
        foreach (var t in _host.Input.Touches)
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        return false;
    }

    private static bool IsPlacedInWorld(Node? node, Scene scene) =>
        node is { IsDestroyed: false, ActiveInHierarchy: true } && node.Scene == scene && node.GetComponentInParent<Canvas>() == null;

    // A node below a camera moves with the view, like a strip of characters one scrolls through: it may rightly
    // sit outside the view and the background for as long as it is scrolled away.
    private static bool RidesOnCamera(Node node) => node.GetComponentInParent<Camera>() != null;

    private static bool IsObject(Node node, Scene scene)
    {
        if (!IsPlacedInWorld(node, scene)) return false;
        foreach (var c in node.Components)
            if (c is Collider { enabled: true }) return true;
        return false;
    }

    // The union of the world bounds of the drawn sprites of a node and its active children.
    private static bool TryPicture(Node node, out Bounds picture)
    {
        picture = default;
        var any = false;
        foreach (var view in node.GetComponentsInChildren<SpriteView>())
        {
            if (view.sprite == null || !view.enabled || view.LocalSize == Vector2.Zero) continue;
            picture = any ? Union(picture, view.bounds) : view.bounds;
            any = true;
        }
        return any;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static string Describe(Bounds b) =>
        FormattableString.Invariant($"[{b.min.X:0.##}, {b.min.Y:0.##} .. {b.max.X:0.##}, {b.max.Y:0.##}]");
}
