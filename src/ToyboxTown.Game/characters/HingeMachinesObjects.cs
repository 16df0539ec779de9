using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A limb the child pulls by its inverse-kinematics handle: while held, the handle (<see cref="IK_CCD"/>, the
/// target of the limb's <see cref="IkChain"/>) follows the finger with the grab offset, and the part turns towards
/// <see cref="focusPoint"/> when one is set.
/// </summary>
public class HingeMachinesObjects : Behaviour
{
    private Vector3 offset;
    private Vector3 curScreenPoint;
    private Vector3 curPosition;

    /// <summary>The handle the limb's solver follows.</summary>
    public Node? IK_CCD;

    /// <summary>Optional: the part keeps turning towards it while pulled.</summary>
    public Node? focusPoint;

    private const float LetGoDuration = 0.3f;

    // Where the handle rests in its parent: a limb of a character falls back to it when the pull ends.
    private Vector3 handleRest;

    protected override void OnFirstFrame()
    {
        if (IK_CCD != null) handleRest = IK_CCD.LocalPosition;
    }

    protected override void OnPointerDown()
    {
        if (GameManager.Instance.ForUI) return;
        CameraController.stop = true;
        if (IK_CCD != null) offset = Node.Position - IK_CCD.Position;
    }

    protected override void OnPointerHeld()
    {
        if (IK_CCD is not { IsDestroyed: false } handle || Camera.main is not { } cam) return;
        // A press that picked up the whole character moves the character, not the limb.
        if (Character() is { } c && ItemMover.selectedItem == c.Node) return;
        var pointer = Input.MousePosition;
        curScreenPoint = new Vector3(pointer.X, pointer.Y, 0);
        curPosition = cam.ScreenToWorldPoint(curScreenPoint) - offset;
        // The screen point lies on the camera's plane; the handle stays on its own.
        handle.Position = curPosition with { Z = handle.Position.Z };
        if (focusPoint is { IsDestroyed: false } focus)
        {
            var d = focus.Position - Node.Position;
            var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
            Node.Rotation = Quaternion.Slerp(Node.Rotation, target, Math.Clamp(Time.DeltaTime * 10f, 0f, 1f));
        }
    }

    protected override void OnPointerUp()
    {
        if (!GameManager.Instance.ForUI) CameraController.stop = false;
        // A character's limb let go falls back, rather than keep reaching for the spot where the finger lifted
        // while the character itself lands somewhere else.
        if (Character() != null && IK_CCD is { IsDestroyed: false } handle)
            handle.TweenLocalPosition(handleRest, LetGoDuration);
    }

    private CharacterManager? Character() => Node.GetComponentInParent<CharacterManager>();
}
