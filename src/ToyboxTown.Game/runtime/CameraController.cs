using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Pans the scene's orthographic camera left and right with a swipe, keeping the visible strip inside the
/// background's horizontal extent. Reads the primary pointer itself every frame; behaviours that take a touch for
/// themselves raise <see cref="stop"/> so the same swipe does not pan.
/// </summary>
public class CameraController : Behaviour
{
    public static CameraController? instance;

    public Camera? myCamera;

    /// <summary>While true no pan starts and a pan in progress does not move the camera. Survives scene loads.</summary>
    public static bool stop;

    public float minimum_CameraX;
    public float maximum_CameraX;
    public Vector3 TouchStartingPosition;
    public Vector3 currentTouchPosition;
    public Vector3 CameraStartingPostion;
    public Node? bgTransform;

    /// <summary>A pan is in progress.</summary>
    public bool onTouchMove;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        myCamera = GetComponent<Camera>();
        bgTransform = MainScript.instance?.bgTransform;
        SetCameraRelatedSettings();
    }

    /// <summary>Limits from the camera's view width and the background's bounds, taken now.</summary>
    public void SetCameraRelatedSettings()
    {
        var view = bgTransform?.GetComponent<SpriteView>();
        if (myCamera == null || view == null)
        {
            // Without a camera or a background picture there is nothing to pan across: hold the camera where it is.
            Log.Warning($"CameraController on {Node.Path}: needs a Camera on its node and a background sprite view");
            minimum_CameraX = maximum_CameraX = Node.Position.X;
            return;
        }
        var h = myCamera.orthographicSize;
        var halfView = h * Screen.Width / (float)Screen.Height;
        var bx = bgTransform!.Position.X;
        var bw = view.bounds.size.X;
        minimum_CameraX = bx - 0.5f * bw + halfView;
        maximum_CameraX = bx + 0.5f * bw - halfView;
    }

    /// <summary>Takes the background from the touch router again and recomputes the limits.</summary>
    public void OnSceneChange()
    {
        bgTransform = MainScript.instance?.bgTransform;
        SetCameraRelatedSettings();
    }

    protected override void OnFrame()
    {
        var flags = GameManager.Instance;
        if (flags.ForUI || flags.ForMiniGame) return;
        if (Input.GetMouseButtonDown(0)) OnTouchBegin(Vector3.Zero);
        else if (Input.GetMouseButtonUp(0)) onTouchMove = false;
        else if (onTouchMove) OnTouchMoved();
    }

    /// <summary>Starts a pan; the argument is ignored, the pointer is read again.</summary>
    public void OnTouchBegin(Vector3 mousePosition)
    {
        if (UiPointer.IsOverUi() || stop) return;
        var p = Input.MousePosition;
        TouchStartingPosition = new Vector3(p.X, p.Y, 0);
        CameraStartingPostion = Node.Position;
        onTouchMove = true;
    }

    /// <summary>One pan step, measured from the state saved at the press.</summary>
    public void OnTouchMoved()
    {
        if (stop || myCamera == null) return;
        var p = Input.MousePosition;
        currentTouchPosition = new Vector3(p.X, p.Y, 0);
        var pCur = myCamera.ScreenToWorldPoint(currentTouchPosition);
        var pStart = myCamera.ScreenToWorldPoint(TouchStartingPosition);
        var target = CameraStartingPostion + -1 * (pCur - pStart);
        float x;
        if (target.X < minimum_CameraX) x = minimum_CameraX;
        else if (target.X > maximum_CameraX) x = maximum_CameraX;
        else x = target.X;
        Node.Position = new Vector3(x, Node.Position.Y, -10);
    }

    public void OnTouchEnded() => onTouchMove = false;
}
