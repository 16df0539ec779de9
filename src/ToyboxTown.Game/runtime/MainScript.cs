using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The touch router of a play scene: each frame it turns the first touch into one of three process-wide events
/// (began, moved, ended), and it publishes half the background's height and the first order of the world depth sort.
/// </summary>
public class MainScript : Behaviour
{
    /// <summary>Listener of a touch that began, with its position in screen pixels (z = 0).</summary>
    public delegate void TouchBegin(Vector3 mousePosition);

    /// <summary>Listener of a touch that moved; it reads the pointer position itself.</summary>
    public delegate void TouchMoved();

    /// <summary>Listener of a touch that ended; it reads the pointer position itself.</summary>
    public delegate void TouchEnded();

    /// <summary>The router of the most recently created scene.</summary>
    public static MainScript? instance;

    /// <summary>Applied to the platform's multi-touch switch on the first frame.</summary>
    public bool multiTouch;

    /// <summary>The scene's background node; it must carry a sprite view.</summary>
    public Node? bgTransform;

    private bool isTouchEnabled = true;

    // Static events outlive the scene that filled them: every listener adds itself when enabled and removes itself
    // when disabled. Listeners run in the order they were added; the lists make nothing as listeners come and go.
    private static readonly ListenerList<TouchBegin> touchBegan = new();
    private static readonly ListenerList<TouchMoved> touchMoved = new();
    private static readonly ListenerList<TouchEnded> touchEnded = new();

    public static event TouchBegin? OnMouseDown { add => touchBegan.Add(value); remove => touchBegan.Remove(value); }
    public static event TouchMoved? OnMouseMoved { add => touchMoved.Add(value); remove => touchMoved.Remove(value); }
    public static event TouchEnded? OnMouseEnded { add => touchEnded.Add(value); remove => touchEnded.Remove(value); }

    /// <summary>Half the world height of the background's sprite view; overwritten by every new scene's router.</summary>
    public static float maxHeightFromCenter;

    /// <summary>The sorting order the world depth sort gives to the first object it sorts.</summary>
    public int minimumSortingOrderForScene;

    protected override void OnCreate()
    {
        instance = this;
        isTouchEnabled = true;
        maxHeightFromCenter = 0.5f * BackgroundHeight();
    }

    protected override void OnFirstFrame() => Input.MultiTouchEnabled = multiTouch;

    protected override void OnFrame()
    {
        if (!isTouchEnabled || Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                if (UiPointer.IsOverUi()) return;
                touchBegan.Call(new Vector3(touch.position.X, touch.position.Y, 0), static (l, p) => l(p));
                break;
            case TouchPhase.Moved:
                touchMoved.Call(static l => l());
                break;
            case TouchPhase.Ended:
                touchEnded.Call(static l => l());
                break;
        }
    }

    private float BackgroundHeight()
    {
        var view = bgTransform?.GetComponent<SpriteView>();
        if (view != null) return view.bounds.size.Y;
        // A scene without a background picture is a content error; the view's own height keeps drags on screen.
        Log.Warning($"MainScript on {Node.Path}: bgTransform has no sprite view; using the camera's view height");
        return 2 * (Camera.main?.orthographicSize ?? 5f);
    }

    /// <summary>Drops every listener of the three events (a fresh process state, for hosts that run many sessions).</summary>
    internal static void ClearListeners()
    {
        touchBegan.Clear();
        touchMoved.Clear();
        touchEnded.Clear();
    }
}
