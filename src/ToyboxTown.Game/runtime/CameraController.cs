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

    /// <summary>Width of the band at each side of the screen, as a fraction of its width, where a held object
    /// scrolls the room; 0 switches edge scrolling off.</summary>
    public float edgeScrollBand = 0.08f;

    /// <summary>World units per second the room scrolls with the finger at the very edge (less further in).</summary>
    public float edgeScrollSpeed = 10f;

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
        EdgeScroll();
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

    // The carried thing the edge scroll last saw, and whether the finger has carried it into a band since its pick.
    private Node? edgeScrollHeld;
    private bool edgeScrollArmed;

    /// <summary>
    /// While an object is carried, a finger held near the left or right edge of the screen scrolls the room that
    /// way, faster the nearer the edge, and the object stays under the finger. This is apart from the swipe pan:
    /// the drag raises <see cref="stop"/>, which halts the pan but not this.
    /// The band counts only once the finger has carried the thing into it from further in: a thing picked up inside
    /// the band (a toy lying at the screen's side, a character on the bar's outermost point) does not scroll the room
    /// until it has been out of the band. Nor does a thing held over the open character bar, where the bar's own
    /// scroll and take-back answer the finger.
    /// </summary>
    private void EdgeScroll()
    {
        var held = Input.GetMouseButton(0) ? ItemMover.selectedItem : null;
        if (held != edgeScrollHeld)
        {
            edgeScrollHeld = held;
            edgeScrollArmed = false;
        }
        if (held == null || edgeScrollBand <= 0) return;
        var band = edgeScrollBand * Screen.Width;
        var px = Input.MousePosition.X;
        float push;
        if (px < band) push = -(band - px) / band;
        else if (px > Screen.Width - band) push = (px - (Screen.Width - band)) / band;
        else
        {
            edgeScrollArmed = true;
            return;
        }
        if (!edgeScrollArmed || OverCharacterBar()) return;
        if (minimum_CameraX >= maximum_CameraX) return; // the background is no wider than the view
        var x = Math.Clamp(Node.Position.X + Math.Clamp(push, -1f, 1f) * edgeScrollSpeed * Time.DeltaTime,
            minimum_CameraX, maximum_CameraX);
        if (x == Node.Position.X) return;
        Node.Position = new Vector3(x, Node.Position.Y, -10);
        ItemMover.instance?.OnTouchMoved();
    }

    private bool OverCharacterBar()
    {
        if (CharacterBarController.instance is not { isCharacterPanelOpen: true, myBarRenderer: { } bar } || myCamera == null)
            return false;
        var p = Input.MousePosition;
        var world = myCamera.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0));
        return bar.bounds.Contains(new Vector2(world.X, world.Y));
    }
}
